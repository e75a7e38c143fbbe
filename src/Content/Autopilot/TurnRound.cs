using System.Numerics;
using Engine;
using Platform.Vehicles;

namespace Content.Autopilot;

/// <summary>
/// Turning round where the street is too narrow for one sweep: forward on full lock towards the
/// new heading until a wall or the water comes close, back on the opposite lock until the rear
/// comes close, and again, until the car faces the way it wants to go.
/// </summary>
public sealed class TurnRound
{
    /// <summary>Heading error (degrees) at which the car is round and drives on.</summary>
    public const float DoneAngle = 30f;
    private const float CrawlSpeed = 5f;
    private const float MaxSeconds = 14f;

    private bool _reversing;
    private float _phaseFor, _stuckFor, _total, _minBack;

    public bool Active { get; private set; }
    public bool Reversing => _reversing;

    /// <summary>Starts the manoeuvre; <paramref name="backFirst"/> when the nose is already against something.</summary>
    public void Begin(bool backFirst)
    {
        Active = true;
        _reversing = backFirst;
        _phaseFor = _stuckFor = _total = 0;
        // Backing out of a wall or a car: far enough to steer round it.
        _minBack = backFirst ? 1.2f : 0.6f;
    }

    public void Cancel() => Active = false;

    /// <summary>Signed angle (degrees, positive to the right) from the car's nose to <paramref name="target"/>.</summary>
    public static float HeadingError(Transform me, Vector3 target)
    {
        var to = RouteGeometry.Flat(target - me.Position);
        var f = RouteGeometry.Flat(me.Forward);
        if (to.LengthSquared() < 1e-6f || f.LengthSquared() < 1e-6f) return 0;
        return MathF.Atan2(f.Z * to.X - f.X * to.Z, f.X * to.X + f.Z * to.Z) * 180f / MathF.PI;
    }

    /// <summary>The pedals and wheel for this frame; ends the manoeuvre once the car faces <paramref name="target"/>.</summary>
    public (float Steer, float Gas, float Brake) Drive(ArcadeCar car, Vector3 target, float dt)
    {
        var me = car.Transform;
        float error = HeadingError(me, target);
        float side = error >= 0 ? 1f : -1f;
        float speed = car.ForwardSpeed;
        _phaseFor += dt;
        _total += dt;
        if (_total > MaxSeconds || (!_reversing && MathF.Abs(error) < DoneAngle))
        {
            Active = false;
            return (0, 0, 0);
        }
        _stuckFor = MathF.Abs(speed) < 0.4f && _phaseFor > 0.5f ? _stuckFor + dt : 0;
        float stopping = speed * speed / (2 * 6f);
        if (_reversing)
        {
            // Back on the opposite lock: the nose swings round the same way.
            float behind = Clearance.From(car, -RouteGeometry.Flat(me.Forward) + Sideways(me, side) * 0.35f, forward: false);
            bool roomAhead = Clearance.From(car, RouteGeometry.Flat(me.Forward) + Sideways(me, side) * 0.5f, forward: true) > 5f;
            if (behind < 1.2f + stopping || _stuckFor > 0.4f || _phaseFor > 3f || (MathF.Abs(error) < 60f && roomAhead && _phaseFor > _minBack))
                Switch(false);
            float want = -CrawlSpeed;
            return (-side, 0, speed > want ? Math.Clamp((speed - want) / 2f, 0.3f, 1f) : 0);
        }
        float ahead = Clearance.From(car, RouteGeometry.Flat(me.Forward) + Sideways(me, side) * 0.35f, forward: true);
        if (ahead < 1.5f + stopping || _stuckFor > 0.4f || _phaseFor > 4f) Switch(true);
        float gas = speed < CrawlSpeed ? Math.Clamp((CrawlSpeed - speed) / 2f + 0.3f, 0, 1) : 0;
        float brake = speed > CrawlSpeed + 1.5f ? 0.6f : 0;
        return (side, gas, brake);
    }

    private void Switch(bool reverse)
    {
        _minBack = 0.6f;
        _reversing = reverse;
        _phaseFor = 0;
        _stuckFor = 0;
    }

    private static Vector3 Sideways(Transform me, float side) => RouteGeometry.Flat(me.Right) * side;
}
