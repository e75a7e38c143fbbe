/*
 * Builds the red-light panel on the same rectangle as the minimap frame and returns the four
 * objects that are switched while it plays. The panel, the dark lamp and the traffic start
 * inactive, while the red lamp starts active, so showing the panel alone gives a lit signal.
 * LevelRunScene stores the four in the GamePlay component; nothing here changes them afterwards.
 * Lamp and Car are drawing helpers for Build.
 */
using System.Numerics;
using Content.Style;
using Engine;
using Engine.UI;

namespace Content.Gameplay.Hud;

/// <summary>The signal scene's pieces: the panel, the lit red lamp, the dark lamp and the crossing traffic.</summary>
public sealed record SignalParts(SceneObject Panel, SceneObject RedLight, SceneObject BlackLight, SceneObject Traffic);

/// <summary>
/// The panel that takes the minimap's place when the robbers run a red light: a signal head with
/// its red lamp lit, which then goes dark while the crossing traffic swerves past.
/// </summary>
public static class SignalPanel
{
    /// <summary>
    /// The parent must be the one that holds the minimap frame, since the placement below is
    /// relative to it. LevelRunScene passes that frame's parent for this reason.
    /// </summary>
    public static SignalParts Build(Transform hud)
    {
        var panel = UiBuilder.Panel(hud, "Signal Panel", Palette.Midnight, shadow: true, active: false);
        // Repeats the size and place GameplayHud.Build gives the minimap frame, including the 16
        // added for its border. Change both together, or the panel will no longer cover the same
        // square.
        panel.RectTransform.Place(new Vector2(1, 1), GameplayHud.MinimapSize + new Vector2(16, 16), GameplayHud.MinimapPlace, new Vector2(1, 1));
        var caption = Widgets.Label(panel.Transform, "RED LIGHT!", Sizes.Caption, TextAnchor.UpperCenter, Palette.SirenRed, "Caption");
        caption.RectTransform.Stretch(10, 0, 10, 16);

        var head = UiBuilder.Panel(panel.Transform, "Signal Head", Color.FromHex("#15171C"), shadow: false);
        // The head spans -150 to -30 from the panel's centre, which leaves the right side free for
        // the cars placed around x = 80.
        head.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 300), new Vector2(-90, -20));
        var circle = SpriteFactory.Circle(96);
        // Three lamps share the top position and later ones draw over earlier ones: the dim red
        // lies at the bottom, the lit red covers it, and the black one covers both once active.
        // Reordering these calls would hide the lit lamp.
        Lamp(head.Transform, circle, Color.FromHex("#3A1414"), 95, "Red Off");
        var red = Lamp(head.Transform, circle, Color.FromHex("#FF2A1F"), 95, "Red Light");
        var black = Lamp(head.Transform, circle, Color.FromHex("#0B0B0D"), 95, "Black Light");
        black.SetActive(false);
        Lamp(head.Transform, circle, Color.FromHex("#3A3014"), 0, "Amber");
        Lamp(head.Transform, circle, Color.FromHex("#143A1C"), -95, "Green");

        // The cars and the warning are all children of this object, so activating it brings them
        // in together.
        var traffic = UiBuilder.Rect(panel.Transform, "Traffic", active: false);
        traffic.Stretch();
        // One colour for each car; the loop below indexes this array, so its count may not exceed
        // the length.
        var colours = new[] { "#F5F7FA", "#2E5EAA", "#F2C230" };
        for (int i = 0; i < 3; i++)
        {
            var car = Car(traffic.Transform, $"Car {i}", Color.FromHex(colours[i]));
            // The lanes lie at 90, 0 and -90, leaving 38 units between cars 52 high.
            car.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 52), new Vector2(80, 90 - i * 90));
            // Cars start at 20, -20 and -60 with speeds 60, 85 and 110, so the lower ones begin
            // further back and move faster. The callback reads i, which a for loop shares between
            // its turns, so it has to run before the next turn.
            car.SceneObject.AddComponent<AnimSmoothMove>(a =>
            {
                a.tfObject = car;
                a.insialPosition = 20f - i * 40f;
                a.speed = 60f + i * 25f;
                a.duration = 2f;
            });
        }
        var warning = Widgets.Label(traffic.Transform, "SIGNAL JUMPED", Sizes.Caption * 0.8f, TextAnchor.LowerCenter, Palette.Gold, "Warning");
        warning.RectTransform.Stretch(10, 14, 10, 0);
        return new SignalParts(panel.SceneObject, red, black, traffic.SceneObject);
    }

    /// <summary>A small car seen from the side: body, cabin with a window and two wheels, all within 96 x 52.</summary>
    private static RectTransform Car(Transform parent, string name, Color paint)
    {
        var root = UiBuilder.Rect(parent, name);
        var rounded = SpriteFactory.RoundedRect(12);
        var circle = SpriteFactory.Circle(48);
        // Adds one piece, positioned from the car's centre. Aspect is not preserved, so one
        // rounded sprite can be stretched into cabin, window and body alike.
        void Part(string part, Sprite sprite, Color color, Vector2 size, Vector2 at)
        {
            var image = UiBuilder.Image(root.Transform, part, sprite, color, size);
            image.PreserveAspect = false;
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), size, at);
        }
        // The cabin is the paint at 80 percent brightness. Its lower edge at -1 lies below the
        // body's top at 8, and since the body is drawn later it hides the join.
        Part("Cabin", rounded, paint * new Color(0.8f, 0.8f, 0.8f), new Vector2(50, 26), new Vector2(-4, 12));
        Part("Window", rounded, Color.FromHex("#9EC9F0"), new Vector2(38, 16), new Vector2(-4, 12));
        Part("Body", rounded, paint, new Vector2(96, 28), new Vector2(0, -6));
        Part("Rear Wheel", circle, Color.FromHex("#15171C"), new Vector2(22, 22), new Vector2(-28, -20));
        Part("Front Wheel", circle, Color.FromHex("#15171C"), new Vector2(22, 22), new Vector2(28, -20));
        return root;
    }

    /// <summary>
    /// Places an 80-unit disc at height y from the head's centre. The positions 95, 0 and -95 leave
    /// 15 units between lamps. The object is returned so that the caller can switch it.
    /// </summary>
    private static SceneObject Lamp(Transform head, Sprite circle, Color color, float y, string name)
    {
        var lamp = UiBuilder.Image(head, name, circle, color, new Vector2(80, 80));
        lamp.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(0, y));
        lamp.RaycastTarget = false;
        return lamp.SceneObject;
    }
}
