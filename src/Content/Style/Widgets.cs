using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Style;

/// <summary>
/// The pieces every screen is built from, in one look: canvases, backdrops, cards, buttons,
/// the score badge, rating bars and popups. Each returns its main component; place it with its
/// rect transform. Buttons take the screen's click sound as <c>click</c>, played before the action.
/// </summary>
public static class Widgets
{
    public static Canvas ScreenCanvas(string name, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay, int sortOrder = 0, bool keyboardNavigation = true)
    {
        var canvas = UiBuilder.Canvas(name, sortOrder, mode);
        canvas.KeyboardNavigation = keyboardNavigation;
        canvas.SceneObject.AddComponent<FitReferenceCanvas>();
        return canvas;
    }

    /// <summary>A full-screen vertical gradient behind a screen.</summary>
    public static Image Backdrop(Transform parent, Color top, Color bottom, string name = "Backdrop")
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Stretch();
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.Gradient(top, bottom);
            i.RaycastTarget = false;
        });
    }

    /// <summary>A rounded, nearly opaque panel with a soft shadow, of <paramref name="size"/>, pinned at <paramref name="anchor"/>.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position = default, bool active = true, Color? color = null)
    {
        var card = UiBuilder.Panel(parent, name, color ?? Palette.Panel, shadow: true, active: active);
        card.RectTransform.Place(anchor, size, position);
        return card;
    }

    /// <summary>A text in the house font; titles get a shadow so they read over 3D scenes.</summary>
    public static Text Label(Transform parent, string value, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, string name = "Text")
    {
        var text = UiBuilder.Text(parent, value, size, alignment, color ?? Palette.OffWhite, name);
        if (size >= Sizes.Title)
        {
            text.Effect = TextEffect.Shadow;
            text.EffectDistance = new Vector2(0, -4);
            text.EffectColor = new Color(0, 0, 0, 0.55f);
        }
        return text;
    }

    /// <summary>A text placed at <paramref name="anchor"/> with a fixed size.</summary>
    public static Text Label(Transform parent, string value, float size, Vector2 anchor, Vector2 boxSize, Vector2 position, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, string name = "Text")
    {
        var text = Label(parent, value, size, alignment, color, name);
        text.RectTransform.Place(anchor, boxSize, position);
        return text;
    }

    /// <summary>A rounded button with a label and an optional icon before it.</summary>
    public static Button Button(Transform parent, string label, ButtonKind kind, Action onClick, Action? click = null,
        IconKind? icon = null, Vector2? size = null, string? name = null, float textSize = Sizes.Body)
    {
        var rt = UiBuilder.Rect(parent, name ?? label);
        rt.SizeDelta = size ?? new Vector2(480, Sizes.ButtonHeight);
        var obj = rt.SceneObject;
        var background = obj.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(Sizes.Corner);
            i.Type = ImageType.Sliced;
            i.Color = kind.Fill();
        });
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = background);
        if (click != null) button.OnClick.AddListener(click);
        button.OnClick.AddListener(onClick);

        float left = 28;
        if (icon.HasValue)
        {
            float s = Math.Min(64, rt.SizeDelta.Y * 0.56f);
            var image = UiBuilder.Icon(obj.Transform, icon.Value, s, kind.Ink());
            image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(s, s), new Vector2(28, 0));
            left = 28 + s + 8;
        }
        var text = UiBuilder.Text(obj.Transform, label, textSize, TextAnchor.MiddleCenter, kind.Ink(), "Label");
        text.RectTransform.Stretch(left, 8, icon.HasValue ? 28 + 24 : 28, 8);
        text.BestFit = true;
        text.MaxSize = textSize;
        text.MinSize = Sizes.Caption * 0.8f;
        return button;
    }

    /// <summary>A square button showing only an icon (arrows, home, close).</summary>
    public static Button IconButton(Transform parent, IconKind icon, ButtonKind kind, Action onClick, Action? click = null,
        float size = Sizes.IconButton, string? name = null)
    {
        var button = UiBuilder.IconButton(parent, icon, null, size, kind.Fill(), name);
        if (click != null) button.OnClick.AddListener(click);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The player's score: a coin and the number in gold on a dark pill. Returns the pill and its number text.</summary>
    public static (RectTransform Root, Text Value) ScoreBadge(Transform parent, string name = "Score Badge")
    {
        var pill = UiBuilder.Panel(parent, name, Palette.Midnight.WithAlpha(0.85f), shadow: true);
        pill.RectTransform.SizeDelta = new Vector2(400, 104);
        var coin = UiBuilder.Icon(pill.Transform, IconKind.Coin, 72, Color.White, colored: true);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(20, 0));
        var caption = UiBuilder.Text(pill.Transform, "SCORE", Sizes.Caption * 0.8f, TextAnchor.UpperLeft, Palette.Muted, "Caption");
        caption.RectTransform.Stretch(108, 52, 24, 10);
        var value = UiBuilder.Text(pill.Transform, "0", Sizes.Body, TextAnchor.LowerLeft, Palette.Gold, "Value");
        value.RectTransform.Stretch(108, 8, 24, 36);
        value.BestFit = true;
        value.MaxSize = Sizes.Body;
        value.MinSize = Sizes.Caption;
        return (pill.RectTransform, value);
    }

    /// <summary>A labelled bar whose fill (0..1) shows a rating. Returns the fill image.</summary>
    public static Image RatingBar(Transform parent, string label, Color fill, string? name = null, float width = 640)
    {
        var row = UiBuilder.Rect(parent, name ?? label + " Bar");
        row.SizeDelta = new Vector2(width, 92);
        var text = UiBuilder.Text(row.Transform, label, Sizes.Caption, TextAnchor.LowerLeft, Palette.Muted, "Label");
        text.RectTransform.Stretch(0, 40, 0, 0);
        var bar = UiBuilder.ProgressBar(row.Transform, fill, "Track");
        var track = bar.RectTransform.Parent();
        track.Place(new Vector2(0.5f, 0), new Vector2(width, 36), new Vector2(0, 2), new Vector2(0.5f, 0));
        var trackImage = track.GetComponent<Image>();
        if (trackImage != null) trackImage.Color = Palette.Midnight;
        return bar;
    }

    /// <summary>
    /// A popup: a veil over the whole screen (it blocks what lies behind) and a centred card with a
    /// title and a message. Hidden until shown. Returns the root (show and hide it) and the card (add buttons).
    /// </summary>
    public static (SceneObject Root, RectTransform Card) Popup(Transform parent, string name, string title, string message, Vector2 size)
    {
        var root = UiBuilder.Rect(parent, name, active: false);
        root.Stretch();
        UiBuilder.Blocker(root.Transform, "Veil");
        var card = Card(root.Transform, "Card", size, new Vector2(0.5f, 0.5f));
        Label(card.Transform, title, Sizes.Title, new Vector2(0.5f, 1f), new Vector2(size.X - 80, 100), new Vector2(0, -40), TextAnchor.MiddleCenter, Palette.OffWhite, "Title");
        if (message.Length > 0)
            Label(card.Transform, message, Sizes.Body, new Vector2(0.5f, 1f), new Vector2(size.X - 120, size.Y - 340), new Vector2(0, -150), TextAnchor.UpperCenter, Palette.Muted, "Message");
        return (root.SceneObject, card.RectTransform);
    }

    /// <summary>Places buttons side by side along the bottom of a card, centred, each <paramref name="buttonSize"/>.</summary>
    public static void BottomRow(Vector2 buttonSize, float bottom, params Button[] buttons)
    {
        float gap = Sizes.Gap * 1.5f;
        float total = buttons.Length * buttonSize.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = -total / 2 + buttonSize.X / 2 + i * (buttonSize.X + gap);
            buttons[i].RectTransform.Place(new Vector2(0.5f, 0f), buttonSize, new Vector2(x, bottom), new Vector2(0.5f, 0f));
        }
    }

    /// <summary>Escape (or the gamepad's east button) while this panel is the topmost open one runs <paramref name="action"/>.</summary>
    public static void OnEscape(SceneObject panel, Action action) =>
        panel.AddComponent<CancelAction>(c => c.OnCancelled.AddListener(action));

    /// <summary>Enter on this panel, when no control shows the keyboard focus, presses the first usable of <paramref name="buttons"/>.</summary>
    public static void OnEnter(SceneObject panel, params Button[] buttons) =>
        panel.AddComponent<DefaultButton>(d =>
        {
            d.button = buttons.Length > 0 ? buttons[0] : null;
            d.alternatives = buttons.Skip(1).Cast<Button?>().ToArray();
        });

    private static RectTransform Parent(this RectTransform rt) => rt.ParentRect ?? rt;
}
