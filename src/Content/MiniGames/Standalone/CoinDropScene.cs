using System.Numerics;
using DropGame;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>
/// The coin drop: a coin sweeps along the top of a board of pegs (2D physics, static circles)
/// above five reward slots; the Drop button (or Space) lets it fall. Each slot has a trigger
/// tagged "Slot01" to "Slot05" and a reward display that flies up when the coin lands in it.
/// Positions are canvas units; the coin container sits at the board's floor.
/// </summary>
public static class CoinDropScene
{
    public const string Name = "CoinDrop";
    public const int DropCost = 20;
    public const int SweepLimit = 300;
    public const float BoardHalfWidth = 360f;
    /// <summary>The board's floor on the canvas; the coin sweeps 780 units above it.</summary>
    public static readonly Vector2 FloorCentre = new(-130f, -460f);
    public const float CoinRadius = 26f;
    public const float PegRadius = 11f;
    public const float SlotWallHeight = 150f;

    private static readonly (MiniGameController.RewardEnum Type, int Amount, Currency Art)[] Slots =
    {
        (MiniGameController.RewardEnum.Gold, 40, Currency.Gold),
        (MiniGameController.RewardEnum.Energy, 10, Currency.Energy),
        (MiniGameController.RewardEnum.Gold, 150, Currency.Gold),
        (MiniGameController.RewardEnum.Gem1, 3, Currency.Gem1),
        (MiniGameController.RewardEnum.Money, 50, Currency.Money),
    };

    private static readonly (UIProfileController.RewardEnum Bar, Currency Art)[] BarCurrencies =
    {
        (UIProfileController.RewardEnum.Gold, Currency.Gold),
        (UIProfileController.RewardEnum.Energy, Currency.Energy),
        (UIProfileController.RewardEnum.Gem1, Currency.Gem1),
        (UIProfileController.RewardEnum.Gem2, Currency.Gem2),
        (UIProfileController.RewardEnum.Gem3, Currency.Gem3),
        (UIProfileController.RewardEnum.Gem4, Currency.Gem4),
        (UIProfileController.RewardEnum.Money, Currency.Money),
    };

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the scene; <paramref name="tune"/> may change the controller's fields before it wakes (tests, variants).</summary>
    public static MiniGameController Build(Scene scene, Action<MiniGameController>? tune)
    {
        Physics2D.Gravity = new Vector2(0f, -1200f);
        var canvas = StandaloneUi.GameCanvas("Coin Drop Canvas");
        var root = canvas.Transform;
        StandaloneUi.Background(root, "Coin Drop");
        var chips = StandaloneUi.WalletBar(root, BarCurrencies.Select(b => b.Art));
        foreach (var chip in chips) chip.Element.SetActive(false);

        var board = CoinBoard.Build(root, FloorCentre, BoardHalfWidth, PegRadius, SlotWallHeight);

        var popup = StandaloneUi.Popup("Coin landed!", list: false);
        var confetti = StandaloneUi.Confetti(showsIcons: true);

        MiniGameController? game = null;
        var (drop, cost) = StandaloneUi.PlayButton(root, "Drop", () => game?.DropCoin());
        // The game enables it once the slot rewards are shown.
        drop.Interactable = false;
        StandaloneUi.Hint(root, "Drop (Space) lets the sweeping coin fall through the pegs. The slot it lands in pays.");

        var controllerObject = new SceneObject("Coin Drop", root);
        game = controllerObject.AddComponent<MiniGameController>(g =>
        {
            g.RewardSlots = Slots.Select(s => new MultiDimensionalArray
            {
                rewardType = s.Type,
                rewardPrefab = SlotDisplayTemplate(s.Art),
                icon = CurrencyArt.Icon(s.Art),
                confetiIcon = CurrencyArt.Confetti(s.Art),
                rewardAmount = s.Amount,
            }).ToArray();
            g.rewardSpawnPosition = board.DisplayPlaces;
            g.coinObjectPrefab = CoinTemplate();
            g.minXLimit = -SweepLimit;
            g.maxXLimit = SweepLimit;
            g.dropCost = DropCost;
            g.popupPanel = popup.Panel;
            g.rewardIcon = popup.Icon;
            g.rewardAmount = popup.Amount;
            g.coinContainer = board.CoinContainer;
            g.dropButton = drop;
            g.dropCostText = cost;
            g.totalGoldText = StandaloneUi.AmountOf(chips, Currency.Gold);
            g.totalEnergyText = StandaloneUi.AmountOf(chips, Currency.Energy);
            g.totalGem1Text = StandaloneUi.AmountOf(chips, Currency.Gem1);
            g.totalGem2Text = StandaloneUi.AmountOf(chips, Currency.Gem2);
            g.totalGem3Text = StandaloneUi.AmountOf(chips, Currency.Gem3);
            g.totalGem4Text = StandaloneUi.AmountOf(chips, Currency.Gem4);
            g.totalMoneyText = StandaloneUi.AmountOf(chips, Currency.Money);
            g.confetiEffect = confetti;
            tune?.Invoke(g);
        });
        popup.Claim.OnClick.AddListener(game.ClaimReward);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        controllerObject.AddComponent<UIProfileController>(u => u.UIProfileElements = BarCurrencies
            .Select(b => new UIProfileController.MultiDimensional { rewardType = b.Bar, UIElement = StandaloneUi.ElementOf(chips, b.Art) }).ToArray());
        controllerObject.AddComponent<KeyShortcut>(k => { k.Target = drop; k.BlockedBy = popup.Panel.SceneObject; });
        return game;
    }

