using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using MiniGames;

namespace HitReward;

/// <summary>
/// The knife hit: a wheel of reward pieces spins; a paid throw sends a knife up into it, the wheel
/// slows to a stop and the piece the knife stuck in is offered in the popup. There is no drawn
/// result: where the knife lands decides. Nothing opens this scene from the game; it keeps its
/// own wallet keys.
/// </summary>
public sealed partial class MiniGameController : Component
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Life = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    public const float FullSpeed = 330f;
    public const float SlowDownStep = 40f;
    public const float SlowDownWait = 0.3f;
    public const string HitAnimParameter = "isKnifeHit";
    public const string NotEnoughGold = "Player does not have enough gold. Here you should open the shop for in app purchase.";
    public const string NoRewardForAngle = "There is no reward for this angle, please check angles";

    private static MiniGameController? sIns;

    static MiniGameController() => EngineRuntime.RegisterStaticReset(() => sIns = null);

    /// <summary>The knife hit of the loaded scene; null once its object is gone.</summary>
    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    // ---- set in the scene ----
    public MultiDimensionalArray[] Rewards = Array.Empty<MultiDimensionalArray>();
    public bool useCustomBackgrounds;
    public Sprite?[] CustomBackgrounds = Array.Empty<Sprite?>();
    public CategoryIcons[] rewardCategoryIcons = Array.Empty<CategoryIcons>();
    /// <summary>One piece, with a <see cref="Piece"/> and a trigger collider on a child.</summary>
    public ObjectTemplate? piecePrefab;
    /// <summary>The knife, with a <see cref="Knife"/> and a trigger collider.</summary>
    public ObjectTemplate? knifePrefab;
    public SceneObject? knifeContainer;
    public SceneObject? wheelParent;
    public int playCost;
    public Transform? popupPanel;
    public Image? rewardImagePopup;
    public Text? rewardTextPopup;
    public Button? hitButton;
    public Text? turnCostText;
    public ParticleSystem? confetiEffect;
    /// <summary>Carries the animator with the bool "isKnifeHit".</summary>
    public SceneObject? WheelTable;
    /// <summary>Kept for the scene; the game does not use it.</summary>
    public Material? confetiCurrency;

    // ---- set while playing ----
    public Animator? animationHit;
    public SceneObject? knife;
    public bool turnWheel;
    /// <summary>Degrees per second.</summary>
    public float turningSpeed;
    public int rewardIndex;
    public int rewardMultiplier = 1;
    private Routine? turning;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (!sIns.IsAlive()) sIns = this;
        InitKeys();
        previousGold = totalGold;
        Show(totalGoldText, previousGold);
        UiNumbers.Show(turnCostText, playCost);
        animationHit = WheelTable.IsAlive() ? WheelTable!.GetComponent<Animator>() : null;
        GetPlayerProgress();
        CreateWheel();
    }

    /// <summary>Builds the eight pieces under the wheel, 45 degrees apart, then spins it and readies a knife.</summary>
    public void CreateWheel()
    {
        if (piecePrefab == null || !wheelParent.IsAlive())
        {
            Log.Warning("Knife hit: no piece template or wheel; the wheel is not built");
            return;
        }
        for (int k = 0; k < Rewards.Length; k++)
        {
            var obj = SceneObject.Instantiate(piecePrefab, Vector3.Zero, Quaternion.Identity, wheelParent!.Transform);
            obj.Name = "Piece " + (k + 1);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.Rotate(new Vector3(0f, 0f, 45f * k), inWorldSpace: true);
            obj.GetComponent<Piece>()?.SetValues(k);
        }
        StartTurning();
        CreateKnife();
    }

    /// <summary>A new knife waiting in its container.</summary>
    public void CreateKnife()
    {
        if (knifePrefab == null || !knifeContainer.IsAlive())
        {
            Log.Warning("Knife hit: no knife template or container");
            return;
        }
        knife = SceneObject.Instantiate(knifePrefab, Vector3.Zero, Quaternion.Identity, knifeContainer!.Transform);
        knife.Transform.LocalPosition = Vector3.Zero;
    }

    // One turning routine at a time, so a restart never adds a second spin on top of the first.
    private void StartTurning()
    {
        turning?.Stop();
        turning = StartRoutine(TurnRoutine());
    }

    /// <summary>Spins the wheel at full speed until a stopped slow-down clears <see cref="turnWheel"/>.</summary>
    public IEnumerator TurnRoutine()
    {
        turnWheel = true;
        turningSpeed = FullSpeed;
        while (turnWheel)
        {
            if (wheelParent.IsAlive())
                wheelParent!.Transform.Rotate(new Vector3(0f, 0f, turningSpeed * Time.UnscaledDeltaTime));
            yield return new WaitRealSeconds(0.01f);
        }
    }

    /// <summary>The hit button: charges the cost and throws the knife.</summary>
    public void HitReward()
    {
        if (hitButton.IsAlive()) hitButton!.Interactable = false;
        if (totalGold < playCost)
        {
            Log.Warning(NotEnoughGold);
            return;
        }
        ClaimDropCost();
        var thrown = knife.IsAlive() ? knife!.GetComponent<Knife>() : null;
        if (thrown == null)
        {
            Log.Warning("Knife hit: no knife to throw");
            return;
        }
        thrown.StartRoutine(thrown.MoveRoutine());
    }

    /// <summary>Charges one throw and shows the new gold at once.</summary>
    public void ClaimDropCost()
    {
        previousGold = totalGold;
        totalGold -= playCost;
        Show(totalGoldText, totalGold);
    }

    /// <summary>Starts the slow-down; the knife starts it itself when it sticks.</summary>
    public void SlowDownWheel() => StartRoutine(SlowDown());

    /// <summary>Takes 40 degrees per second off every 0.3 s until the wheel stands (it ends at -30, a small turn back), then shows the result.</summary>
    public IEnumerator SlowDown()
    {
        while (turningSpeed > 0f)
        {
            turningSpeed -= SlowDownStep;
            yield return new WaitRealSeconds(SlowDownWait);
        }
        Log.Info("Stopped...");
        turnWheel = false;
        animationHit?.SetBool(HitAnimParameter, false);
        RewardResults();
    }

    public void PlayHitAnim() => animationHit?.SetBool(HitAnimParameter, true);

    /// <summary>The piece the knife is stuck in is the reward.</summary>
    public void RewardResults()
    {
        var piece = knife.IsAlive() ? knife!.GetComponentInParent<Piece>() : null;
        if (piece == null)
        {
            // Every collider the knife can reach belongs to a piece; anything else is a broken scene.
            Log.Warning("Knife hit: the knife is not stuck in a piece; the throw is given back");
            totalGold = previousGold;
            if (hitButton.IsAlive()) hitButton!.Interactable = true;
            StartRoutine(UpdateRewardAmount());
            ResetGame();
            return;
        }
        rewardIndex = piece.index;
        StartRoutine(RewardPopup(rewardIndex));
    }

    public IEnumerator RewardPopup(int rewardIndex)
    {
        yield return new WaitRealSeconds(0.1f);
        if (rewardIndex >= 0 && rewardIndex < Rewards.Length && Rewards[rewardIndex] != null)
        {
            var entry = Rewards[rewardIndex];
            if (rewardImagePopup.IsAlive()) rewardImagePopup!.Sprite = entry.rewardIcon;
            UiNumbers.Show(rewardTextPopup, entry.rewardAmount);
        }
        popupPanel?.SceneObject.SetActive(true);
    }

    /// <summary>The claim button: confetti, pays the piece times the multiplier, then a new knife and full speed.</summary>
    public void ClaimReward()
    {
        var entry = rewardIndex >= 0 && rewardIndex < Rewards.Length ? Rewards[rewardIndex] : null;
        if (confetiEffect.IsAlive())
        {
            if (entry?.confetiIcon != null) confetiEffect!.Texture = entry.confetiIcon;
            confetiEffect!.Play();
        }
        popupPanel?.SceneObject.SetActive(false);
        if (entry == null || !Credit(entry.rewardCategory, entry.rewardAmount, rewardMultiplier))
            Log.Info(NoRewardForAngle);
        rewardMultiplier = 1;
        if (hitButton.IsAlive()) hitButton!.Interactable = true;
        StartRoutine(UpdateRewardAmount());
        ResetGame();
    }

    /// <summary>The double button of this stand-alone game only says where a rewarded ad would go.</summary>
    public void CallRewardedAd() => Log.Warning(MiniGameTexts.CallRewardedAdWarning);

    public void DoubleReward()
    {
        rewardMultiplier = 2;
        Log.Info(MiniGameTexts.MultiplierSet + rewardMultiplier);
        ClaimReward();
    }

    /// <summary>Removes the stuck knife, spins the wheel at full speed again and readies a new knife.</summary>
    public void ResetGame()
    {
        popupPanel?.SceneObject.SetActive(false);
        if (knife.IsAlive()) SceneObject.Destroy(knife);
        StartTurning();
        CreateKnife();
    }
}
