using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using MiniGames;

namespace ClawMachine;

/// <summary>
/// The claw machine: prizes of several currencies are thrown into a 2D physics box, a paid pull
/// sends the claw down, and whatever it brings back up is listed in the result popup and paid by
/// the claim. Nothing opens this scene from the game; it keeps its own wallet keys.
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
        Life = 7,
        Star = 8,
    }

    public const string NotEnoughGold = "Player does not have enough gold. Here you should open the shop for in app purchase.";
    public const string NoRewardForEntry = MiniGameTexts.NoRewardForSlotPrefix + "Here reward index: ";

    private static MiniGameController? sIns;

    static MiniGameController() => EngineRuntime.RegisterStaticReset(() => sIns = null);

    /// <summary>The claw machine of the loaded scene; null once its object is gone.</summary>
    public static MiniGameController? ins => sIns.IsAlive() ? sIns : null;

    // ---- set in the scene ----
    public ClawController? clawController;
    public MultiDimensionalArray[] Rewards = Array.Empty<MultiDimensionalArray>();
    public int pullCost;
    public int jumpForce;
    public Transform? rewardsContainer;
    public Transform? popupPanel;
    public Transform? popupParent;
    public ObjectTemplate? popupRewardItem;
    public SceneObject? spawnPositionL;
    public SceneObject? spawnPositionR;
    public Text? pullCostText;
    public ParticleSystem? confetiEffect;

    // ---- set while playing ----
    public int rewardMultiplier = 1;
    /// <summary>Pause between two thrown prizes, scaled seconds.</summary>
    public float waitTime = 0.08f;
    /// <summary>Throw direction of the prize being spawned.</summary>
    public Vector3 jump;
    private bool rewardsCollected;

    /// <summary>Draws the prize counts, sides and throws.</summary>
    public MiniGameDice dice = MiniGameDice.Shared;

    /// <summary>The claw has come back up at least once, so prizes inside it may count.</summary>
    public bool RewardsCollected { get => rewardsCollected; set => rewardsCollected = value; }

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (sIns == this) sIns = null;
    }

    protected override void Awake()
    {
        if (!sIns.IsAlive()) sIns = this;
        UiNumbers.Show(pullCostText, pullCost);
        InitKeys();
        GetPlayerProgress();
    }

    protected override void Start() => StartRoutine(SpawnRewards());

    /// <summary>Fills the box: for each kind, a drawn number of prizes thrown in one by one from either side.</summary>
    public IEnumerator SpawnRewards()
    {
        for (int i = 0; i < Rewards.Length; i++)
        {
            var kind = Rewards[i];
            if (kind == null) continue;
            int count = RangeDraw.Between(dice, kind.minCount, kind.maxCount);
            for (int n = 0; n < count; n++)
            {
                var side = dice.Range(0, 2) == 1 ? spawnPositionL : spawnPositionR;
                jump = new Vector3(dice.Range(-2, 3), RangeDraw.Between(dice, -1, -4), 0f);
                SpawnOne(kind, side);
                yield return new WaitSeconds(waitTime);
            }
        }
    }

    private void SpawnOne(MultiDimensionalArray kind, SceneObject? side)
    {
        if (kind.rewardPrefab == null || !side.IsAlive() || rewardsContainer == null)
        {
            Log.Warning($"Claw machine: a {kind.rewardType} prize has no template, spawn point or container; skipped");
            return;
        }
        var prize = SceneObject.Instantiate(kind.rewardPrefab, side!.Transform.Position, rewardsContainer.Rotation, rewardsContainer);
        var reward = prize.GetComponent<Reward>();
        if (reward != null) reward.rewardType = kind.rewardType;
        prize.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(jump.X * jumpForce, jump.Y * jumpForce), ForceMode2D.Impulse);
    }

    /// <summary>The pull button: charges the cost and sends the claw down.</summary>
    public void PullReward()
    {
        if (totalGold < pullCost)
        {
            Log.Warning(NotEnoughGold);
            return;
        }
        ClaimPullCost();
        clawController?.PullingReward();
    }

    /// <summary>Charges one pull and counts the gold down on screen.</summary>
    public void ClaimPullCost()
    {
        previousGold = totalGold;
        totalGold -= pullCost;
        StartRoutine(UpdateRewardsAmount());
    }

    /// <summary>Lists the caught prizes (one line per kind caught) and shows the popup, also when nothing was caught.</summary>
    public void RewardResults()
    {
        if (popupParent != null && popupRewardItem != null)
        {
            foreach (var kind in Rewards)
            {
                if (kind == null || kind.rewardAmount <= 0) continue;
                var item = SceneObject.Instantiate(popupRewardItem, popupParent.Position, Transform.Rotation, popupParent);
                item.Transform.LocalPosition = Vector3.Zero;
                var view = item.GetComponent<PopupRewardItem>();
                if (view == null) continue;
                if (view.rewardIcon.IsAlive()) view.rewardIcon!.Sprite = kind.icon;
                if (view.rewardAmount.IsAlive()) UiNumbers.Show(view.rewardAmount, kind.rewardAmount);
            }
        }
        popupPanel?.SceneObject.SetActive(true);
    }

    /// <summary>The claim button: pays every caught prize, times the multiplier, and refills the box.</summary>
    public void ClaimRewards()
    {
        for (int i = 0; i < Rewards.Length; i++)
        {
            var kind = Rewards[i];
            if (kind == null || kind.rewardAmount <= 0) continue;
            if (!Credit(kind.rewardType, kind.rewardAmount, rewardMultiplier))
                Log.Warning(NoRewardForEntry + i);
        }
        rewardMultiplier = 1;
        confetiEffect?.Play();
        StartRoutine(UpdateRewardsAmount());
        ResetGame();
    }

    /// <summary>The double button of this stand-alone game only says where a rewarded ad would go.</summary>
    public void CallRewardedAd() => Log.Warning(MiniGameTexts.CallRewardedAdWarning);

    /// <summary>Claims with every caught prize counted twice.</summary>
    public void DoubleReward()
    {
        rewardMultiplier = 2;
        Log.Info(MiniGameTexts.MultiplierSet + rewardMultiplier);
        ClaimRewards();
    }

    /// <summary>Empties the popup and the box, resets the claw and throws new prizes in.</summary>
    public void ResetGame()
    {
        popupPanel?.SceneObject.SetActive(false);
        DestroyChildren(popupParent);
        foreach (var kind in Rewards)
            if (kind != null) kind.rewardAmount = 0;
        DestroyChildren(rewardsContainer);
        clawController?.ClawPositionReset();
        StartRoutine(SpawnRewards());
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }
}