    /// <summary>A slot's reward display: icon over amount, flying up and fading while its reward is offered.</summary>
    internal static ObjectTemplate SlotDisplayTemplate(Currency art) => new("Slot Reward " + art, parent =>
    {
        var rt = UiBuilder.Rect(parent!, "Slot Reward");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130));
        var obj = rt.SceneObject;
        obj.AddComponent<CanvasGroup>();
        var icon = UiBuilder.Image(obj.Transform, "Icon", CurrencyArt.Icon(art), null, new Vector2(72, 72));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(72, 72), new Vector2(0, -4));
        var amount = UiBuilder.Text(obj.Transform, "0", UiTheme.CaptionSize + 6, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(130, 48), new Vector2(0, 4));
        amount.Effect = TextEffect.Shadow;
        obj.AddComponent<DropGame.Reward>(r => r.rewardAmountText = amount);
        obj.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Idle", new PulseMotion(0.04f, 1.6f));
            a.AddState("Fly", new FlyUpMotion(170f, 0.8f));
            a.AddTransition("Idle", "Fly").WhenTrue(MiniGameController.FlyAnimParameter);
            a.AddTransition("Fly", "Idle").WhenFalse(MiniGameController.FlyAnimParameter);
        });
        return obj;
    });

    /// <summary>The coin: a kinematic body until the drop, a solid circle that bounces off the pegs and a trigger that finds the slots.</summary>
    public static ObjectTemplate CoinTemplate() => new("Coin", parent =>
    {
        var rt = UiBuilder.Rect(parent!, "Coin");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(CoinRadius * 2, CoinRadius * 2));
        var obj = rt.SceneObject;
        obj.AddComponent<Image>(i => { i.Sprite = CurrencyArt.Icon(Currency.Gold); i.RaycastTarget = false; });
        obj.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.ContinuousCollision = true; b.AngularDrag = 0.3f; });
        obj.AddComponent<CircleCollider2D>(c => { c.Radius = CoinRadius; c.Bounciness = 0.35f; c.Friction = 0.2f; });
        var sensor = new SceneObject("Coin Sensor", obj.Transform);
        RectTransform.Of(sensor);
        sensor.AddComponent<CircleCollider2D>(c => { c.Radius = CoinRadius - 2; c.IsTrigger = true; });
        obj.AddComponent<CoinObject>();
        return obj;
    });
}
