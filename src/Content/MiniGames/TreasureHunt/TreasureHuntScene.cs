/*
 * Assembles the mini-game's objects in code and hands them to one MiniGameController, which
 * receives all the taps. Build creates the frame and the controller first, then the chips, board,
 * key stock, popup and confetti, then assigns them to the controller's fields and finally connects
 * the buttons. The helpers return the pieces Build needs and keep nothing themselves; the static
 * fields hold only layout values and the starting key count. The two ObjectTemplates are recipes:
 * their lambdas make a loot box or a popup item each time a template is instantiated, not while
 * Build runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TreasureHunt;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>
/// The treasure hunt's scene: a board of nine loot boxes, the key stock with its add button and
/// notices, the wallet bar of the currencies hidden on the board, and the result popup listing the
/// finds, with confetti at the claim.
/// </summary>
public static class TreasureHuntScene
{
    /// <summary>
    /// Taken from the controller's constant, so the scene and the controller cannot drift apart on
    /// the name.
    /// </summary>
    public const string Name = MiniGameController.SceneName;

    private static readonly Vector2 BoardCentre = new(-300, -110);
    /// <summary>
    /// Smaller than Pitch, which leaves gaps of 22 across (262 - 240) and 16 down (204 - 188)
    /// between neighbouring tiles.
    /// </summary>
    private static readonly Vector2 PlaceSize = new(240, 188);
    private static readonly Vector2 Pitch = new(262, 204);
    private const int StartingKeys = 3;

    /// <summary>
    /// Needs the order it has: BuildBoard captures the controller in its tap handlers, and the
    /// field assignments need the finished pieces.
    /// </summary>
    public static void Build(Scene scene)
    {
        MiniGameServices.StartIfOpenedAlone();
        var frame = MiniGameFrame.Create("Treasure Hunt Canvas", "TREASURE HUNT", walletBelowTitle: true);
        var panel = frame.Panel.Transform;
        // Added before its fields have values; they are filled further down, once the objects they
        // point to exist.
        var game = new SceneObject(nameof(MiniGameController)).AddComponent<MiniGameController>();
        var rewards = Rewards();

        // Keyed by currency so that one set of chips serves both the UIProfileController's list
        // and the controller's total texts below.
        var chips = new Dictionary<UIProfileController.RewardEnum, (SceneObject Chip, Text Amount)>();
        foreach (var currency in Enum.GetValues<UIProfileController.RewardEnum>())
        {
            // None is no currency and gets no chip; every other enum value does, which the lookups
            // by key further down rely on.
            if (currency == UIProfileController.RewardEnum.None) continue;
            var color = currency is UIProfileController.RewardEnum.Gold or UIProfileController.RewardEnum.Money ? UiTheme.Gold : (Color?)null;
            // The cast carries only the number from one enum to the other, so a chip shows the
            // right icon only while both enums give a currency the same value. A number IconOf
            // doesn't list falls through to the money icon.
            chips[currency] = frame.AddWalletChip(currency.ToString(), IconOf((MiniGameController.RewardEnum)(int)currency), color, 200f);
        }
        // Pairs each currency with its chip object, not its text; the texts go to the controller
        // instead.
        frame.WalletBar.SceneObject.AddComponent<UIProfileController>(b => b.UIProfileElements = chips
            .Select(c => new UIProfileController.MultiDimensional { rewardType = c.Key, UIElement = c.Value.Chip }).ToArray());

        var places = BuildBoard(panel, game);
        var keys = BuildKeyStock(panel);
        // Asking for the list form is what lets popup.List be used below without a null check.
        var popup = RewardPopupView.Create(frame.Canvas.Transform, "TREASURE FOUND!", list: true);
        var confetti = MiniGameConfetti.Create(frame.Canvas.Transform);

        game.LootboxRewards = rewards;
        game.lootboxPrefab = LootboxTemplate();
        game.lootboxContainers = places;
        game.keyCount = StartingKeys;
        game.popupPanel = popup.Root.Transform;
        game.popupParent = popup.List!.Transform;
        // Each item gets its own icon and text from CreateListItem, and PopupRewardItem keeps the
        // references so they can be filled per reward.
        game.popupRewardItem = new ObjectTemplate("Popup Reward Item", parent =>
        {
            var obj = RewardPopupView.CreateListItem(parent, out var icon, out var amount);
            obj.AddComponent<PopupRewardItem>(i => { i.rewardIcon = icon; i.rewardAmount = amount; });
            return obj;
        });
        game.keyObject = keys.Key;
        game.noMoreKeyLabel = keys.Label;
        game.noMoreKeyText = keys.Notice;
        game.keyCountText = keys.Count;
        game.totalGoldText = chips[UIProfileController.RewardEnum.Gold].Amount;
        game.totalEnergyText = chips[UIProfileController.RewardEnum.Energy].Amount;
        game.totalLifeText = chips[UIProfileController.RewardEnum.Life].Amount;
        game.totalGem1Text = chips[UIProfileController.RewardEnum.Gem1].Amount;
        game.totalGem2Text = chips[UIProfileController.RewardEnum.Gem2].Amount;
        game.totalGem3Text = chips[UIProfileController.RewardEnum.Gem3].Amount;
        game.totalGem4Text = chips[UIProfileController.RewardEnum.Gem4].Amount;
        game.totalMoneyText = chips[UIProfileController.RewardEnum.Money].Amount;
        game.confetiEffect = confetti;

        keys.Add.OnClick.AddListener(game.AddKey);
        popup.Claim.OnClick.AddListener(game.ClaimRewards);
        // Cancelling the popup runs the same method as the Claim button, so backing out claims the
        // finds instead of dropping them.
        popup.Back.OnCancelled.AddListener(game.ClaimRewards);
        popup.Double.OnClick.AddListener(game.CallRewardedAd);
        frame.Close.OnClick.AddListener(game.UnloadMiniGameWithAd);
        // Back on the frame likewise does what its Close button does, so both ways out go through
        // the same unload call.
        frame.Back.OnCancelled.AddListener(game.UnloadMiniGameWithAd);
    }

    /// <summary>Nine rewards, one per box.</summary>
    private static MultiDimensionalRewards[] Rewards()
    {
        (MiniGameController.RewardEnum Type, int Amount)[] table =
        {
            (MiniGameController.RewardEnum.Gold, 20),
            (MiniGameController.RewardEnum.Gold, 30),
            (MiniGameController.RewardEnum.Energy, 3),
            (MiniGameController.RewardEnum.Life, 1),
            (MiniGameController.RewardEnum.Gem1, 2),
            (MiniGameController.RewardEnum.Gem2, 2),
            (MiniGameController.RewardEnum.Money, 100),
            (MiniGameController.RewardEnum.Money, 50),
            (MiniGameController.RewardEnum.Gold, 10),
        };
        // Turns each row into a reward with its icon already looked up. Rows may repeat a
        // currency: gold appears as 20, 30 and 10, 60 in total over three boxes. The row count has
        // to stay equal to the nine places in BuildBoard for each box to have one reward.
        return table.Select(e => new MultiDimensionalRewards { rewardType = e.Type, rewardAmount = e.Amount, icon = IconOf(e.Type) }).ToArray();
    }

    /// <summary>
    /// Serves both the rewards and the wallet chips. Money has no arm of its own: it takes the
    /// default, as would None or a value added later.
    /// </summary>
    private static Sprite IconOf(MiniGameController.RewardEnum type) => type switch
    {
        MiniGameController.RewardEnum.Gold => CurrencyArt.Gold,
        MiniGameController.RewardEnum.Energy => CurrencyArt.Energy,
        MiniGameController.RewardEnum.Life => CurrencyArt.Life,
        MiniGameController.RewardEnum.Gem1 => CurrencyArt.Gem1,
        MiniGameController.RewardEnum.Gem2 => CurrencyArt.Gem2,
        MiniGameController.RewardEnum.Gem3 => CurrencyArt.Gem3,
        MiniGameController.RewardEnum.Gem4 => CurrencyArt.Gem4,
        _ => CurrencyArt.Money,
    };

    /// <summary>Nine places: each a tile that takes the tap and holds the box, and over it the frame shown once its box is opened.</summary>
    private static Transform[] BuildBoard(Transform panel, MiniGameController game)
    {
        // The array's length drives the loop, but the column and row arithmetic below assumes
        // three columns.
        var places = new Transform[9];
        for (int i = 0; i < places.Length; i++)
        {
            int col = i % 3, row = i / 3;
            var slot = UiBuilder.Rect(panel, "Slot " + (i + 1));
            // Column and row run from 0 to 2 and are shifted to -1..1 around BoardCentre, with the
            // row flipped so that index 0 is at the top left. Index 0 gives (-562, 94), index 4
            // the centre (-300, -110) and index 8 (-38, -314).
            slot.Place(new Vector2(0.5f, 0.5f), PlaceSize, BoardCentre + new Vector2((col - 1) * Pitch.X, (1 - row) * Pitch.Y));

            var place = UiBuilder.Rect(slot.Transform, "Box Place " + (i + 1));
            place.Stretch();
            var tile = place.SceneObject.AddComponent<Image>(t =>
            {
                t.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
                t.Type = ImageType.Sliced;
                t.Color = MiniGameFrame.ChipColor;
            });
            // A copy per pass: the lambda would otherwise capture the loop variable itself, and
            // every tile would report 9 after the loop ends.
            int index = i;
            var button = place.SceneObject.AddComponent<Button>(b => b.TargetGraphic = tile);
            button.OnClick.AddListener(() => game.LootboxSelected(index));

            // Added after the place, so it draws over the tile and over the box put inside it.
            var opened = UiBuilder.Image(slot.Transform, "Opened", ChestArt.OpenedFrame, null);
            opened.PreserveAspect = false;
            // The frame covers the tile, so it must let taps through to the button beneath.
            opened.RaycastTarget = false;
            // Negative insets push it 6 beyond each edge, to 252 by 200, which still fits within
            // the pitch of 262 by 204.
            opened.RectTransform.Stretch(-6, -6, -6, -6);
            opened.SceneObject.SetActive(false);
            // Hands out the inner place, not the slot, so a box parented here stays below the
            // Opened frame.
            places[i] = place.Transform;
        }
        return places;
    }

    /// <summary>One closed box; opening shows the open chest with the reward's icon and amount.</summary>
    private static ObjectTemplate LootboxTemplate() => new("Loot Box", parent =>
    {
        // A parent is required; the box is sized from it, 8 in from each side, giving 224 by 172
        // in a tile of 240 by 188.
        var rt = UiBuilder.Rect(parent!, "Loot Box");
        rt.Stretch(8, 8, 8, 8);
        var obj = rt.SceneObject;
        var chest = UiBuilder.Image(obj.Transform, "Chest", ChestArt.Closed, null);
        // The chest, icon and text all lie over the tile; the images ignore raycasts so the tap
        // reaches the tile's button.
        chest.RaycastTarget = false;
        chest.PreserveAspect = true;
        chest.RectTransform.Stretch(10, 0, 10, 0);
        var icon = UiBuilder.Image(obj.Transform, "Reward Icon", null, null, new Vector2(96, 96));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 34));
        icon.SceneObject.SetActive(false);
        var amount = UiBuilder.Text(obj.Transform, "0", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Reward Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200, 56), new Vector2(0, 16), new Vector2(0.5f, 0f));
        amount.Effect = TextEffect.Outline;
        amount.EffectColor = new Color(0, 0, 0, 0.85f);
        amount.SceneObject.SetActive(false);
        // The references are set while the component is being added, so Lootbox need not search
        // for its children.
        obj.AddComponent<Lootbox>(l => { l.rewardImage = icon; l.rewardText = amount; l.background = chest; });
        obj.AddComponent<Animator>(a =>
        {
            // Unscaled time keeps the animation moving even when the game's time scale is zero.
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Closed");
            // No transition leads here from Closed, so the state has to be entered by its name,
            // Lootbox.OpenState. The motion receives the icon and amount objects, both hidden
            // above.
            a.AddState(Lootbox.OpenState, new ChestOpenMotion(chest, ChestArt.Open, icon.SceneObject, amount.SceneObject));
        });
        return obj;
    });

    /// <summary>
    /// Builds the card to the right of the board and returns the parts the controller drives. The
    /// two messages come back as SceneObjects because they are switched on and off, the count as
    /// Text because its number changes.
    /// </summary>
    private static (SceneObject Key, Text Count, Button Add, SceneObject Label, SceneObject Notice) BuildKeyStock(Transform panel)
    {
        var card = UiBuilder.Panel(panel, "Key Stock", MiniGameFrame.ChipColor, shadow: false);
        // Spans x from 300 to 820, clear of the board, whose last column ends at 82 (-300 + 262 +
        // 120).
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 620), new Vector2(560, -95));
        var outline = UiBuilder.Image(card.Transform, "Frame", SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 4), UiTheme.Gold.WithAlpha(0.8f));
        outline.Type = ImageType.Sliced;
        outline.PreserveAspect = false;
        outline.RaycastTarget = false;
        outline.RectTransform.Stretch();
        var title = UiBuilder.Text(card.Transform, "KEYS", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.Gold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480, 60), new Vector2(0, -16), new Vector2(0.5f, 1f));

        var key = UiBuilder.Image(card.Transform, "Key", CurrencyArt.Key, null, new Vector2(180, 180));
        key.RaycastTarget = false;
        key.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180, 180), new Vector2(-70, -84), new Vector2(0.5f, 1f));
        key.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Idle");
            a.AddState("Used", new WobbleMotion(28f, 0.22f));
            // One parameter drives both directions: the key wobbles while it is true and returns
            // to Idle only when it is set back to false.
            a.AddTransition("Idle", "Used").WhenTrue(MiniGameController.KeyUsedParameter);
            a.AddTransition("Used", "Idle").WhenFalse(MiniGameController.KeyUsedParameter);
        });
        // Key, "x" and count sit edge to edge: -160 to 20, 20 to 60 and 60 to 220 from the card's
        // middle. Widening one means moving the others.
        var times = UiBuilder.Text(card.Transform, "x", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Times");
        times.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(40, 80), new Vector2(40, -134), new Vector2(0.5f, 1f));
        var count = UiBuilder.Text(card.Transform, "0", UiTheme.TitleSize * 1.2f, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Key Count");
        count.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(160, 110), new Vector2(140, -120), new Vector2(0.5f, 1f));
        count.Effect = TextEffect.Shadow;

        var notice = UiBuilder.Text(card.Transform, "No keys left!", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.SirenRed, "No More Key Text");
        notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 64), new Vector2(0, 14));
        notice.Effect = TextEffect.Shadow;
        // Notice and label both start hidden, and they are separate objects so each can be shown
        // on its own.
        notice.SceneObject.SetActive(false);
        var label = UiBuilder.Text(card.Transform, "Add keys to open more boxes", UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.Gold, "No More Key Label");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 50), new Vector2(0, -46));
        label.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Pulse", new PulseMotion(0.06f, 1f));
        });
        label.SceneObject.SetActive(false);

        var add = MiniGameFrame.BigButton(card.Transform, "ADD KEY", UiTheme.Green, new Vector2(400, 124), IconKind.Key, "Add Key");
        add.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 124), new Vector2(0, 40), new Vector2(0.5f, 0f));
        // The text is built from KeyLimit, so it follows the constant. At 172 it clears the
        // button, which reaches from 40 to 164.
        var limit = UiBuilder.Text(card.Transform, "up to " + MiniGameController.KeyLimit + " per board", UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.OffWhite.WithAlpha(0.7f), "Key Limit");
        limit.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(480, 40), new Vector2(0, 172), new Vector2(0.5f, 0f));
        return (key.SceneObject, count, add, label.SceneObject, notice.SceneObject);
    }
}
