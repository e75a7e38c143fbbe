using Engine;

namespace Content.Gameplay;

/// <summary>
/// A way to play the same districts with other chases: a non-zero <see cref="Seed"/> changes the
/// robbers' choices and the traffic (not the city), so the autopilot can be checked against more
/// than the one chase each level has by design. Set it before the gameplay scene opens.
/// </summary>
public static class ChaseVariation
{
    /// <summary>0: the chases as designed.</summary>
    public static int Seed { get; set; }

    static ChaseVariation()
    {
        EngineRuntime.RegisterStaticReset(() => Seed = 0);
    }

    /// <summary>The seed for a level's robbers and traffic, from the seed of its city.</summary>
    public static int For(int citySeed) => Seed == 0 ? citySeed : unchecked(citySeed * 486187739 + Seed * 16777619);
}
