/*
 * Assembles the fortune wheel scene in code and hands its parts to MiniGameController, which
 * receives the spin, claim, ad and exit events. Build creates the frame, controller, wallet,
 * wheel, header, button, popup and confetti first, then fills the controller's fields, then
 * connects the listeners. Pieces holds the prize table, while PieceTemplate describes how one
 * slice looks. The pin's sensor and the markers on each slice work as a pair through shared tags,
 * a shared layer and MarkerRadius, so a change to one side must be matched on the other.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using FortuneWheel;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>
/// The fortune wheel's scene: an eight-piece wheel in a lit rim with a pin at the top, the header
/// showing the piece under the pin, the spin button, the wallet bar (money and rubies) and the
/// reward popup with confetti.
/// </summary>
public static class LuckyWheelScene
{
    /// <summary>
    /// Taken from the controller so that both use the same scene name.
    /// </summary>
    public const string Name = MiniGameController.SceneName;

    /// <summary>Centre of the wheel in the game panel.</summary>
    private static readonly Vector2 WheelCentre = new(-430, -100);
    /// <summary>
    /// Half the side of the square wheel area; pieces stretch to fill it, so this sets their size
    /// too.
    /// </summary>
    private const float PieceRadius = 305f;
    /// <summary>
    /// Distance from the wheel's centre to the markers. The pin's height is derived from it as
    /// well, so changing it moves both and keeps them in contact.
    /// </summary>
    private const float MarkerRadius = 276f;

    public static void Build(Scene scene)
    {
        // Comes before the controller is created, so services are started by then when this is the
        // only scene; over another scene the call returns at once.
        MiniGameServices.StartIfOpenedAlone();
        var frame = MiniGameFrame.Create("Lucky Wheel Canvas", "LUCKY WHEEL");
        var panel = frame.Panel.Transform;
        // The controller exists from here with its references still unset; they are assigned
        // below, once the widgets they point to have been built.
        var game = new SceneObject(nameof(MiniGameController)).AddComponent<MiniGameController>();

        var money = frame.AddWalletChip("Money", CurrencyArt.Money, UiTheme.Gold);
        var rubies = frame.AddWalletChip("Gem1", CurrencyArt.Gem1);
        var bar = frame.WalletBar.SceneObject.AddComponent<UIProfileController>();
        // Ties each chip to the currency it shows; a new chip in the bar needs its own entry here.
        bar.UIProfileElements = new[]
        {
            new UIProfileController.MultiDimensional { rewardType = UIProfileController.RewardEnum.Money, UIElement = money.Chip },
            new UIProfileController.MultiDimensional { rewardType = UIProfileController.RewardEnum.Gem1, UIElement = rubies.Chip },
        };

        var wheel = BuildWheel(panel);
        var header = BuildHeader(panel);
        var costText = BuildCost(panel);
        var spin = MiniGameFrame.BigButton(panel, "SPIN", UiTheme.Gold, new Vector2(560, 150), IconKind.Play, "Spin Button");
        spin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 150), new Vector2(400, -290));
        // The button is gold, so its label and icon are recoloured dark to stand out.
        foreach (var t in spin.SceneObject.GetComponentsInChildren<Text>()) t.Color = UiTheme.NightBlue;
        // The search also returns the image on the button itself; without the check the gold
        // background would turn the same dark blue as the label and hide it.
        foreach (var i in spin.SceneObject.GetComponentsInChildren<Image>()) if (i.SceneObject != spin.SceneObject) i.Color = UiTheme.NightBlue;

        // With list false, Icon and Amount are not null, which the controller's popup fields below
        // rely on.
        var popup = RewardPopupView.Create(frame.Canvas.Transform, "YOU WON!", list: false);
        var confetti = MiniGameConfetti.Create(frame.Canvas.Transform);
        // The palette is removed and the tint set to white so that a texture drawn by the
        // particles, such as a piece's currency picture, keeps its own colours.
        confetti.StartColorPalette = null;
        confetti.StartColor = Color.White;
        confetti.StartSize = new FloatRange(44f, 70f);
        // Bursts are added to a list, so the earlier ones are cleared first; the result is 60 + 30
        // = 90 particles, fewer because each one is large.
        confetti.Bursts.Clear();
        confetti.Bursts.Add(new ParticleBurst(0f, 60));
        confetti.Bursts.Add(new ParticleBurst(0.15f, 30));

        game.PiecesOfWheel = Pieces();
        game.wheelParent = wheel.Parent;
        game.piecePrefab = PieceTemplate();
        game.categoryIcons = CategoryIcons();
        game.turnCost = 0;
        game.controlResultReward = true;
        game.useCustomBackgrounds = false;
        game.popupPanel = popup.Root.Transform;
        game.rewardImagePopup = popup.Icon;
        game.rewardTextPopup = popup.Amount;
        game.turnButton = spin;
        game.rewardImageHeader = header.Icon;
        game.rewardTextHeader = header.Amount;
        game.turnCostText = costText;
        game.totalMoneyText = money.Amount;
        game.totalGem1Text = rubies.Amount;
        game.confetiEffect = confetti;

        // Backing out of the popup runs the same claim as its button, and backing out of the frame
        // the same exit as the close button. Keep each pair on one handler, or the two ways out
        // will behave differently.
        spin.OnClick.AddListener(game.TurnWheel);
        popup.Claim.OnClick.AddListener(game.ClaimReward);
        popup.Back.OnCancelled.AddListener(game.ClaimReward);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        frame.Close.OnClick.AddListener(game.UnloadMiniGameWithAd);
        frame.Back.OnCancelled.AddListener(game.UnloadMiniGameWithAd);
    }

    /// <summary>The pieces clockwise from the left of the wheel; piece 6 is under the pin at rest. Chances are ascending thresholds.</summary>
    private static PieceFeatures[] Pieces()
    {
        // Four colours repeat over eight pieces, so piece i matches the opposite piece i + 4 and
        // no neighbours match, not even the last and the first. Another number of pieces could
        // break this at the seam.
        var colors = new[] { UiTheme.PoliceBlue, UiTheme.SirenRed, UiTheme.Green, Hex("#E0A000") };
        (MiniGameController.RewardEnum Category, int Amount, int Chance)[] table =
        {
            (MiniGameController.RewardEnum.Money, 50, 24),
            (MiniGameController.RewardEnum.Gem1, 3, 39),
            (MiniGameController.RewardEnum.Money, 100, 59),
            (MiniGameController.RewardEnum.Gem1, 5, 69),
            (MiniGameController.RewardEnum.Money, 250, 81),
            (MiniGameController.RewardEnum.Gem1, 10, 91),
            (MiniGameController.RewardEnum.Money, 500, 96),
            (MiniGameController.RewardEnum.Gem1, 20, 99),
        };
        // A piece's share is the gap to the threshold before it: the second piece has 39 - 24 = 15
        // and the last 99 - 96 = 3. Raising one threshold therefore takes from the next piece, and
        // the column must stay ascending.
        return table.Select((e, i) => new PieceFeatures
        {
            rewardCategory = e.Category,
            rewardAmount = e.Amount,
            rewardChance = e.Chance,
            backgroundColor = colors[i % colors.Length],
            backgroundSprite = WheelArt.Slice,
            confetiIcon = (e.Category == MiniGameController.RewardEnum.Money ? CurrencyArt.Money : CurrencyArt.Gem1).Texture,
        }).ToArray();
    }

    /// <summary>
    /// Pieces uses only Money and Gem1, but the other categories have icons here too, so the prize
    /// table can change currency without an edit to this list.
    /// </summary>
    private static CategoryIcons[] CategoryIcons() => new[]
    {
        new CategoryIcons { category = MiniGameController.RewardEnum.Gold, rewardIcon = CurrencyArt.Gold },
        new CategoryIcons { category = MiniGameController.RewardEnum.Life, rewardIcon = CurrencyArt.Life },
        new CategoryIcons { category = MiniGameController.RewardEnum.Energy, rewardIcon = CurrencyArt.Energy },
        new CategoryIcons { category = MiniGameController.RewardEnum.Gem1, rewardIcon = CurrencyArt.Gem1 },
        new CategoryIcons { category = MiniGameController.RewardEnum.Gem2, rewardIcon = CurrencyArt.Gem2 },
        new CategoryIcons { category = MiniGameController.RewardEnum.Gem3, rewardIcon = CurrencyArt.Gem3 },
        new CategoryIcons { category = MiniGameController.RewardEnum.Gem4, rewardIcon = CurrencyArt.Gem4 },
        new CategoryIcons { category = MiniGameController.RewardEnum.Money, rewardIcon = CurrencyArt.Money },
    };

    /// <summary>
    /// Layers are created from back to front: shadow, plate, wheel, rim, hub, pin. Rim, hub and pin
    /// are siblings of the wheel rather than children, so turning the wheel leaves them still, and
    /// pieces added under the wheel later stay beneath them.
    /// </summary>
    private static (SceneObject Parent, SceneObject Pin) BuildWheel(Transform panel)
    {
        var shadow = UiBuilder.Image(panel, "Wheel Shadow", SpriteFactory.Circle(512), new Color(0, 0, 0, 0.35f));
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(690, 690), WheelCentre + new Vector2(10, -16));
        var plate = UiBuilder.Image(panel, "Wheel Plate", SpriteFactory.Circle(512), Hex("#0B1A3C"));
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 640), WheelCentre);

        var wheel = UiBuilder.Rect(panel, "Wheel");
        wheel.Place(new Vector2(0.5f, 0.5f), new Vector2(2 * PieceRadius, 2 * PieceRadius), WheelCentre);

        var rim = UiBuilder.Image(panel, "Wheel Rim", WheelArt.Rim, null, new Vector2(670, 670));
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(670, 670), WheelCentre);
        var hub = UiBuilder.Image(panel, "Wheel Hub", WheelArt.Hub, null, new Vector2(150, 150));
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), WheelCentre);
        var star = UiBuilder.Icon(hub.Transform, IconKind.Star, 70, null, colored: true);
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70));

        // The pin hangs from its head; its tip reaches the pieces' markers at the top of the wheel.
        var pin = UiBuilder.Image(panel, "Pin", WheelArt.Pin, null, new Vector2(84, 112));
        pin.RaycastTarget = false;
        // The pivot height 0.74 is the centre of the round head, drawn 26 percent down from the
        // top of the picture, so the pin swings about its head. The pivot sits 276 + 83 = 359
        // above the wheel's centre.
        pin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 112), WheelCentre + new Vector2(0, MarkerRadius + 83), new Vector2(0.5f, 0.74f));
        pin.SceneObject.AddComponent<Animator>(a =>
        {
            // Idle has no motion and Tick wobbles the pin. The parameter must go back to false
            // before the pin returns to Idle and can tick again.
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Idle");
            a.AddState("Tick", new WobbleMotion(16f, 0.16f));
            a.AddTransition("Idle", "Tick").WhenTrue(Stopper.PlayParameter);
            a.AddTransition("Tick", "Idle").WhenFalse(Stopper.PlayParameter);
        });
        var stopper = pin.SceneObject.AddComponent<Stopper>();
        var tip = UiBuilder.Rect(pin.Transform, "Pin Tip");
        // Measured from the same pivot, the tip lies 359 - 80 = 279 above the wheel's centre, 3
        // units from the marker circle at 276. That is well within the sensor radius of 26 plus
        // the marker radius of 14. As a child of the pin it moves with the wobble.
        tip.Place(new Vector2(0.5f, 0.74f), new Vector2(8, 8), new Vector2(0, -80));
        tip.SceneObject.AddComponent<PinContactSensor>(s => { s.stopper = stopper; s.radius = 26f; });
        return (wheel.SceneObject, pin.SceneObject);
    }

    /// <summary>One piece: a slice pointing left with its icon and amount upright when it is at the top, and its two markers on its leading edge.</summary>
    private static ObjectTemplate PieceTemplate() => new("Wheel Piece", parent =>
    {
        // The piece fills the whole wheel area, so its centre is the wheel's centre and the
        // positions below are distances from there; rotating the piece swings its slice around the
        // wheel.
        var rt = UiBuilder.Rect(parent!, "Piece");
        rt.Stretch();
        var obj = rt.SceneObject;
        var background = obj.AddComponent<Image>(i => { i.Sprite = WheelArt.Slice; i.RaycastTarget = false; });
        // The slice is drawn pointing left and reaches the top by a clockwise quarter turn; this
        // opposite quarter turn cancels it, so icon and text read straight there.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var icon = UiBuilder.Image(obj.Transform, "Icon", null, null, new Vector2(96, 96));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(-172, 0));
        icon.Transform.LocalRotation = upright;

        var amount = UiBuilder.Text(obj.Transform, "0", 50, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Amount");
        // Further out than the icon, so it stands above the icon at the top. A 45 degree slice is
        // about 181 units wide at the text's inner edge, 250 - 31 = 219 from the centre, so the
        // 170 unit box fits.
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 62), new Vector2(-250, 0));
        amount.Transform.LocalRotation = upright;
        amount.Effect = TextEffect.Outline;
        amount.EffectColor = new Color(0, 0, 0, 0.75f);

        // The slice is centred on 180 degrees, so half a piece less is its upper edge. For a 45
        // degree piece that is 157.5 degrees, and the point is about (-255, 106).
        float edge = (180f - MiniGameController.PieceAngle / 2) * MathF.PI / 180f;
        var at = new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * MarkerRadius;
        // Both markers share one point and differ by tag, so contact can be told apart as enter or
        // pin point; only the second has a visible dot.
        AddMarker(obj.Transform, "Pin Enter", Stopper.EnterTag, at, visible: false);
        AddMarker(obj.Transform, "Pin Point", Stopper.PinPointTag, at, visible: true);

        obj.AddComponent<PieceObject>(p =>
        {
            p.backgroundImage = background;
            p.rewardIcon = icon;
            p.rewardAmount = amount;
        });
        return obj;
    });

    private static void AddMarker(Transform piece, string name, string tag, Vector2 at, bool visible)
    {
        var rt = UiBuilder.Rect(piece, name);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 22), at);
        var obj = rt.SceneObject;
        obj.Tag = tag;
        // The layer comes from the sensor's own constant, so marker and sensor agree on where
        // contacts are looked for.
        obj.Layer = PinContactSensor.ContactLayer;
        // A trigger reports overlap without pushing anything. Its radius of 14 is a little more
        // than the 11 of the visible dot.
        obj.AddComponent<CircleCollider2D>(c => { c.IsTrigger = true; c.Radius = 14f; });
        // An invisible marker is complete at this point: it needs its tag, layer and collider, but
        // no image.
        if (!visible) return;
        obj.AddComponent<Image>(i => { i.Sprite = SpriteFactory.Circle(64); i.Color = Hex("#FFF8E1"); i.RaycastTarget = false; });
    }

    private static (Image Icon, Text Amount) BuildHeader(Transform panel)
    {
        var card = UiBuilder.Panel(panel, "Header", MiniGameFrame.ChipColor, shadow: false);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 300), new Vector2(400, 150));
        var outline = UiBuilder.Image(card.Transform, "Frame", SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 4), UiTheme.Gold.WithAlpha(0.8f));
        outline.Type = ImageType.Sliced;
        outline.PreserveAspect = false;
        outline.RaycastTarget = false;
        outline.RectTransform.Stretch();
        var label = UiBuilder.Text(card.Transform, "UNDER THE PIN", UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.Gold, "Label");
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -20), new Vector2(0.5f, 1f));

        var icon = UiBuilder.Image(card.Transform, "Header Icon", null, null, new Vector2(150, 150));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(-140, -24));
        // Icon and amount both start hidden, leaving room for the hint, which shares their height
        // on the card. Whoever shows a prize has to activate both.
        icon.SceneObject.SetActive(false);
        var amount = UiBuilder.Text(card.Transform, "0", UiTheme.TitleSize * 1.2f, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Header Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 120), new Vector2(110, -24));
        amount.Effect = TextEffect.Shadow;
        amount.SceneObject.SetActive(false);

        var hint = UiBuilder.Text(card.Transform, "Spin to win!", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.OffWhite.WithAlpha(0.75f), "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 80), new Vector2(0, -24));
        // Sits on the card, which stays active, so it keeps running while the icon or the hint is
        // hidden. It watches the icon alone: once that is shown, the hint goes away.
        card.SceneObject.AddComponent<PlaceholderWhileHidden>(p => { p.Watched = icon.SceneObject; p.Placeholder = hint.SceneObject; });
        return (icon, amount);
    }

    /// <summary>
    /// Only the figure is returned, because the label and the coin never change; the coin is always
    /// Money, so a cost in another currency would need a new icon here.
    /// </summary>
    private static Text BuildCost(Transform panel)
    {
        var label = UiBuilder.Text(panel, "SPIN COST", UiTheme.BodySize, TextAnchor.MiddleRight, UiTheme.OffWhite, "Spin Cost Label");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(310, -90));
        var coin = UiBuilder.Image(panel, "Spin Cost Icon", CurrencyArt.Money, null, new Vector2(64, 64));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(510, -90));
        var cost = UiBuilder.Text(panel, "0", UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.Gold, "Spin Cost");
        // The label ends at 310 + 150 = 460, the coin covers 478 to 542 and the figure starts at
        // 630 - 80 = 550. With the label aligned right and the figure left, both stay close to the
        // coin whatever the length of the number.
        cost.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 70), new Vector2(630, -90));
        return cost;
    }
}
