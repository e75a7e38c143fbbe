using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>
/// The screen every mini-game shares: a canvas above the scene underneath, a dimmed backdrop that
/// takes every tap meant for that scene, a rounded game panel with its title, a close button and
/// a wallet bar of currency chips.
/// </summary>
internal sealed class MiniGameFrame
{
    /// <summary>Above the chase game's screens; full-screen ads are drawn above every canvas.</summary>
    public const int SortOrder = 500;
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.1f, 0.8f);
    public static readonly Color ChipColor = ArtKit.Hex("#0B1A3C").WithAlpha(0.92f);

    private MiniGameFrame(Canvas canvas, RectTransform panel, RectTransform walletBar, Button close, CancelAction back)
    {
        Canvas = canvas;
        Panel = panel;
        WalletBar = walletBar;
        Close = close;
        Back = back;
    }

    public Canvas Canvas { get; }
    /// <summary>The game panel; its rectangle spans 1760 x 880 canvas units.</summary>
    public RectTransform Panel { get; }
    public RectTransform WalletBar { get; }
    public Button Close { get; }
    /// <summary>Escape / gamepad back on the game panel.</summary>
    public CancelAction Back { get; }

    /// <param name="walletBelowTitle">A row of its own under the title, for games that pay many currencies.</param>
    public static MiniGameFrame Create(string canvasName, string title, bool walletBelowTitle = false)
    {
        var canvas = UiBuilder.Canvas(canvasName, SortOrder);
        canvas.SceneObject.AddComponent<Content.Style.FitReferenceCanvas>();
        UiBuilder.Blocker(canvas.Transform, "Backdrop", Backdrop);

        var panel = UiBuilder.Panel(canvas.Transform, "Game Panel");
        panel.RectTransform.Stretch(80, 60, 80, 140);
        var shine = UiBuilder.Image(panel.Transform, "Shine", SpriteFactory.Gradient(UiTheme.PoliceBlue.WithAlpha(0.35f), UiTheme.NightBlue.WithAlpha(0f)));
        shine.PreserveAspect = false;
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(24, 400, 24, 24);
        var back = panel.SceneObject.AddComponent<CancelAction>();

        var heading = UiBuilder.Text(panel.Transform, title, UiTheme.TitleSize, TextAnchor.MiddleCenter, UiTheme.Gold, "Title");
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 96), new Vector2(0, -28), new Vector2(0.5f, 1f));
        heading.Effect = TextEffect.Shadow;
        heading.EffectDistance = new Vector2(3, -4);

        var close = UiBuilder.IconButton(panel.Transform, IconKind.Close, null, 104, UiTheme.SirenRed, "Close");
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(104, 104), new Vector2(-28, -24), new Vector2(1f, 1f));

        var bar = UiBuilder.Rect(panel.Transform, "Wallet Bar");
        if (walletBelowTitle) bar.Place(new Vector2(0.5f, 1f), new Vector2(0, 88), new Vector2(0, -136), new Vector2(0.5f, 1f));
        else bar.Place(new Vector2(0f, 1f), new Vector2(0, 88), new Vector2(32, -28), new Vector2(0f, 1f));
        bar.SceneObject.AddComponent<StackLayout>(s => { s.Axis = StackAxis.Horizontal; s.Spacing = 16; s.StretchChildren = true; });
        return new MiniGameFrame(canvas, panel.RectTransform, bar, close, back);
    }

    /// <summary>A currency chip on the wallet bar, hidden until the bar finds the game pays it.</summary>
    public (SceneObject Chip, Text Amount) AddWalletChip(string name, Sprite icon, Color? amountColor = null, float width = 240f) =>
        CreateChip(WalletBar.Transform, name, icon, amountColor, active: false, width);

    public static (SceneObject Chip, Text Amount) CreateChip(Transform parent, string name, Sprite icon, Color? amountColor, bool active, float width = 240f)
    {
        var rt = UiBuilder.Rect(parent, name, active);
        rt.SizeDelta = new Vector2(width, 88);
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(44);
            i.Type = ImageType.Sliced;
            i.Color = ChipColor;
            i.RaycastTarget = false;
        });
        var image = UiBuilder.Image(rt.Transform, "Icon", icon, null, new Vector2(68, 68));
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(68, 68), new Vector2(12, 0), new Vector2(0f, 0.5f));
        var amount = UiBuilder.Text(rt.Transform, "0", UiTheme.BodySize, TextAnchor.MiddleLeft, amountColor ?? UiTheme.OffWhite, "Amount");
        amount.RectTransform.Stretch(92, 4, 16, 4);
        amount.BestFit = true;
        amount.MaxSize = UiTheme.BodySize;
        amount.MinSize = UiTheme.CaptionSize * 0.8f;
        return (rt.SceneObject, amount);
    }

    /// <summary>A big rounded call-to-action button with a label (and optionally an icon on its left).</summary>
    public static Button BigButton(Transform parent, string label, Color color, Vector2 size, IconKind? icon = null, string? name = null)
    {
        var button = UiBuilder.Button(parent, label, null, color, name ?? label);
        button.RectTransform.SizeDelta = size;
        var text = button.SceneObject.GetComponentInChildren<Text>();
        if (text != null)
        {
            text.MaxSize = UiTheme.TitleSize * 0.75f;
            text.Effect = TextEffect.Shadow;
            if (icon.HasValue) text.RectTransform.Stretch(size.Y * 0.8f, 8, 24, 8);
        }
        if (icon.HasValue)
        {
            var glyph = UiBuilder.Icon(button.Transform, icon.Value, size.Y * 0.5f, UiTheme.OffWhite);
            glyph.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, size.Y * 0.5f), new Vector2(size.Y * 0.3f, 0), new Vector2(0f, 0.5f));
        }
        return button;
    }
}
