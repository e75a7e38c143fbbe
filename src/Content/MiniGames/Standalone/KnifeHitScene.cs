using System.Numerics;
using Engine;
using Engine.UI;
using HitReward;

namespace Content.MiniGames.Standalone;

/// <summary>
/// The knife hit: a wheel of eight reward pieces spinning on a table that shakes when a knife
/// sticks; the knife waits under the wheel and is thrown by the Throw button (or Space). Each
/// piece carries a wedge-shaped trigger on a child object, so a stuck knife finds its piece as
/// that trigger's parent. Positions are canvas units.
/// </summary>
public static class KnifeHitScene
{
    public const string Name = "KnifeHit";
    public const int PlayCost = 10;
    public const int WheelRadius = 300;
    public static readonly Vector2 WheelCentre = new(-130f, 80f);
    /// <summary>Where the knife's tip waits, under the wheel.</summary>
    public const float KnifeTipY = -290f;
    /// <summary>
    /// Canvas units risen per flight step (every 0.02 s). The knife's own default is meant for a
    /// wheel measured in world units a few across; this wheel is 600 canvas units wide.
    /// </summary>
    public const float KnifeSpeed = 30f;

    private static readonly (MiniGameController.RewardEnum Category, int Amount, string Color)[] Pieces =
    {
        (MiniGameController.RewardEnum.Gold, 50, "#1E4FD8"),
        (MiniGameController.RewardEnum.Energy, 5, "#24407F"),
        (MiniGameController.RewardEnum.Gem1, 3, "#C62828"),
        (MiniGameController.RewardEnum.Money, 100, "#2E7D32"),
        (MiniGameController.RewardEnum.Gold, 20, "#1E4FD8"),
        (MiniGameController.RewardEnum.Life, 1, "#24407F"),
        (MiniGameController.RewardEnum.Gem2, 2, "#6A1B9A"),
        (MiniGameController.RewardEnum.Gem4, 1, "#00838F"),
    };

    private static readonly (UIProfileController.RewardEnum Bar, Currency Art)[] BarCurrencies =
    {
        (UIProfileController.RewardEnum.Gold, Currency.Gold),
        (UIProfileController.RewardEnum.Energy, Currency.Energy),
        (UIProfileController.RewardEnum.Life, Currency.Life),
        (UIProfileController.RewardEnum.Gem1, Currency.Gem1),
        (UIProfileController.RewardEnum.Gem2, Currency.Gem2),
        (UIProfileController.RewardEnum.Gem3, Currency.Gem3),
        (UIProfileController.RewardEnum.Gem4, Currency.Gem4),
        (UIProfileController.RewardEnum.Money, Currency.Money),
    };

