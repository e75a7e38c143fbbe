using Engine;

namespace DropGame;

/// <summary>The dropped coin: the first slot trigger it enters is the reward; later slots are ignored.</summary>
public sealed class CoinObject : Component
{
    /// <summary>A slot has already been taken.</summary>
    public bool collisitonDetected;

    private static readonly string[] SlotTags = { "Slot01", "Slot02", "Slot03", "Slot04", "Slot05" };

    protected override void OnTriggerEnter2D(Collider2D other) => OnSlotTouched(other.SceneObject.Tag);

    /// <summary>Takes the slot named by <paramref name="tag"/> unless one was taken already; other tags are ignored.</summary>
    internal void OnSlotTouched(string tag)
    {
        if (collisitonDetected) return;
        int index = Array.IndexOf(SlotTags, tag);
        if (index < 0) return;
        SetRewardIndex(index);
    }

    public void SetRewardIndex(int index)
    {
        collisitonDetected = true;
        var controller = MiniGameController.ins;
        if (controller == null) return;
        controller.CollectedRewardIndex = index;
        controller.RewardResults();
    }
}
