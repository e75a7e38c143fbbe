/*
 * Builds the reward popup's widgets in code and hands them back as one object of references, so
 * the game can fill in the prize and attach its own handlers. Create makes the root, veil, card
 * and buttons, then either a single icon with an amount or an empty row, and the private
 * constructor stores the results. No button is wired here: a scene such as LuckyWheelScene adds
 * the listeners after Create returns. CreateListItem builds one cell for the row and is called
 * separately, since Create leaves the row empty.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>
/// The reward popup: a veil over the game, a card that pops in with the prize (one icon and amount,
/// or a row of finds) over turning rays, and the claim and double buttons.
/// </summary>
internal sealed class RewardPopupView
{
    private RewardPopupView(SceneObject root, Image? icon, Text? amount, RectTransform? list, Button claim, Button twice, CancelAction back)
    {
        Root = root;
        Icon = icon;
        Amount = amount;
        List = list;
        Claim = claim;
        Double = twice;
        Back = back;
    }

    public SceneObject Root { get; }
    /// <summary>
    /// Null in a list popup, as is Amount; Create fills either these two or List, never both.
    /// </summary>
    public Image? Icon { get; }
    public Text? Amount { get; }
    /// <summary>The row the finds go in (list popups only).</summary>
    public RectTransform? List { get; }
    public Button Claim { get; }
    public Button Double { get; }
    /// <summary>Escape on the popup: wired to the plain claim, so backing out never loses a prize.</summary>
    public CancelAction Back { get; }

    public static RewardPopupView Create(Transform canvas, string title, bool list)
    {
        // The root starts inactive, so the finished popup stays hidden until its owner activates
        // Root.
        var root = UiBuilder.Rect(canvas, "Popup Panel", active: false);
        root.Stretch();
        UiBuilder.Blocker(root.Transform, "Veil", new Color(0, 0, 0, 0.6f));

        var card = UiBuilder.Panel(root.Transform, "Card", UiTheme.NightBlue.WithAlpha(0.97f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 720), new Vector2(0, -20));
        var back = card.SceneObject.AddComponent<CancelAction>();
        // Unscaled time lets the pop play while the game's time is stopped. RestoreOnExit is off
        // so that leaving the state does not put the old scale back.
        card.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Pop", new ScaleMotion(0.55f, 1f, 0.35f) { RestoreOnExit = false });
        });
        // The frame covers the whole card, so it must not be a raycast target, or it could take
        // pointer hits meant for the card; the other decorations below follow the same rule.
        var frame = UiBuilder.Image(card.Transform, "Frame", SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 5), UiTheme.Gold);
        frame.Type = ImageType.Sliced;
        frame.PreserveAspect = false;
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();

        var heading = UiBuilder.Text(card.Transform, title, UiTheme.TitleSize, TextAnchor.MiddleCenter, UiTheme.Gold, "Title");
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -30), new Vector2(0.5f, 1f));
        heading.Effect = TextEffect.Shadow;
        heading.EffectDistance = new Vector2(3, -4);

        var rays = UiBuilder.Image(card.Transform, "Rays", WheelArt.Rays, UiTheme.Gold.WithAlpha(0.55f), new Vector2(560, 560));
        rays.RaycastTarget = false;
        // Rays and glow share the centre (0, 50), so the light stays concentric while the rays
        // turn; move both together.
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 560), new Vector2(0, 50));
        rays.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Turn", new SpinMotion(-30f));
        });
        var glow = UiBuilder.Image(card.Transform, "Glow", WheelArt.Glow, Color.White.WithAlpha(0.8f), new Vector2(420, 420));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 50));

        Image? icon = null;
        Text? amount = null;
        RectTransform? row = null;
        // The two layouts exclude each other, and the variables of the branch not taken stay null
        // in the returned view.
        if (list)
        {
            row = UiBuilder.Rect(card.Transform, "Rewards");
            row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(0, 40));
            // Finds from CreateListItem are 170 wide, so at that width three of them need 3 * 170
            // + 2 * 20 = 550 units; six would need 1120, more than the 1000 of the card.
            row.SceneObject.AddComponent<StackLayout>(s => { s.Axis = StackAxis.Horizontal; s.Spacing = 20; });
        }
        else
        {
            // The picture has no sprite and the amount below reads "0" until the owner sets the
            // real prize.
            icon = UiBuilder.Image(card.Transform, "Reward Icon", null, null, new Vector2(230, 230));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 230), new Vector2(0, 80));
            icon.SceneObject.AddComponent<Animator>(a =>
            {
                a.UpdateMode = AnimatorUpdateMode.Unscaled;
                a.AddState("Breathe", new PulseMotion(0.06f, 1.2f));
            });
            amount = UiBuilder.Text(card.Transform, "0", UiTheme.TitleSize * 1.15f, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Reward Amount");
            amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 110), new Vector2(0, -100));
            amount.Effect = TextEffect.Outline;
            amount.EffectColor = new Color(0, 0, 0, 0.7f);
        }

        var claim = MiniGameFrame.BigButton(card.Transform, "CLAIM", UiTheme.Green, new Vector2(400, 124), IconKind.Check, "Claim");
        // Both buttons hang from the card's bottom edge and mirror each other: 400 wide at -220
        // and 220, they span -420 to -20 and 20 to 420, leaving a gap of 40.
        claim.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 124), new Vector2(-220, 44), new Vector2(0.5f, 0f));
        var twice = MiniGameFrame.BigButton(card.Transform, "x2 AD", UiTheme.PoliceBlue, new Vector2(400, 124), IconKind.Play, "Double");
        twice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 124), new Vector2(220, 44), new Vector2(0.5f, 0f));
        var badge = UiBuilder.Image(twice.Transform, "Badge", SpriteFactory.RoundedRect(20), UiTheme.Gold, new Vector2(150, 48));
        badge.Type = ImageType.Sliced;
        badge.PreserveAspect = false;
        badge.RaycastTarget = false;
        // Anchor and pivot are both the top right corner, so the offset makes the badge overhang
        // the button by 16 to the right and 22 upwards.
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(150, 48), new Vector2(16, 22), new Vector2(1f, 1f));
        var badgeText = UiBuilder.Text(badge.Transform, "DOUBLE!", UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.NightBlue, "Label");
        badgeText.RectTransform.Stretch();
        // The plain claim is the focus target, not the ad button, so a confirm on opening does not
        // start an ad.
        root.SceneObject.AddComponent<FocusOnShow>(f => f.Target = claim);
        return new RewardPopupView(root.SceneObject, icon, amount, row, claim, twice, back);
    }

    /// <summary>The template of one find in a list popup: the currency's icon over its amount.</summary>
    public static SceneObject CreateListItem(Transform? parent, out Image icon, out Text amount)
    {
        // The parent may be null and is passed on as it is; the exclamation mark only quiets the
        // compiler and checks nothing.
        var rt = UiBuilder.Rect(parent!, "Reward Item");
        rt.SizeDelta = new Vector2(170, 240);
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            i.Color = MiniGameFrame.ChipColor;
            i.RaycastTarget = false;
        });
        icon = UiBuilder.Image(rt.Transform, "Icon", null, null, new Vector2(130, 130));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130, 130), new Vector2(0, -18), new Vector2(0.5f, 1f));
        amount = UiBuilder.Text(rt.Transform, "0", UiTheme.TitleSize * 0.75f, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(160, 72), new Vector2(0, 16), new Vector2(0.5f, 0f));
        // The largest size equals the starting size, so fitting can only shrink a long amount into
        // the 160 unit box, down to the caption size.
        amount.BestFit = true;
        amount.MaxSize = UiTheme.TitleSize * 0.75f;
        amount.MinSize = UiTheme.CaptionSize;
        amount.Effect = TextEffect.Outline;
        return rt.SceneObject;
    }
}
