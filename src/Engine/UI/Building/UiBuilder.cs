/*
 * Assembles ready-styled controls out of scene objects, images and text, with sizes, colours and
 * corner radii taken mostly from UiTheme and sprites from SpriteFactory. Rect makes the object for
 * each piece below the canvas; Image, Icon and Text build on it, and the larger controls combine
 * these as children. Child parts come first and the control component last, because its setup
 * callback hands it references to those parts. The class keeps no state of its own, so a finished
 * control belongs to the scene tree it was created in.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds the usual UI pieces in code, in the house style (<see cref="UiTheme"/>). Each method
/// creates objects under <c>parent</c> and returns the main component; place it with its
/// <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas scaled from the 1920 x 1080 reference.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var obj = new SceneObject(name);
        // The returned transform is not needed here; the call gives the root object its
        // RectTransform before the Canvas component is added.
        RectTransform.Of(obj);
        return obj.AddComponent<Canvas>(c => { c.SortOrder = sortOrder; c.RenderMode = mode; });
    }

    /// <summary>An empty UI object (a group or a layout container).</summary>
    public static RectTransform Rect(Transform parent, string name = "Rect", bool active = true)
    {
        // The active flag goes in at construction, so a group asked for as inactive is already
        // inactive while the caller adds components to it.
        var obj = new SceneObject(name, parent, active);
        return RectTransform.Of(obj);
    }

    /// <summary>A rounded, nearly opaque panel with a soft shadow, filling the parent until placed.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, bool shadow = true, bool active = true)
    {
        var rt = Rect(parent, name, active);
        rt.Stretch();
        if (shadow) rt.SceneObject.AddComponent<DropShadow>();
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            // A colour from the caller replaces the theme colour together with its 0.9 alpha, so
            // pass an alpha below 1 to keep the panel translucent.
            i.Color = color ?? UiTheme.Panel;
        });
    }

    /// <summary>A full-screen veil that dims and blocks everything behind it (under a popup).</summary>
    public static Image Blocker(Transform parent, string name = "Blocker", Color? color = null)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        return rt.SceneObject.AddComponent<Image>(i => i.Color = color ?? UiTheme.Veil);
    }

    /// <summary>
    /// Without a sprite this gives a plain coloured rectangle, and without a colour it is white. A
    /// null size leaves the SizeDelta that Rect produced, for callers that stretch or size the
    /// image themselves.
    /// </summary>
    public static Image Image(Transform parent, string name = "Image", Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var rt = Rect(parent, name);
        if (size.HasValue) rt.SizeDelta = size.Value;
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            // On for any image with a sprite. Callers that stretch a sliced sprite, such as the
            // slider track, must switch it off afterwards, or the shape would keep the sprite's
            // proportions instead of filling its rectangle.
            i.PreserveAspect = sprite != null;
        });
    }

    /// <summary>
    /// Makes a square icon named after its kind. The tint is applied to the coloured variant too;
    /// leaving it null means white for both variants.
    /// </summary>
    public static Image Icon(Transform parent, IconKind kind, float size = 96f, Color? tint = null, bool colored = false)
    {
        var sprite = colored ? SpriteFactory.ColorIcon(kind) : SpriteFactory.Icon(kind);
        var image = Image(parent, kind.ToString(), sprite, tint ?? Color.White, new Vector2(size, size));
        // Keeps the icon out of pointer hits, so a press on it reaches the button or check box
        // behind.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Text(Transform parent, string value, float size = UiTheme.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, string name = "Text")
    {
        var rt = Rect(parent, name);
        // The starting box follows the font size: 44 gives 600 x 66. Button and Toggle replace it
        // by stretching the text over their own area.
        rt.SizeDelta = new Vector2(600, size * 1.5f);
        return rt.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? UiTheme.OffWhite;
        });
    }

    /// <summary>A rounded button with a centred label; 420 x <see cref="UiTheme.ButtonHeight"/> until placed.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, Color? color = null, string? name = null)
    {
        var rt = Rect(parent, name ?? label);
        rt.SizeDelta = new Vector2(420, UiTheme.ButtonHeight);
        var obj = rt.SceneObject;
        // The background is created before the button because the button's callback captures it as
        // its target graphic.
        var background = obj.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            i.Color = color ?? UiTheme.PoliceBlue;
        });
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = background);
        if (onClick != null) button.OnClick.AddListener(onClick);
        var text = Text(obj.Transform, label, UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Label");
        // In the default 420 x 112 button these insets leave 388 x 96 for the label.
        text.RectTransform.Stretch(16, 8, 16, 8);
        text.BestFit = true;
        text.MaxSize = UiTheme.BodySize;
        // With best fit on, a long label may shrink from 44 down to 30 * 0.75 = 22.5.
        text.MinSize = UiTheme.CaptionSize * 0.75f;
        return button;
    }

    /// <summary>A square button showing an icon.</summary>
    public static Button IconButton(Transform parent, IconKind icon, Action? onClick = null, float size = UiTheme.ButtonHeight, Color? color = null, string? name = null)
    {
        var rt = Rect(parent, name ?? icon.ToString());
        rt.SizeDelta = new Vector2(size, size);
        var obj = rt.SceneObject;
        var background = obj.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            i.Color = color ?? UiTheme.PoliceBlue;
        });
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = background);
        if (onClick != null) button.OnClick.AddListener(onClick);
        var image = Icon(obj.Transform, icon, size * 0.6f, UiTheme.OffWhite);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f));
        return button;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle; 600 x 48 until placed.</summary>
    public static Slider Slider(Transform parent, float min = 0f, float max = 1f, float value = 0f, string name = "Slider")
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(600, 48);
        var obj = rt.SceneObject;
        var track = Image(obj.Transform, "Background", SpriteFactory.RoundedRect(12), UiTheme.NightBlue);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        // Insets of 12 above and below cut the 48 high slider to a 24 high track, twice the sprite
        // radius of 12, so the ends are fully round. Change height and radius together.
        track.RectTransform.Stretch(0, 12, 0, 12);
        var fillArea = Rect(obj.Transform, "Fill Area");
        fillArea.Stretch(0, 12, 0, 12);
        var fill = Image(fillArea.Transform, "Fill", SpriteFactory.RoundedRect(12), UiTheme.Gold);
        fill.Type = ImageType.Sliced;
        fill.PreserveAspect = false;
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Rect(obj.Transform, "Handle Slide Area");
        // Insetting both sides by 24 gives the handle a 552 wide area within the default 600.
        handleArea.Stretch(24, 0, 24, 0);
        var handle = Image(handleArea.Transform, "Handle", SpriteFactory.Circle(96), UiTheme.OffWhite);
        // The handle keeps PreserveAspect on, unlike track and fill, so the circle stays round in
        // a rectangle that is not square.
        handle.RectTransform.SizeDelta = new Vector2(64, 16);
        return obj.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.TargetGraphic = handle;
            s.MinValue = min;
            s.MaxValue = max;
            // Set last, so the starting value meets the final range and the connected fill and
            // handle, and does not count as a change to report.
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A check box with a label; 520 x <see cref="UiTheme.MinButtonHeight"/> until placed.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn = false, string? name = null)
    {
        var rt = Rect(parent, name ?? label);
        rt.SizeDelta = new Vector2(520, UiTheme.MinButtonHeight);
        var obj = rt.SceneObject;
        // An invisible image over the whole row makes the label and the gaps pressable, not just
        // the box. Nothing refers to it later, but removing it would shrink the hit area.
        var hit = obj.AddComponent<Image>(i => i.Color = Color.Clear);
        var box = Image(obj.Transform, "Box", SpriteFactory.RoundedRect(14), UiTheme.PoliceBlue, new Vector2(72, 72));
        box.Type = ImageType.Sliced;
        box.PreserveAspect = false;
        box.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(12, 0));
        var check = Icon(box.Transform, IconKind.Check, 56, UiTheme.OffWhite);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
        var text = Text(obj.Transform, label, UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Label");
        // The box takes an offset of 12 plus a width of 72, so an inset of 104 leaves a gap of 20.
        // Adjust it whenever the box changes.
        text.RectTransform.Stretch(104, 0, 0, 0);
        _ = hit;
        return obj.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Checkmark = check;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A vertical scroll list: a clipping viewport and a content that stacks its children and sizes itself.</summary>
    public static ScrollList ScrollList(Transform parent, float spacing = UiTheme.Spacing, Padding padding = default, string name = "Scroll List")
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(900, 600);
        var obj = rt.SceneObject;
        var viewport = Rect(obj.Transform, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        // Transparent but hit: drags and the wheel over gaps between items still scroll.
        viewport.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = Rect(viewport.Transform, "Content");
        content.Place(new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        // Must follow Place, which sets a single anchor point. Spreading the anchors along the top
        // edge makes the content as wide as the viewport, while the top pivot lets it grow
        // downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SceneObject.AddComponent<StackLayout>(s => { s.Spacing = spacing; s.Padding = padding; });
        // Items for the list go under Content, not under the returned object, or they are neither
        // stacked nor clipped.
        return obj.AddComponent<ScrollList>(s => { s.Viewport = viewport; s.Content = content; });
    }

    /// <summary>A bar that fills from the left with <see cref="UI.Image.FillAmount"/> (the loading bar); returns the fill image.</summary>
    public static Image ProgressBar(Transform parent, Color? fillColor = null, string name = "Progress Bar")
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(900, 48);
        var obj = rt.SceneObject;
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(16);
            i.Type = ImageType.Sliced;
            i.Color = UiTheme.NightBlue;
        });
        // No sprite is passed, so PreserveAspect is already off and the fill can stretch freely.
        var fill = Image(obj.Transform, "Fill", null, fillColor ?? UiTheme.Gold);
        fill.RectTransform.Stretch(6, 6, 6, 6);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; at 0.5 the fill covers 444 of the 888 units left inside the default bar.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // This is the inset child; the 900 x 48 bar itself is its parent object.
        return fill;
    }
}
