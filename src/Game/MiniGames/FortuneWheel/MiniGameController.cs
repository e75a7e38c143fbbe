using System.Collections;
using Engine;
using Engine.UI;
using MiniGames;

namespace FortuneWheel;

/// <summary>
/// The fortune wheel, opened over the chase game while its time is stopped: eight pieces, a free
/// spin, a popup offering the piece under the pin, and a doubled claim after a rewarded ad. It pays
/// money (the main "Earning") and gems (kept for the visit only). Everything is timed in real time.
/// </summary>
public sealed partial class MiniGameController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Life = 2, Energy = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    public const string SceneName = "LuckyWheel";
    public const string NoRewardForAngle = "There is no reward for this angle, please check angles";

    private static MiniGameController? sIns;

    static MiniGameController()
    {
        EngineRuntime.RegisterStaticReset(() => sIns = null);
    }

    /// <summary>The wheel now open; null when none is (a destroyed one counts as none).</summary>
    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    // ---- set in the scene ----
    public PieceFeatures[] PiecesOfWheel = Array.Empty<PieceFeatures>();
    public SceneObject? wheelParent;
    public ObjectTemplate? piecePrefab;
    public Sprite[] CustomBackgrounds = Array.Empty<Sprite>();
    public CategoryIcons[] categoryIcons = Array.Empty<CategoryIcons>();
    /// <summary>Shown, never charged.</summary>
    public int turnCost;
    /// <summary>True: the target piece is drawn by the pieces' chances; false: uniformly.</summary>
    public bool controlResultReward;
    public bool useCustomBackgrounds;
    public Transform? popupPanel;
    public Image? rewardImagePopup;
    public Text? rewardTextPopup;
    public Button? turnButton;
    public Image? rewardImageHeader;
    public Text? rewardTextHeader;
    public Text? turnCostText, totalMoneyText, totalGem1Text;
    // Displays of currencies the wheel does not pay; kept so every game's scene has the same slots.
    public Text? totalGoldText, totalEnergyText, totalLifeText, totalGem2Text, totalGem3Text, totalGem4Text;
    public ParticleSystem? confetiEffect;
    /// <summary>The draws of spins; tests put a scripted one here.</summary>
    public MiniGameDice dice = MiniGameDice.Shared;

    // ---- set by the wheel ----
    /// <summary>Wheel angle (degrees about z) at which piece i is under the pin.</summary>
    public float[] sectorsAngles = { -90, -135, -180, -225, -270, -315, -360, -45 };
    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
    /// <summary>Progress advances by twice the real frame time, so a spin lasts 2.5 s.</summary>
    public float maxLerpRotationTime = 5;
    public int randomChange;
    public int rewardIndex;
    public int selectedRewardIndex;
    public bool rewardSelected;
    public bool isStarted;
    public bool firstSpin = true;
    public int totalMoney, totalGem1, previousMoney, previousGem1;
    public int rewardMultiplier = 1;
    /// <summary>True until a reward popup is shown; leaving then offers an interstitial.</summary>
    public bool showAd = true;

    private bool leaving;

    /// <summary>True while the reward popup waits for a claim.</summary>
    public bool IsRewardOffered => popupPanel != null && popupPanel.SceneObject.ActiveSelf;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (ins == null) sIns = this;
        UiNumbers.Show(turnCostText, turnCost);
        GetPlayerProgress();
        CreateWheel();
    }

    // ---------- wallet ----------

    public void GetPlayerProgress()
    {
        totalMoney = MainGameData.Money;
        Preferences.Save();
        StartRoutine(UpdateRewardAmount());
    }

    /// <summary>Counts the shown money and gems up to the totals, then stores the money.</summary>
    public IEnumerator UpdateRewardAmount()
    {
        float elapsed = 0f;
        while (elapsed < CountUp.Duration)
        {
            float t = CountUp.Progress(elapsed);
            UiNumbers.Show(totalMoneyText, CountUp.Value(previousMoney, totalMoney, t));
            UiNumbers.Show(totalGem1Text, CountUp.Value(previousGem1, totalGem1, t));
            elapsed += Time.UnscaledDeltaTime;
            yield return new WaitRealSeconds(CountUp.StepSeconds);
        }
        previousMoney = totalMoney;
        previousGem1 = totalGem1;
        UiNumbers.Show(totalMoneyText, totalMoney);
        UiNumbers.Show(totalGem1Text, totalGem1);
        MainGameData.Money = totalMoney;
    }

    /// <summary>Spinning is free: this only refreshes the wallet display.</summary>
    public void ClaimTurnCost() => StartRoutine(UpdateRewardAmount());

    public void SavePlayerProgress(string st, int value)
    {
        Preferences.SetInt(st, value);
        Preferences.Save();
    }

    // ---------- the popup ----------

    public void ClaimReward()
    {
        if (rewardIndex < 0 || rewardIndex >= PiecesOfWheel.Length)
        {
            Log.Warning($"Wheel claim of piece {rewardIndex}, which is not on the wheel; nothing is paid");
            return;
        }
        var piece = PiecesOfWheel[rewardIndex];
        if (confetiEffect != null)
        {
            confetiEffect.Texture = piece.confetiIcon!;
            confetiEffect.Play();
        }
        popupPanel?.SceneObject.SetActive(false);
        switch (piece.rewardCategory)
        {
            case RewardEnum.Gem1: totalGem1 = Wallet.Credit(totalGem1, piece.rewardAmount, rewardMultiplier); break;
            case RewardEnum.Money: totalMoney = Wallet.Credit(totalMoney, piece.rewardAmount, rewardMultiplier); break;
            default: Log.Info(NoRewardForAngle); break;
        }
        rewardMultiplier = 1;
        if (turnButton != null) turnButton.Interactable = true;
        StartRoutine(UpdateRewardAmount());
    }

    /// <summary>The double button: a rewarded ad, and a doubled claim only if it was watched to the end.</summary>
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

    /// <summary>Leaves with an interstitial when no reward popup was shown in this visit.</summary>
    public void UnloadMiniGameWithAd()
    {
        if (leaving) return;
        if (showAd) MiniGameAds.ShowLeavingInterstitial();
        UnloadMiniGame();
    }

    public IEnumerator UnloadActiveScene() => MiniGameExit.Unload(SceneName);
}
