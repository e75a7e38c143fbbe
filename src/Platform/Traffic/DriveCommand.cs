using System.Numerics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// What a lane-following driver wants this frame: steer towards <see cref="TargetPoint"/> and
/// reach <see cref="TargetSpeed"/> (m/s). The rest describes where the car is on its path.
/// </summary>
public readonly record struct DriveCommand(
    Vector3 TargetPoint,
    float TargetSpeed,
    Vector3 PathPoint,
    Vector3 PathDirection,
    float LateralError,
    LaneRef Lane,
    bool InIntersection,
    bool StoppingForSignal);

/// <summary>Changes a traffic car's command in place before the car drives it.</summary>
public delegate void DriveCommandFilter(TrafficCar car, ref DriveCommand command);
