namespace Platform.Traffic;

/// <summary>How a lane-following driver behaves. Distances in metres, speeds in m/s, accelerations in m/s².</summary>
public sealed record LaneFollowerSettings
{
    /// <summary>Steering target distance: LookAheadMin + speed × LookAheadTime, capped at LookAheadMax.</summary>
    public float LookAheadMin { get; init; } = 5f;
    public float LookAheadTime { get; init; } = 0.55f;
    public float LookAheadMax { get; init; } = 20f;
    /// <summary>Speed to cruise at; null drives at the lane's limit × <see cref="SpeedFactor"/>.</summary>
    public float? CruiseSpeed { get; init; }
    public float SpeedFactor { get; init; } = 1f;
    /// <summary>Sideways acceleration accepted in turns; sets the turn speed.</summary>
    public float LateralAcceleration { get; init; } = 4f;
    public float ComfortDeceleration { get; init; } = 3.5f;
    /// <summary>Beyond this a stop line cannot be made: the car carries on through the amber.</summary>
    public float MaxDeceleration { get; init; } = 7f;
    /// <summary>Bumper-to-bumper gap kept when stopped behind another car.</summary>
    public float MinGap { get; init; } = 3f;
    /// <summary>Time gap kept to the car ahead while moving.</summary>
    public float Headway { get; init; } = 1.2f;
    /// <summary>Cars stop this far before the end of their lane at a red light.</summary>
    public float StopLineMargin { get; init; } = 1f;
    /// <summary>The next lane is chosen once this close to the end of the current one.</summary>
    public float DecisionDistance { get; init; } = 35f;
    public bool ObeySignals { get; init; } = true;
    /// <summary>Seconds stopped behind another car (not at a light) before edging past it for a moment.</summary>
    public float LeaderPatience { get; init; } = 8f;

    public static LaneFollowerSettings Default { get; } = new();
}
