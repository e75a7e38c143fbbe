using System.Collections;
using Engine;
using Engine.UI;
using MiniGames;

namespace TreasureHunt;

/// <summary>
/// The treasure hunt, opened over the chase game while its time is stopped: a board of loot boxes,
/// each hiding one reward at a shuffled place, and keys that open one box each. When the last key
/// is used the finds are summed per currency and offered in one popup; a claim (or a doubled claim
/// after a rewarded ad) pays them all and lays out a new shuffled board. Keys are added one at a
/// time, up to nine per board. Everything is timed in real time.
/// </summary>
public sealed partial class MiniGameController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Energy = 2, Life = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    public const string SceneName = "TreasureHunt";
    public const string KeyUsedParameter = "KeyUsed";
    public const string NoRewardForEntry = MiniGameTexts.NoRewardForSlotPrefix + "Here reward index: ";
    /// <summary>Keys in hand plus boxes opened since the last result never go above this.</summary>
    public const int KeyLimit = 9;
    public const float ResultDelaySeconds = 2f;
    public const float KeyAnimationSeconds = 1f;

    private static MiniGameController? sIns;

    static MiniGameController()
    {
        EngineRuntime.RegisterStaticReset(() => sIns = null);
    }

    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    /// <summary>One generator for every board of the run.</summary>
    internal static Random shuffleRandom = new();

    // ---- set in the scene ----
    public MultiDimensionalRewards[] LootboxRewards = Array.Empty<MultiDimensionalRewards>();
    public ObjectTemplate? lootboxPrefab;
    public Transform[] lootboxContainers = Array.Empty<Transform>();
    public int keyCount;
    public Transform? popupPanel, popupParent;
    public ObjectTemplate? popupRewardItem;
    public SceneObject? keyObject;
    public SceneObject? noMoreKeyLabel, noMoreKeyText;
    public Text? keyCountText;
    public Text? totalGoldText, totalEnergyText, totalGem1Text, totalGem2Text, totalGem3Text, totalGem4Text, totalLifeText, totalMoneyText;
    public ParticleSystem? confetiEffect;

    // ---- set by the game ----
    public int totalGold, totalEnergy, totalGem1, totalGem2, totalGem3, totalGem4, totalLife, totalMoney;
    public int previousGold, previousEnergy, previousGem1, previousGem2, previousGem3, previousGem4, previousLife, previousMoney;
    public int collectedGold, collectedEnergy, collectedGem1, collectedGem2, collectedGem3, collectedGem4, collectedLife, collectedMoney;
    /// <summary>Per currency, the last opened reward of it: its icon stands for the currency in the popup.</summary>
    public int goldIndex, energyIndex, gem1Index, gem2Index, gem3Index, gem4Index, moneyIndex, lifeIndex;
    /// <summary>The rewards opened on this board, in opening order.</summary>
    public List<int> selectedRewardIds = new();
    /// <summary>The permutation of box places.</summary>
    public int[] LootboxIndex = Array.Empty<int>();
    public int openedLootboxCount;
    public int rewardMultiplier = 1;
    public bool showAd = true;

    private string goldString = "", energyString = "", lifeString = "", moneyString = "";
    private string gem1String = "", gem2String = "", gem3String = "", gem4String = "";
    private bool leaving;
    // From the last key used until the next board: finds already counted for the result must not be counted again.
    private bool resultUnderWay;

    public bool IsRewardOffered => popupPanel != null && popupPanel.SceneObject.ActiveSelf;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (ins == null) sIns = this;
        goldString = "totalGold";
        energyString = "totalEnergy";
        lifeString = "totalLife";
        moneyString = "totalMoney";
        gem1String = "totalGem1";
        gem2String = "totalGem2";
        gem3String = "totalGem3";
        gem4String = "totalGem4";
        UiNumbers.Show(keyCountText, keyCount);
        GetPlayerProgress();
    }

    protected override void Start()
    {
        SpawnLootboxes();
        SetLootboxIndexes();
    }

    // ---------- wallet ----------

    public void GetPlayerProgress()
    {
        totalGold = Preferences.GetInt(goldString, 100);
        totalEnergy = Preferences.GetInt(energyString, 0);
        totalLife = Preferences.GetInt(lifeString, 0);
        totalMoney = MainGameData.Money;
        totalGem1 = Preferences.GetInt(gem1String, 0);
        totalGem2 = Preferences.GetInt(gem2String, 0);
        totalGem3 = Preferences.GetInt(gem3String, 0);
        totalGem4 = Preferences.GetInt(gem4String, 0);
        StartRoutine(UpdateRewardsAmount());
    }

    /// <summary>Counts all eight shown totals up, then stores the wallet (money also as "Earning").</summary>
    public IEnumerator UpdateRewardsAmount()
    {
        float elapsed = 0f;
        while (elapsed < CountUp.Duration)
        {
            ShowWallet(CountUp.Progress(elapsed));
            elapsed += Time.UnscaledDeltaTime;
            yield return new WaitRealSeconds(CountUp.StepSeconds);
        }
        previousGold = totalGold;
        previousEnergy = totalEnergy;
        previousGem1 = totalGem1;
        previousGem2 = totalGem2;
        previousGem3 = totalGem3;
        previousGem4 = totalGem4;
        previousLife = totalLife;
        previousMoney = totalMoney;
        ShowWallet(1f);
        MainGameData.Money = totalMoney;
        SavePlayerProgress(goldString, totalGold);
        SavePlayerProgress(energyString, totalEnergy);
        SavePlayerProgress(gem1String, totalGem1);
        SavePlayerProgress(gem2String, totalGem2);
        SavePlayerProgress(gem3String, totalGem3);
        SavePlayerProgress(gem4String, totalGem4);
        SavePlayerProgress(lifeString, totalLife);
        SavePlayerProgress(moneyString, totalMoney);
    }

    private void ShowWallet(float t)
    {
        UiNumbers.Show(totalGoldText, CountUp.Value(previousGold, totalGold, t));
        UiNumbers.Show(totalEnergyText, CountUp.Value(previousEnergy, totalEnergy, t));
        UiNumbers.Show(totalGem1Text, CountUp.Value(previousGem1, totalGem1, t));
        UiNumbers.Show(totalGem2Text, CountUp.Value(previousGem2, totalGem2, t));
        UiNumbers.Show(totalGem3Text, CountUp.Value(previousGem3, totalGem3, t));
        UiNumbers.Show(totalGem4Text, CountUp.Value(previousGem4, totalGem4, t));
        UiNumbers.Show(totalLifeText, CountUp.Value(previousLife, totalLife, t));
        UiNumbers.Show(totalMoneyText, CountUp.Value(previousMoney, totalMoney, t));
    }

    public void SavePlayerProgress(string st, int value)
    {
        Preferences.SetInt(st, value);
        Preferences.Save();
    }

    // ---------- the double and leaving ----------

    public void CallRewardedAd() => MiniGameAds.RequestDoubleReward(this, () => IsRewardOffered, DoubleReward);

    public void DoubleReward()
    {
        rewardMultiplier = 2;
        Log.Info(MiniGameTexts.MultiplierSet + rewardMultiplier);
        ClaimRewards();
    }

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

    public IEnumerator UnloadActiveScene() => MiniGameExit.Unload(SceneName);
}
