using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Minimap;

/// <summary>The minimap on screen: the camera's texture in a square with a rounded night-blue frame, in a corner.</summary>
public static class MinimapDisplay
{
    /// <summary>
    /// Builds the display under <paramref name="parent"/> (a canvas): top right by default, below
    /// the banner strip, showing <paramref name="camera"/>'s picture. Hide or show the returned object to hide or show the minimap.
    /// </summary>
    public static SceneObject Create(Transform parent, MinimapCamera camera, float size = 380f, Vector2? anchor = null, Vector2? offset = null, string name = "Minimap")
    {
        var a = anchor ?? new Vector2(1, 1);
        var o = offset ?? new Vector2(-UiTheme.EdgeMargin, -UiTheme.EdgeMargin - 110);
        var root = UiBuilder.Rect(parent, name);
        root.Place(a, new Vector2(size + 16, size + 16), o, a);
        root.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            // Opaque: a see-through frame would cost a blended pass over the whole square.
            i.Color = UiTheme.NightBlue;
            i.RaycastTarget = false;
        });
        var map = UiBuilder.Rect(root.Transform, "Map");
        map.Stretch(8, 8, 8, 8);
        map.SceneObject.AddComponent<RawImage>(r => { r.Texture = camera.Texture; r.RaycastTarget = false; });
        // The camera draws the map at the picture's size on screen.
        map.SceneObject.AddComponent<MinimapPicture>(p => p.Camera = camera);
        return root.SceneObject;
    }
}
