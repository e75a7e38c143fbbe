/*
 * Assembles the claw machine: the cabinet with its colliders, the claw, buttons, wallet chips,
 * popup and the MiniGameController that runs the game. The Kinds table drives the wallet chips,
 * prize templates and profile elements, so they share one order. Parts refer to each other, so the
 * order in Build matters: the cabinet comes before the claw that hangs in it, the claw before the
 * buttons that steer it, and the controller after them, filled in one callback that ends with the
 * caller's tune. BuildCabinet sets the bounds in glass coordinates, with zero at the centre, and
 * PrizeTemplate makes the balls.
 */
using System.Numerics;
using ClawMachine;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>
/// The claw machine: a glass cabinet whose prizes are capsule balls under 2D physics, thrown in
/// from its two upper corners; a claw on a cable steered by two hold-down buttons (or the arrow
/// keys) and sent down by the pull button (or Space). Positions are canvas units; the cabinet's
/// inside is clipped so the cable never shows above it.
/// </summary>
public static class ClawMachineScene
{
    public const string Name = "ClawMachine";
    public const int PullCost = 10;
    public const int JumpForce = 150;
    /// <summary>
    /// Used for both the drawn size, 68 across, and the circle collider, so a ball touches where it
    /// appears to touch.
    /// </summary>
    public const float PrizeRadius = 34f;
    /// <summary>Where the cabinet's centre sits on the canvas (left of the controls).</summary>
    public static readonly Vector2 CabinetCentre = new(-130f, -60f);
    /// <summary>Half the inside of the glass: prizes stay within these bounds.</summary>
    public static readonly Vector2 InsideHalf = new(470f, 345f);
    /// <summary>
    /// Equal to -InsideHalf.Y, the lower edge of the glass; change both together, or prizes will
    /// rest above or below that edge.
    /// </summary>
    public const float FloorTop = -345f;
    public const float ClawStartY = 215f;
    /// <summary>
    /// Furthest the claw's centre may go to either side. With a head 240 wide, its edge then stands
    /// at 360, still 110 short of the wall at 470.
    /// </summary>
    public const int ClawLimit = 240;

