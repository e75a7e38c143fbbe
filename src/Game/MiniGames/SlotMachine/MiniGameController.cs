using System.Collections;
using Engine;
using Engine.UI;
using MiniGames;

namespace SlotMachine;

/// <summary>
/// The slot machine, opened over the chase game while its time is stopped: three reels of seven
/// symbols. A share of the pulls (<see cref="chanceRatio"/>) is a guaranteed win whose prize is
/// drawn by the slot types' chances and on which every reel lands; other pulls run the reels at
/// random and pay when they happen to agree. Pays coins (the main "Earning") and diamonds (for the
/// visit only). Everything is timed in real time.
/// </summary>
public sealed partial class MiniGameController : Component
{
    public enum RewardEnum { None = 0, Coin = 1, Diamond = 2 }

    public const string SceneName = "SlotMachine";
    public const string GuaranteedPull = "Give certanly a reward and select reward type acording to percentage from reward list.";
    public const string OpenPull = "Here there is a still a change to give reward but it is not certain.";
    public const string NoRewardForSlot = MiniGameTexts.NoRewardForSlotPrefix + "Here slot index: ";
    /// <summary>Delay of the reward popup after the reels stop.</summary>
    public const float seconds = 0.5f;

    private static MiniGameController? sIns;

    static MiniGameController()
    {
        EngineRuntime.RegisterStaticReset(() => sIns = null);
    }

    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    // ---- set in the scene ----
    public MultiDimensionalArray[] SlotTypes = Array.Empty<MultiDimensionalArray>();
    public bool showRewardListTable;
    public SceneObject? rewardTablePanel;
    public RewarTable[] RewardListTable = Array.Empty<RewarTable>();
    /// <summary>Shown, never charged.</summary>
    public int pullCost;
    /// <summary>Percentage of pulls that are guaranteed wins.</summary>
    public int chanceRatio;
    public Column[] rows = Array.Empty<Column>();
    public Transform? popupPanel;
    public Text? rewardTextPopup;
    public Image? rewardImagePopup;
    public Sprite? rewardIconGold, rewardIconDiamond;
    public Text? priceText, currentCoinsText, currentDiamondsText;
    public Button? pullButton, pullHandle;
    // Kept so every game's scene has the same slots; the slot machine plays no confetti.
    public ParticleSystem? confetiEffect;
    public Texture? rewardTextureGold, rewardTextureDiamond;
    public MiniGameDice dice = MiniGameDice.Shared;

    // ---- set by the machine ----
    public int currentCoin, previousCoin, currentDiamond, previousDiamond;
    public int nextSlotIndex;
    public int rewardMultiplier = 1;
    public bool rewardSelected;
    public bool nextSlotSelected;
    public bool gameStarted;
    public bool showAd = true;
    private bool leaving;

    public int NextSlotIndex => nextSlotIndex;
    public bool NextSlotSelected => nextSlotSelected;

    public bool IsRewardOffered => popupPanel != null && popupPanel.SceneObject.ActiveSelf;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (ins == null) sIns = this;
        previousCoin = currentCoin;
        UiNumbers.Show(currentCoinsText, currentCoin);
        UiNumbers.Show(priceText, pullCost);
        GetPlayerProgress();
        if (showRewardListTable) RewardTableSettings();
    }

    public void GetPlayerProgress()
    {
        currentCoin = MainGameData.Money;
        StartRoutine(UpdatePlayerProgress());
    }

    /// <summary>Counts the shown coins and diamonds up to the totals, then stores the coins.</summary>
    public IEnumerator UpdatePlayerProgress()
    {
        float elapsed = 0f;
        while (elapsed < CountUp.Duration)
        {
            float t = CountUp.Progress(elapsed);
            if (currentCoin != previousCoin) UiNumbers.Show(currentCoinsText, CountUp.Value(previousCoin, currentCoin, t));
            if (currentDiamond != previousDiamond) UiNumbers.Show(currentDiamondsText, CountUp.Value(previousDiamond, currentDiamond, t));
            elapsed += Time.UnscaledDeltaTime;
            yield return new WaitRealSeconds(CountUp.StepSeconds);
        }
        previousCoin = currentCoin;
        previousDiamond = currentDiamond;
        UiNumbers.Show(currentCoinsText, currentCoin);
        UiNumbers.Show(currentDiamondsText, currentDiamond);
        MainGameData.Money = currentCoin;
    }

    public void RewardTableSettings()
    {
        rewardTablePanel?.SetActive(true);
        for (int i = 0; i < SlotTypes.Length; i++)
        {
            if (i >= RewardListTable.Length)
            {
                Log.Warning($"The pay table has no row for slot type {i}");
                break;
            }
            var slot = SlotTypes[i];
            var row = RewardListTable[i];
            for (int k = 0; k < 3 && k < row.rewardImages.Length; k++)
                if (row.rewardImages[k] != null) row.rewardImages[k]!.Sprite = slot.slotIcon;
            if (row.rewardText != null) row.rewardText.Value = "=" + UiNumbers.Format(slot.rewardValue);
            if (row.rewardCurrencyIcon == null) continue;
            if (slot.rewardCategory == RewardEnum.Diamond) row.rewardCurrencyIcon.Sprite = rewardIconDiamond;
            else if (slot.rewardCategory == RewardEnum.Coin) row.rewardCurrencyIcon.Sprite = rewardIconGold;
        }
    }

    // ---------- the popup ----------

    public void ClaimReward()
    {
        popupPanel?.SceneObject.SetActive(false);
        GiveReward();
    }

    public void GiveReward()
    {
        var category = nextSlotIndex >= 0 && nextSlotIndex < SlotTypes.Length ? SlotTypes[nextSlotIndex].rewardCategory : RewardEnum.None;
        int value = category == RewardEnum.None ? 0 : SlotTypes[nextSlotIndex].rewardValue;
        switch (category)
        {
            case RewardEnum.Diamond: currentDiamond = Wallet.Credit(currentDiamond, value, rewardMultiplier); break;
            case RewardEnum.Coin: currentCoin = Wallet.Credit(currentCoin, value, rewardMultiplier); break;
            default: Log.Warning(NoRewardForSlot + nextSlotIndex); break;
        }
        rewardMultiplier = 1;
        StartRoutine(UpdatePlayerProgress());
        ActivatePullButtons();
    }

    public void CallRewardedAd() => MiniGameAds.RequestDoubleReward(this, () => IsRewardOffered, DoubleReward);

    public void DoubleReward()
    {
        rewardMultiplier = 2;
        Log.Info(MiniGameTexts.MultiplierSet + rewardMultiplier);
        ClaimReward();
    }

    // ---------- leaving ----------

    public void UnloadMiniGame()
    {
        if (leaving) return;
        leaving = true;
        StartRoutine(UnloadActiveScene());
    }

    public void UnloadMiniGameWithAd()
    {
        if (leaving) return;
        if (showAd) MiniGameAds.ShowLeavingInterstitial();
        UnloadMiniGame();
    }

    public IEnumerator UnloadActiveScene()
    {
        Log.Info(MiniGameTexts.UnloadingScene);
        return MiniGameExit.Unload(SceneName);
    }
}