    internal static Currency ArtOf(MiniGameController.RewardEnum c) => c switch
    {
        MiniGameController.RewardEnum.Energy => Currency.Energy,
        MiniGameController.RewardEnum.Life => Currency.Life,
        MiniGameController.RewardEnum.Gem1 => Currency.Gem1,
        MiniGameController.RewardEnum.Gem2 => Currency.Gem2,
        MiniGameController.RewardEnum.Gem3 => Currency.Gem3,
        MiniGameController.RewardEnum.Gem4 => Currency.Gem4,
        MiniGameController.RewardEnum.Money => Currency.Money,
        _ => Currency.Gold,
    };

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the scene; <paramref name="tune"/> may change the controller's fields before it wakes (tests, variants).</summary>
    public static MiniGameController Build(Scene scene, Action<MiniGameController>? tune)
    {
        var canvas = StandaloneUi.GameCanvas("Knife Hit Canvas");
        var root = canvas.Transform;
        StandaloneUi.Background(root, "Knife Hit");
        var chips = StandaloneUi.WalletBar(root, BarCurrencies.Select(b => b.Art));
        // Only what a piece pays is shown; the bar turns those on when it starts.
        foreach (var chip in chips) chip.Element.SetActive(false);

        var (table, wheel) = BuildWheel(root);
        var knifeHolder = UiBuilder.Rect(root, "Knife Container");
        knifeHolder.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelCentre.X, KnifeTipY));

        var popup = StandaloneUi.Popup("You hit it!", list: false);
        var confetti = StandaloneUi.Confetti(showsIcons: true);

        MiniGameController? game = null;
        var (hit, cost) = StandaloneUi.PlayButton(root, "Throw", () => game?.HitReward());
        StandaloneUi.Hint(root, "Throw (Space) sends the knife into the spinning wheel. The piece it sticks in is yours.");

        var controllerObject = new SceneObject("Knife Hit", root);
        game = controllerObject.AddComponent<MiniGameController>(g =>
        {
            g.Rewards = Pieces.Select(p => new MultiDimensionalArray
            {
                rewardCategory = p.Category,
                backgroundColor = Color.FromHex(p.Color),
                backgroundSprite = KnifeHitArt.Wedge(WheelRadius),
                rewardAmount = p.Amount,
                confetiIcon = CurrencyArt.Confetti(ArtOf(p.Category)),
            }).ToArray();
            g.rewardCategoryIcons = Enum.GetValues<MiniGameController.RewardEnum>()
                .Where(c => c != MiniGameController.RewardEnum.None)
                .Select(c => new CategoryIcons { category = c, rewardIcon = CurrencyArt.Icon(ArtOf(c)) }).ToArray();
            g.piecePrefab = PieceTemplate();
            g.knifePrefab = KnifeTemplate();
            g.knifeContainer = knifeHolder.SceneObject;
            g.wheelParent = wheel;
            g.playCost = PlayCost;
            g.popupPanel = popup.Panel;
            g.rewardImagePopup = popup.Icon;
            g.rewardTextPopup = popup.Amount;
            g.hitButton = hit;
            g.turnCostText = cost;
            g.totalGoldText = StandaloneUi.AmountOf(chips, Currency.Gold);
            g.totalEnergyText = StandaloneUi.AmountOf(chips, Currency.Energy);
            g.totalLifeText = StandaloneUi.AmountOf(chips, Currency.Life);
            g.totalGem1Text = StandaloneUi.AmountOf(chips, Currency.Gem1);
            g.totalGem2Text = StandaloneUi.AmountOf(chips, Currency.Gem2);
            g.totalGem3Text = StandaloneUi.AmountOf(chips, Currency.Gem3);
            g.totalGem4Text = StandaloneUi.AmountOf(chips, Currency.Gem4);
            g.totalMoneyText = StandaloneUi.AmountOf(chips, Currency.Money);
            g.confetiEffect = confetti;
            g.WheelTable = table;
            tune?.Invoke(g);
        });
        popup.Claim.OnClick.AddListener(game.ClaimReward);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        controllerObject.AddComponent<UIProfileController>(u => u.UIProfileElements = BarCurrencies
            .Select(b => new UIProfileController.MultiDimensional { rewardType = b.Bar, UIElement = StandaloneUi.ElementOf(chips, b.Art) }).ToArray());
        controllerObject.AddComponent<KeyShortcut>(k => { k.Target = hit; k.BlockedBy = popup.Panel.SceneObject; });
        return game;
    }

    /// <summary>The table (it shakes on a hit), the turning wheel the pieces go under, the rim and the hub.</summary>
    private static (SceneObject Table, SceneObject Wheel) BuildWheel(Transform root)
    {
        float d = WheelRadius * 2;
        var table = UiBuilder.Rect(root, "Wheel Table");
        table.Place(new Vector2(0.5f, 0.5f), new Vector2(d, d), WheelCentre);
        table.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Idle");
            a.AddState("Hit", new ShakeMotion(14f, 0.35f, 28f));
            a.AddTransition("Idle", "Hit").WhenTrue(MiniGameController.HitAnimParameter);
            a.AddTransition("Hit", "Idle").WhenFalse(MiniGameController.HitAnimParameter);
        });
        var shadow = UiBuilder.Image(table.Transform, "Wheel Shadow", SpriteFactory.Circle(256), new Color(0f, 0f, 0f, 0.35f), new Vector2(d + 70, d + 70));
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(d + 70, d + 70), new Vector2(0, -14));
        var back = UiBuilder.Image(table.Transform, "Wheel Back", SpriteFactory.Circle(256), Color.FromHex("#0B1736"), new Vector2(d + 10, d + 10));
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(d + 10, d + 10));

        var wheel = UiBuilder.Rect(table.Transform, "Wheel");
        wheel.Place(new Vector2(0.5f, 0.5f), new Vector2(d, d));

        var rim = UiBuilder.Image(table.Transform, "Wheel Rim", SpriteFactory.Ring(256, 10), UiTheme.Gold, new Vector2(d + 36, d + 36));
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(d + 36, d + 36));
        var hub = UiBuilder.Image(table.Transform, "Hub", SpriteFactory.Circle(128), UiTheme.NightBlue, new Vector2(110, 110));
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110));
        var hubRing = UiBuilder.Image(hub.Transform, "Hub Ring", SpriteFactory.Ring(128, 10), UiTheme.Gold, new Vector2(110, 110));
        hubRing.RaycastTarget = false;
        hubRing.RectTransform.Stretch();
        var star = UiBuilder.Icon(hub.Transform, IconKind.Star, 60, colored: true);
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60));
        return (table.SceneObject, wheel.SceneObject);
    }

    /// <summary>
    /// One piece: the whole wheel's square turned about its centre, with a wedge picture pointing
    /// up, the reward's icon and amount along the wedge, and a wedge trigger on a child.
    /// </summary>
    public static ObjectTemplate PieceTemplate() => new("Wheel Piece", parent =>
    {
        float d = WheelRadius * 2;
        var rt = UiBuilder.Rect(parent!, "Piece");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(d, d));
        var obj = rt.SceneObject;
        var background = obj.AddComponent<Image>(i => i.RaycastTarget = false);
        var icon = UiBuilder.Image(obj.Transform, "Reward Icon", null, null, new Vector2(96, 96));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, WheelRadius - 90));
        var amount = UiBuilder.Text(obj.Transform, "0", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Reward Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 56), new Vector2(0, WheelRadius - 180));
        amount.Effect = TextEffect.Outline;
        amount.EffectColor = new Color(0f, 0f, 0f, 0.5f);

        var area = UiBuilder.Rect(obj.Transform, "Hit Area");
        area.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        area.SceneObject.AddComponent<PolygonCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.SetPoints(WedgePoints(WheelRadius, 8));
        });
        obj.AddComponent<Piece>(p => { p.backgroundImage = background; p.rewardIcon = icon; p.rewardAmount = amount; });
        return obj;
    });

    /// <summary>The wheel centre and points along the arc of a 45-degree wedge pointing up (+Y).</summary>
    public static IEnumerable<Vector2> WedgePoints(float radius, int arcSteps)
    {
        yield return Vector2.Zero;
        for (int i = 0; i <= arcSteps; i++)
        {
            float a = (112.5f - 45f * i / arcSteps) * MathF.PI / 180f;
            yield return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
    }

    /// <summary>The knife: its pivot is the tip; a short trigger at the tip finds the piece it runs into.</summary>
    public static ObjectTemplate KnifeTemplate() => new("Knife", parent =>
    {
        var rt = UiBuilder.Rect(parent!, "Knife");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 200), Vector2.Zero, new Vector2(0.5f, 1f));
        var obj = rt.SceneObject;
        obj.AddComponent<Image>(i => { i.Sprite = KnifeHitArt.Knife(); i.RaycastTarget = false; });
        obj.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        obj.AddComponent<BoxCollider2D>(b => { b.IsTrigger = true; b.Size = new Vector2(16, 30); b.Offset = new Vector2(0, -15); });
        obj.AddComponent<Knife>(k => k.speed = KnifeSpeed);
        return obj;
    });
}
