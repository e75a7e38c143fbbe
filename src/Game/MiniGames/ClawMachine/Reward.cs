using Engine;

namespace ClawMachine;

/// <summary>
/// A prize in the box. It counts once, when it sits inside the claw after the claw has come back
/// up (the inside collider is only switched on then).
/// </summary>
public sealed class Reward : Component
{
    public const string ClawInsideTag = "clawInside";

    /// <summary>Set when the prize is thrown in.</summary>
    public MiniGameController.RewardEnum rewardType;
    /// <summary>Already counted.</summary>
    public bool collisitonDetected;

    protected override void OnTriggerStay2D(Collider2D other) => CountIfInsideClaw(other.SceneObject);

    /// <summary>Counts this prize for every kind of its type when <paramref name="other"/> is the claw's inside.</summary>
    internal void CountIfInsideClaw(SceneObject other)
    {
        if (!other.CompareTag(ClawInsideTag)) return;
        var controller = MiniGameController.ins;
        if (controller == null || !controller.RewardsCollected || collisitonDetected) return;
        collisitonDetected = true;
        foreach (var kind in controller.Rewards)
            if (kind != null && kind.rewardType == rewardType) kind.rewardAmount++;
    }
}
