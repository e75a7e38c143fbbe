/*
 * Builds the slot machine scene in code and hands the finished parts to one MiniGameController,
 * which runs the game. Build creates the controller, then the reels, handle, cost label, pay table
 * and popup, and only after that fills the controller's fields and connects the buttons to its
 * methods. A single slot type array ties the parts together: its order is the row order on the
 * reels, its length sets the number of pay table rows, and the controller receives the same
 * instance. The private builders return what Build has to pass on and keep no state between calls.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SlotMachine;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>
/// The slot machine's scene: a cabinet with three reels of seven symbols behind a payline, a pull
/// handle and a spin button, the pay table, the wallet bar (coins and diamonds) and the reward popup.
/// </summary>
public static class SlotMachineScene
{
    public const string Name = MiniGameController.SceneName;

    /// <summary>
    /// The cabinet, handle, spin button and cost row are placed from this point. The button and
    /// cost row take only its X; their y of -360 is fixed and does not follow.
    /// </summary>
    private static readonly Vector2 CabinetCentre = new(-300, 10);
    /// <summary>
    /// Row each reel rests on at first, indexed by reel, so it needs one entry per reel, each from
    /// 0 to 6. BuildReel uses it both for the strip's offset and for Column.currentSlot; the two
    /// must agree, or the logical slot and the symbol on the payline differ from the start.
    /// </summary>
    private static readonly int[] StartRows = { 0, 3, 5 };
    /// <summary>
    /// Distance between reel centres: windows 250 wide at -290, 0 and 290 leave gaps of 40 and end
    /// at 415, inside the bay's half width of 430.
    /// </summary>
    private const float ReelPitch = 290f;

    public static void Build(Scene scene)
    {
        MiniGameServices.StartIfOpenedAlone();
        var frame = MiniGameFrame.Create("Slot Machine Canvas", "SLOT MACHINE");
        var panel = frame.Panel.Transform;
        var game = new SceneObject(nameof(MiniGameController)).AddComponent<MiniGameController>();
        var slotTypes = SlotTypes();

        var coins = frame.AddWalletChip("Coin", CurrencyArt.Gold, UiTheme.Gold);
        var diamonds = frame.AddWalletChip("Diamond", CurrencyArt.Diamond);
        frame.WalletBar.SceneObject.AddComponent<UIProfileController>(b => b.UIProfileElements = new[]
        {
            new UIProfileController.MultiDimensional { rewardType = UIProfileController.RewardEnum.Coin, UIElement = coins.Chip },
            new UIProfileController.MultiDimensional { rewardType = UIProfileController.RewardEnum.Diamond, UIElement = diamonds.Chip },
        });

        var reels = BuildCabinet(panel, slotTypes);
        var handle = BuildHandle(panel);
        var price = BuildCost(panel);
        var spin = MiniGameFrame.BigButton(panel, "SPIN", UiTheme.Gold, new Vector2(480, 130), IconKind.Play, "Spin Button");
        spin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 130), new Vector2(CabinetCentre.X + 170, -360));
        foreach (var t in spin.SceneObject.GetComponentsInChildren<Text>()) t.Color = UiTheme.NightBlue;
        // The child search also returns the button's own image, so the comparison leaves that one
        // out; without it the gold background would be recoloured along with the icon.
        foreach (var i in spin.SceneObject.GetComponentsInChildren<Image>()) if (i.SceneObject != spin.SceneObject) i.Color = UiTheme.NightBlue;
        var (table, rows) = BuildPayTable(panel, slotTypes.Length);

        var popup = RewardPopupView.Create(frame.Canvas.Transform, "THREE IN A ROW!", list: false);

        game.SlotTypes = slotTypes;
        game.showRewardListTable = true;
        game.rewardTablePanel = table;
        game.RewardListTable = rows;
        game.pullCost = 0;
        game.chanceRatio = 35;
        game.rows = reels;
        game.popupPanel = popup.Root.Transform;
        game.rewardTextPopup = popup.Amount;
        game.rewardImagePopup = popup.Icon;
        game.rewardIconGold = CurrencyArt.Gold;
        game.rewardIconDiamond = CurrencyArt.Diamond;
        game.rewardTextureGold = CurrencyArt.Gold.Texture;
        game.rewardTextureDiamond = CurrencyArt.Diamond.Texture;
        game.priceText = price;
        game.currentCoinsText = coins.Amount;
        game.currentDiamondsText = diamonds.Amount;
        game.pullButton = spin;
        game.pullHandle = handle;

        spin.OnClick.AddListener(game.CheckResults);
        handle.OnClick.AddListener(game.CheckResults);
        popup.Claim.OnClick.AddListener(game.ClaimReward);
        // Cancelling the popup goes through ClaimReward just as the Claim button does, so backing
        // out also claims the prize.
        popup.Back.OnCancelled.AddListener(game.ClaimReward);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        frame.Close.OnClick.AddListener(game.UnloadMiniGameWithAd);
        frame.Back.OnCancelled.AddListener(game.UnloadMiniGameWithAd);
    }

    /// <summary>Seven slot types, one per reel row; chances are ascending thresholds for guaranteed pulls.</summary>
    private static MultiDimensionalArray[] SlotTypes()
    {
        // Icons are matched to the table by index, so there must be at least seven; a shorter set
        // would make icons[i] fail while the scene is being built.
        var icons = SlotSymbolArt.All;
        (MiniGameController.RewardEnum Category, int Value, int Chance)[] table =
        {
            (MiniGameController.RewardEnum.Coin, 20, 29),
            (MiniGameController.RewardEnum.Coin, 40, 49),
            (MiniGameController.RewardEnum.Coin, 60, 64),
            (MiniGameController.RewardEnum.Coin, 100, 76),
            (MiniGameController.RewardEnum.Diamond, 2, 86),
            (MiniGameController.RewardEnum.Coin, 250, 94),
            (MiniGameController.RewardEnum.Diamond, 5, 99),
        };
        // Position matters: entry i becomes reel row i and, as a threshold, its chance counts from
        // the one before. The third entry's 64 follows 49, a step of 15, so raising 49 narrows the
        // third step and widens the second.
        return table.Select((e, i) => new MultiDimensionalArray
        {
            rewardCategory = e.Category,
            rewardValue = e.Value,
            rewardChance = e.Chance,
            slotIcon = icons[i],
        }).ToArray();
    }

    /// <summary>
    /// Creates the parts from back to front, since later siblings are drawn over earlier ones; the
    /// payline and arrows come last so that they lie over the reels. Returns the reels from left to
    /// right, the order in which the controller gets them.
    /// </summary>
    private static Column[] BuildCabinet(Transform panel, MultiDimensionalArray[] slotTypes)
    {
        var shadow = UiBuilder.Image(panel, "Cabinet Shadow", SpriteFactory.SoftShadow(40, 24), new Color(0, 0, 0, 0.6f));
        shadow.Type = ImageType.Sliced;
        shadow.PreserveAspect = false;
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 600), CabinetCentre + new Vector2(8, -14));
        var cabinet = UiBuilder.Image(panel, "Cabinet", SpriteFactory.RoundedRect(40), null);
        cabinet.Type = ImageType.Sliced;
        cabinet.PreserveAspect = false;
        cabinet.Sprite = SpriteFactory.RoundedRect(40);
        cabinet.Color = Hex("#B71C1C");
        cabinet.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 560), CabinetCentre);
        var sheen = UiBuilder.Image(cabinet.Transform, "Sheen", SpriteFactory.Gradient(new Color(1, 1, 1, 0.22f), new Color(1, 1, 1, 0f)));
        sheen.PreserveAspect = false;
        sheen.RaycastTarget = false;
        sheen.RectTransform.Stretch(20, 280, 20, 12);
        var trim = UiBuilder.Image(cabinet.Transform, "Trim", SpriteFactory.RoundedOutline(40, 8), UiTheme.Gold);
        trim.Type = ImageType.Sliced;
        trim.PreserveAspect = false;
        trim.RaycastTarget = false;
        trim.RectTransform.Stretch();

        var bay = UiBuilder.Image(cabinet.Transform, "Reel Bay", SpriteFactory.RoundedRect(24), Hex("#2B0505"));
        bay.Type = ImageType.Sliced;
        bay.PreserveAspect = false;
        bay.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 470), Vector2.Zero);

        var reels = new Column[3];
        for (int k = 0; k < reels.Length; k++) reels[k] = BuildReel(bay.Transform, k, slotTypes);

        var line = UiBuilder.Image(bay.Transform, "Payline", null, UiTheme.Gold.WithAlpha(0.85f), new Vector2(840, 6));
        line.RaycastTarget = false;
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 6), Vector2.Zero);
        foreach (float side in new[] { -1f, 1f })
        {
            var arrow = UiBuilder.Icon(bay.Transform, side < 0 ? IconKind.ArrowRight : IconKind.ArrowLeft, 56, UiTheme.Gold);
            arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(side * 452, 0));
        }
        return reels;
    }

    /// <summary>A reel window with its strip: row r's symbol 150 units above row r-1's, plus the neighbours the wrap from row 6 to row 0 shows.</summary>
    private static Column BuildReel(Transform bay, int k, MultiDimensionalArray[] slotTypes)
    {
        var window = UiBuilder.Image(bay, "Reel " + (k + 1), SpriteFactory.RoundedRect(18), Hex("#FBF6EA"));
        window.Type = ImageType.Sliced;
        window.PreserveAspect = false;
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 430), new Vector2((k - 1) * ReelPitch, 0));
        // Clips the strip to the window's 430 units of height. With rows 150 apart and symbols 136
        // high, the neighbours at 150 reach 218 and lose 3 units at the edge of 215, while rows at
        // 300 start at 232 and stay hidden.
        window.SceneObject.AddComponent<RectMask>();

        float pitch = Column.yValuePerRow;
        var strip = UiBuilder.Rect(window.Transform, "Strip");
        // Lowers the strip by the starting row so that this row lands on the payline. For the
        // second reel, row 3 is at 450 in the strip and the strip at -450, which puts the symbol
        // at 0.
        strip.Place(new Vector2(0.5f, 0.5f), new Vector2(250, pitch), new Vector2(0, -pitch * StartRows[k]));
        var images = new Image?[slotTypes.Length];
        for (int r = 0; r < slotTypes.Length; r++) images[r] = Symbol(strip.Transform, "Row " + r, r * pitch, null);
        // The two extra symbols get their icons at once because they are not in the images array.
        // Resting on row 0, the window shows the last type below it at -150; on row 6 the strip is
        // at -900, so the copy of type 0 at 1050 appears at 150.
        Symbol(strip.Transform, "Wrap Below", -pitch, slotTypes[^1].slotIcon);
        Symbol(strip.Transform, "Wrap Above", slotTypes.Length * pitch, slotTypes[0].slotIcon);

        foreach (var (name, top) in new[] { ("Shade Top", true), ("Shade Bottom", false) })
        {
            var dark = new Color(0.1f, 0.02f, 0.02f, 0.55f);
            var clear = dark.WithAlpha(0f);
            var shade = UiBuilder.Image(window.Transform, name, SpriteFactory.Gradient(top ? dark : clear, top ? clear : dark), null);
            shade.PreserveAspect = false;
            shade.RaycastTarget = false;
            shade.RectTransform.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(250, 110), Vector2.Zero, new Vector2(0.5f, top ? 1f : 0f));
        }

        return strip.SceneObject.AddComponent<Column>(c =>
        {
            c.rowImages = images;
            c.currentSlot = StartRows[k];
            // The limits rise by seven per reel: 7 to 14, 14 to 21, 21 to 28. The ranges meet only
            // at their ends, so a count within them is never lower than that of the reel to the
            // left. Seven equals the number of slot types, one full turn, but is written out and
            // does not follow the array's length.
            c.minShiftCount = 7 * (k + 1);
            c.maxShiftCount = 7 * (k + 2);
        });
    }

    private static Image Symbol(Transform strip, string name, float y, Sprite? sprite)
    {
        var image = UiBuilder.Image(strip, name, sprite, null, new Vector2(136, 136));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(136, 136), new Vector2(0, y));
        return image;
    }

    /// <summary>
    /// Builds the lever from a root rectangle that carries the button, with decoration anchored to
    /// its ends: socket and stick at the bottom, knob at the top. The root's centre lies at (240,
    /// 50), so its left edge at 180 clears the cabinet's right edge at 160.
    /// </summary>
    private static Button BuildHandle(Transform panel)
    {
        var rt = UiBuilder.Rect(panel, "Pull Handle");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 440), CabinetCentre + new Vector2(540, 40));
        // Invisible but needed: the socket, stick, knob and shine all ignore raycasts, so this
        // clear image is what catches presses over the full 120 by 440 area.
        var hit = rt.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var socket = UiBuilder.Image(rt.Transform, "Socket", SpriteFactory.RoundedRect(20), Hex("#7F0000"), new Vector2(70, 130));
        socket.Type = ImageType.Sliced;
        socket.PreserveAspect = false;
        socket.RaycastTarget = false;
        socket.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(70, 130), new Vector2(-20, 40), new Vector2(0.5f, 0f));
        var stick = UiBuilder.Image(rt.Transform, "Stick", SpriteFactory.RoundedRect(12), Hex("#CFD8DC"), new Vector2(26, 300));
        stick.Type = ImageType.Sliced;
        stick.PreserveAspect = false;
        stick.RaycastTarget = false;
        stick.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(26, 300), new Vector2(0, 100), new Vector2(0.5f, 0f));
        var knob = UiBuilder.Image(rt.Transform, "Knob", SpriteFactory.Circle(128), UiTheme.SirenRed, new Vector2(100, 100));
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(100, 100), new Vector2(0, 0), new Vector2(0.5f, 1f));
        var shine = UiBuilder.Image(knob.Transform, "Shine", SpriteFactory.Circle(64), new Color(1, 1, 1, 0.6f), new Vector2(30, 30));
        shine.RaycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-18, 18));
        // The button sits on the root but shows its state on the knob, since the root's own image
        // is transparent.
        var button = rt.SceneObject.AddComponent<Button>(b => b.TargetGraphic = knob);
        _ = hit;
        return button;
    }

    private static Text BuildCost(Transform panel)
    {
        var label = UiBuilder.Text(panel, "SPIN COST", UiTheme.BodySize, TextAnchor.MiddleRight, UiTheme.OffWhite, "Spin Cost Label");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(280, 70), new Vector2(CabinetCentre.X - 330, -360));
        var coin = UiBuilder.Image(panel, "Spin Cost Icon", CurrencyArt.Gold, null, new Vector2(60, 60));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(CabinetCentre.X - 150, -360));
        var cost = UiBuilder.Text(panel, "0", UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.Gold, "Spin Cost");
        cost.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 70), new Vector2(CabinetCentre.X - 40, -360));
        return cost;
    }

    /// <summary>The pay table, hidden until the machine fills it: a row per slot type.</summary>
    private static (SceneObject Panel, RewarTable[] Rows) BuildPayTable(Transform panel, int count)
    {
        var card = UiBuilder.Panel(panel, "Pay Table", MiniGameFrame.ChipColor, shadow: false, active: false);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 720), new Vector2(560, -50));
        var title = UiBuilder.Text(card.Transform, "PAY TABLE", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.Gold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(500, 60), new Vector2(0, -14), new Vector2(0.5f, 1f));
        var rows = new RewarTable[count];
        const float rowHeight = 88f;
        for (int i = 0; i < count; i++)
        {
            var row = UiBuilder.Rect(card.Transform, "Row " + (i + 1));
            // Rows hang from the card's top, 88 apart and 80 high. The seventh starts at -612 and
            // ends at -692, inside the 720 high card; an eighth would end at -780 and run out of
            // it.
            row.Place(new Vector2(0.5f, 1f), new Vector2(520, rowHeight - 8), new Vector2(0, -84 - i * rowHeight), new Vector2(0.5f, 1f));
            if (i % 2 == 0)
            {
                row.SceneObject.AddComponent<Image>(b =>
                {
                    b.Sprite = SpriteFactory.RoundedRect(16);
                    b.Type = ImageType.Sliced;
                    b.Color = new Color(1, 1, 1, 0.06f);
                    b.RaycastTarget = false;
                });
            }
            var images = new Image?[3];
            for (int k = 0; k < 3; k++)
            {
                var img = UiBuilder.Image(row.Transform, "Symbol " + (k + 1), null, null, new Vector2(68, 68));
                img.RaycastTarget = false;
                img.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(68, 68), new Vector2(20 + k * 74, 0), new Vector2(0f, 0.5f));
                images[k] = img;
            }
            var text = UiBuilder.Text(row.Transform, "=0", UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Prize");
            text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(170, 70), new Vector2(262, 0), new Vector2(0f, 0.5f));
            var currency = UiBuilder.Image(row.Transform, "Currency", null, null, new Vector2(60, 60));
            currency.RaycastTarget = false;
            currency.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-20, 0), new Vector2(1f, 0.5f));
            // Sprites are still empty and the text still reads "=0" when the rows are handed over;
            // these references are how the controller reaches them.
            rows[i] = new RewarTable { rewardImages = images, rewardText = text, rewardCurrencyIcon = currency };
        }
        return (card.SceneObject, rows);
    }
}
