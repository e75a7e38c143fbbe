namespace Platform.Traffic;

/// <summary>
/// How well the robbers drive. Skill 0..1 sets how many intersections ahead they plan, how quickly
/// they notice where the pursuer is, and how often they take a poor turn. Speeds in m/s.
/// </summary>
public sealed record FleeSettings
{
    private readonly float _skill = 0.5f;

    public float Skill { get => _skill; init => _skill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f; }
    public float TopSpeed { get; init; } = 20f;
    /// <summary>Sideways acceleration in turns: the robbers take corners harder than traffic.</summary>
    public float LateralAcceleration { get; init; } = 7f;
    /// <summary>Speed multiplier right after being rammed; it recovers over <see cref="RamRecoverySeconds"/>.</summary>
    public float RamSlowFactor { get; init; } = 0.4f;
    public float RamSlowSeconds { get; init; } = 1.2f;
    public float RamRecoverySeconds { get; init; } = 1.5f;

    /// <summary>Intersections looked ahead: 1 for a novice, 4 for the best.</summary>
    public int LookAheadDepth => 1 + (int)MathF.Round(Skill * 3f);
    /// <summary>Seconds between fresh looks at the pursuer's position.</summary>
    public float ReactionTime => 1.0f - 0.8f * Skill;
    /// <summary>Chance of taking a random (still safe) turn instead of the best one.</summary>
    public float MistakeChance => 0.3f * (1f - Skill);
}
