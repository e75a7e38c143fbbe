using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>One currency's display on a wallet bar: the element the bar shows or hides and its number.</summary>
internal sealed record WalletChip(Currency Currency, SceneObject Element, Text Amount);

/// <summary>The reward popup's parts: the shown object, one icon and amount (or a list), and the two buttons.</summary>
internal sealed record RewardPopupParts(Transform Panel, Image Icon, Text Amount, Transform List, Button Claim, Button Double);

/// <summary>The pieces every stand-alone mini-game screen shares: background, title, wallet bar, play button, popup, confetti.</summary>
internal static class StandaloneUi
{
    public const int PopupSortOrder = 10;
    public const int ConfettiSortOrder = 20;

    /// <summary>The game's canvas; arrow keys are left to the game (steering), not to focus moves.</summary>
    public static Canvas GameCanvas(string name)
    {
        var canvas = UiBuilder.Canvas(name);
        canvas.KeyboardNavigation = false;
        return canvas;
    }

    /// <summary>A night-blue gradient over the whole screen with a soft glow behind the board.</summary>
    public static void Background(Transform canvas, string title)
    {
        var back = UiBuilder.Image(canvas, "Background", SpriteFactory.Gradient(Color.FromHex("#1E4FD8"), Color.FromHex("#0B1736")));
        back.PreserveAspect = false;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var glow = UiBuilder.Image(canvas, "Glow", SpriteFactory.Circle(256), new Color(1f, 1f, 1f, 0.05f), new Vector2(1300, 1300));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1300, 1300), new Vector2(0, -40));
        var heading = UiBuilder.Text(canvas, title, UiTheme.TitleSize * 0.8f, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Title");
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(560, 90), new Vector2(60, -46));
        heading.Effect = TextEffect.Shadow;
    }

    /// <summary>A row of currency chips at the top right, centred on its own width; hidden chips take no room.</summary>
    public static List<WalletChip> WalletBar(Transform canvas, IEnumerable<Currency> currencies)
    {
        var bar = UiBuilder.Rect(canvas, "Wallet Bar");
        bar.Place(new Vector2(1, 1), new Vector2(0, 88), new Vector2(-60, -46), new Vector2(1, 1));
        bar.SceneObject.AddComponent<StackLayout>(s => { s.Axis = StackAxis.Horizontal; s.Spacing = 12; s.StretchChildren = false; });
        var chips = new List<WalletChip>();
        foreach (var c in currencies)
        {
            var chip = UiBuilder.Panel(bar.Transform, c + " Chip", shadow: false);
            chip.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(146, 80));
            var icon = UiBuilder.Image(chip.Transform, "Icon", CurrencyArt.Icon(c), null, new Vector2(62, 62));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(62, 62), new Vector2(12, 0));
            var amount = UiBuilder.Text(chip.Transform, "0", UiTheme.CaptionSize + 4, TextAnchor.MiddleRight, UiTheme.OffWhite, "Amount");
            amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(66, 60), new Vector2(-12, 0));
            amount.BestFit = true;
            amount.MaxSize = UiTheme.CaptionSize + 4;
            amount.MinSize = 18;
            chips.Add(new WalletChip(c, chip.SceneObject, amount));
        }
        return chips;
    }

    public static Text AmountOf(List<WalletChip> chips, Currency c) => chips.First(x => x.Currency == c).Amount;
    public static SceneObject ElementOf(List<WalletChip> chips, Currency c) => chips.First(x => x.Currency == c).Element;

    /// <summary>The big play button at the bottom right, with the gold price under its label.</summary>
    public static (Button Button, Text Cost) PlayButton(Transform canvas, string label, Action onClick)
    {
        var button = UiBuilder.Button(canvas, label, onClick, UiTheme.Green, label + " Button");
        button.RectTransform.Place(new Vector2(1, 0), new Vector2(380, 150), new Vector2(-80, 70));
        var caption = button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        caption.RectTransform.Stretch(16, 52, 16, 8);
        caption.FontSize = caption.MaxSize = UiTheme.BodySize + 6;
        var price = UiBuilder.Rect(button.Transform, "Price");
        price.Place(new Vector2(0.5f, 0), new Vector2(200, 48), new Vector2(0, 14), new Vector2(0.5f, 0));
        var coin = UiBuilder.Image(price.Transform, "Coin", CurrencyArt.Icon(Currency.Gold), null, new Vector2(40, 40));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(40, 0));
        var cost = UiBuilder.Text(price.Transform, "0", UiTheme.CaptionSize, TextAnchor.MiddleLeft, UiTheme.Gold, "Cost");
        cost.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 44), new Vector2(90, 0));
        cost.Effect = TextEffect.Shadow;
        return (button, cost);
    }

    /// <summary>How to play, in the right-hand column under the wallet bar (the boards keep the middle and left).</summary>
    public static void Hint(Transform canvas, string text)
    {
        var hint = UiBuilder.Text(canvas, text, UiTheme.CaptionSize, TextAnchor.UpperLeft, new Color(0.96f, 0.97f, 0.98f, 0.75f), "Hint");
        hint.RectTransform.Place(new Vector2(1, 1), new Vector2(380, 300), new Vector2(-80, -200), new Vector2(1, 1));
        hint.LineSpacing = 1.15f;
    }

    /// <summary>
    /// The reward popup on its own canvas above the game: a veil, a panel with a heading, one icon
    /// and amount (or a row of items), Claim and "x2" buttons. Hidden until the game shows it.
    /// </summary>
    public static RewardPopupParts Popup(string heading, bool list)
    {
        var canvas = UiBuilder.Canvas("Popup Canvas", PopupSortOrder);
        var root = UiBuilder.Rect(canvas.Transform, "Reward Popup", active: false);
        root.Stretch();
        UiBuilder.Blocker(root.Transform);
        var panel = UiBuilder.Panel(root.Transform, "Popup Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 640));
        var title = UiBuilder.Text(panel.Transform, heading, UiTheme.TitleSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Gold, "Heading");
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(780, 90), new Vector2(0, -40));
        title.Effect = TextEffect.Shadow;

        var halo = UiBuilder.Image(panel.Transform, "Halo", SpriteFactory.Circle(256), new Color(1f, 0.76f, 0.03f, 0.12f), new Vector2(250, 250));
        halo.RaycastTarget = false;
        halo.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 250), new Vector2(0, 70));
        var haloRing = UiBuilder.Image(halo.Transform, "Halo Ring", SpriteFactory.Ring(256, 8), new Color(1f, 0.76f, 0.03f, 0.55f), new Vector2(250, 250));
        haloRing.RaycastTarget = false;
        haloRing.RectTransform.Stretch();
        halo.SceneObject.AddComponent<Animator>(a => { a.UpdateMode = AnimatorUpdateMode.Unscaled; a.AddState("Pulse", new PulseMotion(0.06f, 1.4f)); });
        halo.SceneObject.SetActive(!list);

        var icon = UiBuilder.Image(panel.Transform, "Reward Icon", null, null, new Vector2(170, 170));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(0, 70));
        var amount = UiBuilder.Text(panel.Transform, "0", UiTheme.TitleSize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Reward Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 90), new Vector2(0, -108));
        amount.Color = UiTheme.Gold;
        amount.Effect = TextEffect.Shadow;
        icon.SceneObject.SetActive(!list);
        amount.SceneObject.SetActive(!list);

        var items = UiBuilder.Rect(panel.Transform, "Reward List");
        items.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(0, 10));
        items.SceneObject.AddComponent<StackLayout>(s => { s.Axis = StackAxis.Horizontal; s.Spacing = 28; s.StretchChildren = false; });
        items.SceneObject.SetActive(list);

        var claim = UiBuilder.Button(panel.Transform, "Claim", null, UiTheme.Green, "Claim Button");
        claim.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, UiTheme.ButtonHeight), new Vector2(-190, 50), new Vector2(0.5f, 0));
        var twice = UiBuilder.Button(panel.Transform, "Claim x2", null, UiTheme.PoliceBlue, "Double Button");
        twice.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, UiTheme.ButtonHeight), new Vector2(190, 50), new Vector2(0.5f, 0));
        var play = UiBuilder.Icon(twice.Transform, IconKind.Play, 40, UiTheme.OffWhite);
        play.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(24, 0));
        root.SceneObject.AddComponent<FocusOnShow>(f => f.Target = claim);
        return new RewardPopupParts(root.Transform, icon, amount, items.Transform, claim, twice);
    }

    /// <summary>One item of a popup list: an icon over its amount, with the item component filled in by the caller.</summary>
    public static ObjectTemplate PopupItemTemplate(Action<SceneObject, Image, Text> attach) => new("Popup Reward Item", parent =>
    {
        var rt = UiBuilder.Rect(parent!, "Popup Reward Item");
        rt.SizeDelta = new Vector2(150, 220);
        var icon = UiBuilder.Image(rt.Transform, "Icon", null, null, new Vector2(130, 130));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(130, 130), new Vector2(0, -10));
        var amount = UiBuilder.Text(rt.Transform, "0", UiTheme.BodySize + 8, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 70), new Vector2(0, 6));
        amount.Effect = TextEffect.Shadow;
        attach(rt.SceneObject, icon, amount);
        return rt.SceneObject;
    });

    /// <summary>
    /// Confetti raining over everything, on its own top canvas; it plays when the game says so.
    /// With <paramref name="showsIcons"/> the pieces keep the colours of the texture the game puts
    /// in (a claimed currency's icon) instead of the paper palette.
    /// </summary>
    public static ParticleSystem Confetti(bool showsIcons)
    {
        var canvas = UiBuilder.Canvas("Confetti Canvas", ConfettiSortOrder);
        var confetti = ParticlePresets.CreateUiConfetti(canvas.Transform);
        confetti.PlayOnAwake = false;
        if (showsIcons)
        {
            confetti.StartColorPalette = null;
            confetti.StartColor = Color.White;
            confetti.StartSize = new FloatRange(44f, 72f);
            confetti.AngularVelocity = new FloatRange(-120f, 120f);
            // Pictures are bigger than paper: fewer of them.
            confetti.Bursts.Clear();
            confetti.Bursts.Add(new ParticleBurst(0f, 36));
            confetti.EmissionRate = 14f;
        }
        return confetti;
    }
}
