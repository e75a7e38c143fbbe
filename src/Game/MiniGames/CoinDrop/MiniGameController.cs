using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using MiniGames;

namespace DropGame;

/// <summary>
/// The coin drop: a coin sweeps along the top of a pegged 2D physics board; a paid drop lets it
/// fall, and the first of the five slot triggers it enters is offered in the popup. Nothing opens
/// this scene from the game; it keeps its own wallet keys.
/// </summary>
public sealed partial class MiniGameController : Component
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Gem1 = 3,
        Gem2 = 4,
        Gem3 = 5,
        Gem4 = 6,
        Money = 7,
    }

    public const string Left = "Left";
    public const string Right = "Right";
    public const float SweepStep = 10f;
    public const string FlyAnimParameter = "isRewardFly";
    public const string NotEnoughGold = "Player does not have enough gold. Here you should open the shop for in app purchase.";
    public const string NoRewardForEntry = MiniGameTexts.NoRewardForSlotPrefix + "Here reward index: ";

    private static MiniGameController? sIns;

    static MiniGameController() => EngineRuntime.RegisterStaticReset(() => sIns = null);

    /// <summary>The coin drop of the loaded scene; null once its object is gone.</summary>
    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    // ---- set in the scene ----
    public MultiDimensionalArray[] RewardSlots = Array.Empty<MultiDimensionalArray>();
    public SceneObject?[] rewardSpawnPosition = Array.Empty<SceneObject?>();
    /// <summary>The coin: a <see cref="CoinObject"/>, colliders and a 2D rigid body that is not dynamic until the drop.</summary>
    public ObjectTemplate? coinObjectPrefab;
    public int minXLimit;
    public int maxXLimit;
    public int dropCost;
    public Transform? popupPanel;
    public Image? rewardIcon;
    public Text? rewardAmount;
    public Transform? coinContainer;
    public Button? dropButton;
    public Text? dropCostText;
    public ParticleSystem? confetiEffect;

    // ---- set while playing ----
    public int collectedRewardIndex;
    public int rewardMultiplier = 1;
    /// <summary>Real seconds between two sweep steps; 0 makes one step per frame.</summary>
    public float coinSpeedTime;
    /// <summary>Real seconds between two slot displays at start-up.</summary>
    public float waitTime = 0.1f;
    public bool isDrop;
    /// <summary>"Left" moves the coin toward +x, "Right" toward -x.</summary>
    public string moveDirection = Left;
    public Vector3 coinStartPosition = new(0f, 780f, 0f);
    public SceneObject? coinObject;
    private Routine? sweeping;

    public int CollectedRewardIndex { get => collectedRewardIndex; set => collectedRewardIndex = value; }

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (!sIns.IsAlive()) sIns = this;
        UiNumbers.Show(dropCostText, dropCost);
        CreateCoin();
        InitKeys();
        GetPlayerProgress();
    }

    protected override void Start() => StartRoutine(SpawnRewards());

    private void CreateCoin()
    {
        if (coinObjectPrefab == null || coinContainer == null)
        {
            Log.Warning("Coin drop: no coin template or container");
            return;
        }
        coinObject = SceneObject.Instantiate(coinObjectPrefab, Vector3.Zero, coinContainer.Rotation, coinContainer);
        coinObject.Transform.LocalPosition = coinStartPosition;
    }

    /// <summary>Shows the slot rewards one by one, then lets the player drop.</summary>
    public IEnumerator SpawnRewards()
    {
        for (int r = 0; r < RewardSlots.Length; r++)
        {
            var slot = RewardSlots[r];
            var place = r < rewardSpawnPosition.Length ? rewardSpawnPosition[r] : null;
            if (slot?.rewardPrefab != null && place.IsAlive())
            {
                var display = SceneObject.Instantiate(slot.rewardPrefab, Vector3.Zero, Quaternion.Identity, place!.Transform);
                display.Transform.LocalPosition = Vector3.Zero;
                var text = display.GetComponent<Reward>()?.rewardAmountText;
                UiNumbers.Show(text, slot.rewardAmount);
            }
            else Log.Warning($"Coin drop: slot {r} has no reward display or place");
            yield return new WaitRealSeconds(waitTime);
        }
        if (dropButton.IsAlive()) dropButton!.Interactable = true;
        StartSweeping();
    }

    // One sweep at a time: a restart never makes the coin move twice per frame.
    private void StartSweeping()
    {
        sweeping?.Stop();
        sweeping = StartRoutine(MoveCoin());
    }

    /// <summary>Sweeps the coin 10 units per step between the limits until it is dropped.</summary>
    public IEnumerator MoveCoin()
    {
        isDrop = false;
        while (!isDrop)
        {
            SweepStepOnce();
            yield return new WaitRealSeconds(coinSpeedTime);
        }
    }

    private void SweepStepOnce()
    {
        if (!coinObject.IsAlive()) return;
        var t = coinObject!.Transform;
        var p = t.LocalPosition;
        int x = (int)Math.Round(p.X, MidpointRounding.ToEven);
        if (moveDirection == Left)
        {
            if (x < maxXLimit) t.LocalPosition = p with { X = p.X + SweepStep };
            else moveDirection = Right;
        }
        else if (moveDirection == Right)
        {
            if (x > minXLimit) t.LocalPosition = p with { X = p.X - SweepStep };
            else moveDirection = Left;
        }
    }

    /// <summary>The drop button: charges the cost and lets the coin fall.</summary>
    public void DropCoin()
    {
        if (totalGold < dropCost)
        {
            Log.Warning(NotEnoughGold);
            return;
        }
        if (dropButton.IsAlive()) dropButton!.Interactable = false;
        isDrop = true;
        ClaimDropCost();
        var body = coinObject.IsAlive() ? coinObject!.GetComponent<Rigidbody2D>() : null;
        if (body != null) body.BodyType = RigidbodyType2D.Dynamic;
        else Log.Warning("Coin drop: the coin has no 2D rigid body and cannot fall");
    }

    /// <summary>Charges one drop and shows the new gold at once.</summary>
    public void ClaimDropCost()
    {
        previousGold = totalGold;
        totalGold -= dropCost;
        Show(totalGoldText, totalGold);
    }

    /// <summary>The coin took slot <see cref="collectedRewardIndex"/>: its display flies and the popup shows at once.</summary>
    public void RewardResults()
    {
        SetFly(true);
        var slot = CollectedSlot;
        if (slot != null)
        {
            if (rewardIcon.IsAlive()) rewardIcon!.Sprite = slot.icon;
            UiNumbers.Show(rewardAmount, slot.rewardAmount);
        }
        popupPanel?.SceneObject.SetActive(true);
    }

    /// <summary>The claim button: pays the slot times the multiplier and sends a new coin sweeping.</summary>
    public void ClaimReward()
    {
        SetFly(false);
        var slot = CollectedSlot;
        if (confetiEffect.IsAlive() && slot?.confetiIcon != null) confetiEffect!.Texture = slot.confetiIcon;
        if (slot == null || !Credit(slot.rewardType, slot.rewardAmount, rewardMultiplier))
            Log.Warning(NoRewardForEntry + collectedRewardIndex);
        rewardMultiplier = 1;
        confetiEffect?.Play();
        StartRoutine(UpdateRewardsAmount());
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

    /// <summary>A new coin at the start, sweeping, and the drop button usable again.</summary>
    public void ResetGame()
    {
        popupPanel?.SceneObject.SetActive(false);
        isDrop = false;
        if (coinObject.IsAlive()) SceneObject.Destroy(coinObject);
        // The new coin starts as the first one did: at the start place, heading toward +x.
        moveDirection = Left;
        CreateCoin();
        StartSweeping();
        if (dropButton.IsAlive()) dropButton!.Interactable = true;
    }

    private MultiDimensionalArray? CollectedSlot =>
        collectedRewardIndex >= 0 && collectedRewardIndex < RewardSlots.Length ? RewardSlots[collectedRewardIndex] : null;

    private void SetFly(bool value)
    {
        int i = collectedRewardIndex;
        var place = i >= 0 && i < rewardSpawnPosition.Length ? rewardSpawnPosition[i] : null;
        var animator = place.IsAlive() ? place!.GetComponentInChildren<Animator>() : null;
        animator?.SetBool(FlyAnimParameter, value);
    }
}