    /// <summary>
    /// Each entry gives the controller's reward type, the currency art and the count limits; the
    /// four gem kinds have a minimum of 0, the others of 1. A new kind gets its chip and template
    /// from here, but its total text must also be assigned by hand in Build.
    /// </summary>
    private static readonly (MiniGameController.RewardEnum Type, Currency Art, int Min, int Max)[] Kinds =
    {
        (MiniGameController.RewardEnum.Gold, Currency.Gold, 1, 4),
        (MiniGameController.RewardEnum.Energy, Currency.Energy, 1, 2),
        (MiniGameController.RewardEnum.Gem1, Currency.Gem1, 0, 2),
        (MiniGameController.RewardEnum.Gem2, Currency.Gem2, 0, 2),
        (MiniGameController.RewardEnum.Gem3, Currency.Gem3, 0, 2),
        (MiniGameController.RewardEnum.Gem4, Currency.Gem4, 0, 2),
        (MiniGameController.RewardEnum.Life, Currency.Life, 1, 2),
        (MiniGameController.RewardEnum.Star, Currency.Star, 1, 2),
    };

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the scene; <paramref name="tune"/> may change the controller's fields before it wakes (tests, variants).</summary>
    public static MiniGameController Build(Scene scene, Action<MiniGameController>? tune)
    {
        // Measured in canvas units, where the glass is 690 high, hence the large number. The
        // setting is static, so it applies to 2D physics as a whole and not to this cabinet alone.
        Physics2D.Gravity = new Vector2(0f, -1400f);
        var canvas = StandaloneUi.GameCanvas("Claw Machine Canvas");
        var root = canvas.Transform;
        StandaloneUi.Background(root, "Claw Machine");
        var chips = StandaloneUi.WalletBar(root, Kinds.Select(k => k.Art));

        var (glass, container, spawnL, spawnR) = BuildCabinet(root);
        var claw = ClawBuilder.Build(glass, ClawStartY, ClawLimit);
        // The bed is drawn over the claw: closed hooks that reach under its top stay out of sight.
        glass.Find("Floor")!.SetAsLastSibling();

        var popup = StandaloneUi.Popup("Your catch", list: true);
        var confetti = StandaloneUi.Confetti(showsIcons: false);

        // The pull button needs a callback before the controller exists, and the controller needs
        // the button's cost text. The lambda captures the variable, not its value, so a later
        // click finds the controller assigned below; until then the null check makes a click do
        // nothing.
        MiniGameController? game = null;
        var (pull, cost) = StandaloneUi.PlayButton(root, "Pull", () => game?.PullReward());
        var (left, right) = MoveButtons(root, claw);
        // Set only now because the move buttons need the claw to be made, and the claw needs the
        // buttons.
        claw.pullButton = pull.SceneObject;
        claw.clawMoveButtonL = left;
        claw.clawMoveButtonR = right;
        StandaloneUi.Hint(root, "Hold ◀ ▶ or the arrow keys to steer the claw, then Pull (Space). Whatever it brings up is yours.");

        var controllerObject = new SceneObject("Claw Machine", root);
        game = controllerObject.AddComponent<MiniGameController>(g =>
        {
            g.clawController = claw;
            g.Rewards = Kinds.Select(k => new MultiDimensionalArray
            {
                rewardType = k.Type,
                rewardPrefab = PrizeTemplate(k.Art),
                icon = CurrencyArt.Icon(k.Art),
                minCount = k.Min,
                maxCount = k.Max,
            }).ToArray();
            g.pullCost = PullCost;
            g.jumpForce = JumpForce;
            g.rewardsContainer = container;
            g.popupPanel = popup.Panel;
            g.popupParent = popup.List;
            g.popupRewardItem = StandaloneUi.PopupItemTemplate((obj, icon, amount) =>
                obj.AddComponent<PopupRewardItem>(p => { p.rewardIcon = icon; p.rewardAmount = amount; }));
            g.spawnPositionL = spawnL;
            g.spawnPositionR = spawnR;
            g.pullCostText = cost;
            g.totalGoldText = StandaloneUi.AmountOf(chips, Currency.Gold);
            g.totalEnergyText = StandaloneUi.AmountOf(chips, Currency.Energy);
            g.totalGem1Text = StandaloneUi.AmountOf(chips, Currency.Gem1);
            g.totalGem2Text = StandaloneUi.AmountOf(chips, Currency.Gem2);
            g.totalGem3Text = StandaloneUi.AmountOf(chips, Currency.Gem3);
            g.totalGem4Text = StandaloneUi.AmountOf(chips, Currency.Gem4);
            g.totalLifeText = StandaloneUi.AmountOf(chips, Currency.Life);
            g.totalStarText = StandaloneUi.AmountOf(chips, Currency.Star);
            g.confetiEffect = confetti;
            // Runs after the assignments above, so whatever the caller sets here wins.
            tune?.Invoke(g);
        });
        popup.Claim.OnClick.AddListener(game.ClaimRewards);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        controllerObject.AddComponent<UIProfileController>(u => u.UIProfileElements = Kinds.Select(k => (SceneObject?)StandaloneUi.ElementOf(chips, k.Art)).ToArray());
        controllerObject.AddComponent<KeyShortcut>(k => { k.Target = pull; k.BlockedBy = popup.Panel.SceneObject; });
        controllerObject.AddComponent<ClawKeys>(k => { k.Claw = claw; k.Pull = pull; });
        return game;
    }

