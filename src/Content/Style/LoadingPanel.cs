using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Style;

/// <summary>
/// The loading panel every screen carries: a full-screen cover with the game's name, a hint, the
/// bar and its percentage. Hidden until a screen shows it; showing it starts the load of its target.
/// </summary>
public static class LoadingPanel
{
    public static Loading Build(Transform parent, string nextScene, string hint = "Buckle up, officer.")
    {
        var root = UiBuilder.Rect(parent, "Loading Panel", active: false);
        root.Stretch();
        Widgets.Backdrop(root.Transform, Palette.NightBlue, Palette.Midnight, "Backdrop");
        // Catches the pointer so nothing behind the panel can be pressed while it loads.
        root.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);

        var badge = UiBuilder.Icon(root.Transform, IconKind.Star, 120, Palette.Gold);
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, 250));
        Widgets.Label(root.Transform, "POLICE CHASE", Sizes.Title * 1.25f, new Vector2(0.5f, 0.5f), new Vector2(1400, 120), new Vector2(0, 120), TextAnchor.MiddleCenter, Palette.OffWhite, "Title");
        Widgets.Label(root.Transform, hint, Sizes.Body, new Vector2(0.5f, 0.5f), new Vector2(1400, 70), new Vector2(0, 20), TextAnchor.MiddleCenter, Palette.Muted, "Hint");

        var fill = UiBuilder.ProgressBar(root.Transform, Palette.Gold, "Loading Bar");
        fill.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0.5f), new Vector2(1100, 56), new Vector2(0, -110));
        fill.FillAmount = 0f;
        var percent = Widgets.Label(root.Transform, "0%", Sizes.Body, new Vector2(0.5f, 0.5f), new Vector2(600, 70), new Vector2(0, -200), TextAnchor.MiddleCenter, Palette.Gold, "Percent");

        return root.SceneObject.AddComponent<Loading>(l =>
        {
            l.NextScene = nextScene;
            l.LoadingIMG = fill;
            l.loadingpercent = percent;
        });
    }
}
