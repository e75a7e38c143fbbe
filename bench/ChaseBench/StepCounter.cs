using Engine;

namespace ChaseBench;

/// <summary>Counts the runtime's fixed steps, so the bare world takes as many as the game did.</summary>
internal sealed class StepCounter : Component
{
    public static int Steps;

    protected override void FixedStep() => Steps++;
}