    /// <summary>The cabinet frame, the clipped glass with floor and walls, the prize container and the two spawn points.</summary>
    private static (Transform Glass, Transform Container, SceneObject SpawnL, SceneObject SpawnR) BuildCabinet(Transform root)
    {
        var frame = UiBuilder.Panel(root, "Cabinet", Color.FromHex("#0E1C40"));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), InsideHalf * 2 + new Vector2(70, 70), CabinetCentre);
        var rim = UiBuilder.Image(frame.Transform, "Cabinet Rim", SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 6), UiTheme.Gold);
        rim.Type = ImageType.Sliced;
        rim.PreserveAspect = false;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch(6, 6, 6, 6);

        var glass = UiBuilder.Rect(frame.Transform, "Glass");
        glass.Place(new Vector2(0.5f, 0.5f), InsideHalf * 2);
        glass.SceneObject.AddComponent<RectMask>();
        glass.SceneObject.AddComponent<Image>(i => { i.Sprite = SpriteFactory.Gradient(Color.FromHex("#2A4C9C"), Color.FromHex("#142A5E")); i.RaycastTarget = false; });
        var rail = UiBuilder.Image(glass.Transform, "Rail", SpriteFactory.RoundedRect(8), Color.FromHex("#90A4AE"), new Vector2(InsideHalf.X * 2 - 40, 16));
        rail.Type = ImageType.Sliced;
        rail.PreserveAspect = false;
        rail.RaycastTarget = false;
        rail.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(InsideHalf.X * 2 - 40, 16), new Vector2(0, InsideHalf.Y - 28));

        // Build looks this object up by the name "Floor" to reorder it, so renaming it here breaks
        // that lookup.
        var floor = UiBuilder.Image(glass.Transform, "Floor", SpriteFactory.Gradient(Color.FromHex("#0D1B3E"), Color.FromHex("#060D22")), null, new Vector2(InsideHalf.X * 2, 60));
        floor.PreserveAspect = false;
        floor.RaycastTarget = false;
        // The centre lies 100 under FloorTop because the box is 200 high, so its top face is
        // exactly at -345. The extra 200 in width carries it out to 570, the outer faces of the
        // walls, leaving no gap in the corners.
        floor.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(InsideHalf.X * 2 + 200, 200), new Vector2(0, FloorTop - 100));
        floor.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(InsideHalf.X * 2 + 200, 200); b.Friction = 0.6f; });
        Wall(glass.Transform, "Wall Left", -InsideHalf.X - 50);
        Wall(glass.Transform, "Wall Right", InsideHalf.X + 50);

        // A zero-size holder at the centre, so positions in it are glass coordinates. Being made
        // before the claw, it is also drawn behind it.
        var container = UiBuilder.Rect(glass.Transform, "Prizes");
        container.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        var spawnL = UiBuilder.Rect(glass.Transform, "Spawn Left");
        // At (-390, 235) a ball of radius 34 has 46 units free between it and the wall at -470;
        // the right point mirrors this.
        spawnL.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(-InsideHalf.X + 80, InsideHalf.Y - 110));
        var spawnR = UiBuilder.Rect(glass.Transform, "Spawn Right");
        spawnR.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(InsideHalf.X - 80, InsideHalf.Y - 110));
        return (glass.Transform, container.Transform, spawnL.SceneObject, spawnR.SceneObject);
    }

    /// <summary>
    /// x is the centre of a wall 100 thick, so at 520 the inner face falls on 470. The height of
    /// 1380 runs from -690 to 690, twice the reach of the glass, so a ball thrown above the visible
    /// top still meets the wall.
    /// </summary>
    private static void Wall(Transform glass, string name, float x)
    {
        var wall = UiBuilder.Rect(glass, name);
        wall.Place(new Vector2(0.5f, 0.5f), new Vector2(100, InsideHalf.Y * 4), new Vector2(x, 0));
        wall.SceneObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(100, InsideHalf.Y * 4));
    }

    /// <summary>The two hold-down buttons above the pull button.</summary>
    private static (SceneObject Left, SceneObject Right) MoveButtons(Transform root, ClawController claw)
    {
        // x places the button's right edge relative to the canvas's right side, so the left button
        // spans -460 to -290 and the right one -250 to -80, 40 apart.
        SceneObject Make(string name, IconKind icon, string direction, float x)
        {
            var button = UiBuilder.IconButton(root, icon, null, 170, UiTheme.PoliceBlue, name);
            button.RectTransform.Place(new Vector2(1, 0), new Vector2(170, 170), new Vector2(x, 270), new Vector2(1, 0));
            button.SceneObject.AddComponent<PointerHold>(h => { h.Down = () => claw.ControlButtons(direction); h.Up = claw.ControlButtonPointUp; });
            return button.SceneObject;
        }
        return (Make("Move Left", IconKind.ArrowLeft, ClawController.Left, -290), Make("Move Right", IconKind.ArrowRight, ClawController.Right, -80));
    }

    /// <summary>A capsule ball holding the currency's icon: a dynamic circle under 2D physics.</summary>
    internal static ObjectTemplate PrizeTemplate(Currency art) => new("Prize " + art, parent =>
    {
        var rt = UiBuilder.Rect(parent!, "Prize " + art);
        rt.SizeDelta = new Vector2(PrizeRadius * 2, PrizeRadius * 2);
        var obj = rt.SceneObject;
        var tint = CurrencyArt.Tint(art);
        obj.AddComponent<Image>(i => { i.Sprite = SpriteFactory.Circle(128); i.Color = new Color(tint.R * 0.55f, tint.G * 0.55f, tint.B * 0.55f, 0.95f); i.RaycastTarget = false; });
        var icon = UiBuilder.Image(obj.Transform, "Icon", CurrencyArt.Icon(art), null, new Vector2(54, 54));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(54, 54));
        var shine = UiBuilder.Image(obj.Transform, "Shine", SpriteFactory.Circle(64), new Color(1f, 1f, 1f, 0.35f), new Vector2(18, 18));
        shine.RaycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(18, 18), new Vector2(-15, 17));
        var ring = UiBuilder.Image(obj.Transform, "Ring", SpriteFactory.Ring(128, 8), new Color(1f, 1f, 1f, 0.55f), new Vector2(PrizeRadius * 2, PrizeRadius * 2));
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        // No body type is given, so the ball keeps the dynamic default, which lets gravity and the
        // kinematic claw move it.
        obj.AddComponent<Rigidbody2D>(b => { b.Mass = 1f; b.AngularDrag = 0.6f; });
        obj.AddComponent<CircleCollider2D>(c => { c.Radius = PrizeRadius; c.Friction = 0.5f; c.Bounciness = 0.15f; });
        obj.AddComponent<Reward>();
        return obj;
    });
}
