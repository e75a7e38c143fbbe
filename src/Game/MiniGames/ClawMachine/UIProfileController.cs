using Engine;

namespace ClawMachine;

/// <summary>
/// The wallet bar: one display per prize kind, in the order of the machine's <c>Rewards</c>;
/// a kind that can be thrown in (its maxCount above 0) shows its display, the others hide it.
/// </summary>
public sealed class UIProfileController : Component
{
    public SceneObject?[] UIProfileElements = Array.Empty<SceneObject?>();

    protected override void Start()
    {
        var controller = MiniGameController.ins;
        if (controller == null) return;
        var rewards = controller.Rewards;
        for (int i = 0; i < rewards.Length; i++)
        {
            if (i >= UIProfileElements.Length)
            {
                Log.Warning($"Claw machine wallet bar has no element for prize kind {i}");
                break;
            }
            var element = UIProfileElements[i];
            if (element.IsAlive() && rewards[i] != null) element!.SetActive(rewards[i].maxCount > 0);
        }
    }
}
