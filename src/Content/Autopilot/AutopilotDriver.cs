using System.Numerics;
using Content.Gameplay;
using Content.Gameplay.Minimap;
using Content.Gameplay.Traffic;
using Engine;
using Platform.Vehicles;

namespace Content.Autopilot;

/// <summary>
/// Drives the police car by itself, through the player's own input (the virtual gamepad of
/// <see cref="AutopilotGamepad"/>): once the intro hands over the controls it follows the
/// minimap's route towards the robbers, slowing for the bends ahead and passing traffic, and
/// when it is close it aims a little ahead of the robbers' car and rams it, drops back while
/// the hit cools down, and rams again. It backs off when it is stuck and steers round ramps.
/// </summary>
public sealed class AutopilotDriver : Component
{
    private const float CloseRange = 30f;
    private const float LateralGrip = 12f;
    private const float Braking = 9f;
    private const float CornerRadius = 10f;

    private float _stuckFor, _reverseFor, _sinceTrace;
    private Vector3 _lastRobbers;
    private bool _hasLast, _straightBack;
    private readonly List<Vector3> _traffic = new();

    public AutopilotGamepad? pad;
    /// <summary>Writes what the autopilot does to the log every so many seconds (0: never).</summary>
    public float traceSeconds;

    /// <summary>What the autopilot was doing in the last frame (for logs and tests).</summary>
    public string Mode { get; private set; } = "waiting";

    protected override void Update()
    {
        if (pad == null) return;
        var run = GamePlay.instance;
        var carObj = run?.currentvehicle;
        var car = carObj?.GetComponent<ArcadeCar>();
        bool controls = run?.ControllButtons != null && run.ControllButtons.ActiveInHierarchy;
        if (run == null || car == null || !controls || run.levelEnded)
        {
            Mode = "waiting";
            pad.Driving = run != null && car != null && !run.levelEnded;
            pad.Release();
            return;
        }
        pad.Driving = true;
        if (traceSeconds > 0 && carObj!.GetComponent<CollisionTrace>() == null) carObj.AddComponent<CollisionTrace>();
        float dt = Time.DeltaTime;
        if (dt <= 0) return;

        var robbers = RobberCar.instance;
        var me = car.Transform;
        var aim = Aim(run, car, robbers, dt, out float wanted);
        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            Mode = "backing off";
            pad.Set(-Steer(car, me, aim), 0, 1);
            return;
        }
        float steer = _straightBack ? 0 : Steer(car, me, aim);
        _straightBack = false;
        float speed = car.ForwardSpeed;
        float gas = 0, brake = 0;
        float error = wanted - speed;
        if (error > 0) gas = Math.Clamp(error / 2f + 0.4f, 0, 1);
        else if (error < -0.8f) brake = Math.Clamp(-error / 2.5f, 0, 1);
        pad.Set(steer, gas, brake);
        WatchStuck(car, gas, dt);
        Trace(run, car, robbers, wanted, dt);
    }

    /// <summary>The point to steer at and the speed wanted there.</summary>
    private Vector3 Aim(GamePlay run, ArcadeCar car, RobberCar? robbers, float dt, out float wanted)
    {
        var me = car.Transform.Position;
        float top = car.Settings.TopSpeed;
        var points = run.minimaproute?.GetComponent<MinimapRouteLine>()?.Points;
        var robberPos = robbers != null ? robbers.Transform.Position : me;
        var robberVel = Vector3.Zero;
        if (robbers != null)
        {
            if (_hasLast && dt > 0) robberVel = RouteGeometry.Flat(robberPos - _lastRobbers) / dt;
            _lastRobbers = robberPos;
            _hasLast = true;
        }
        float direct = RouteGeometry.Flat(robberPos - me).Length();
        bool hasRoute = points != null && points.Count > 1;
        float routeLength = hasRoute ? RouteGeometry.Length(points!) : float.PositiveInfinity;
        bool close = robbers != null && ((direct < CloseRange && InSight(me, robberPos)) || !hasRoute);

        if (close)
        {
            var detection = car.GetComponent<Detection>();
            bool coolingDown = detection != null && detection.isRobberCarHit;
            float robberSpeed = robberVel.Length();
            float closing = MathF.Max(4f, car.Speed - robberSpeed + 4f);
            float lead = Math.Clamp(direct / closing, 0f, 0.8f);
            if (coolingDown && direct < 9f)
            {
                // Tangled up after a hit: back away for a clean run at them.
                Mode = "backing away";
                wanted = -6f;
                _straightBack = true;
            }
            else if (coolingDown)
            {
                Mode = "dropping back";
                wanted = MathF.Max(0, robberSpeed - 3f);
            }
            else
            {
                Mode = "ramming";
                wanted = MathF.Min(top, robberSpeed + 8f + direct * 0.3f);
            }
            return robberPos + robberVel * lead;
        }

        Mode = "following the route";
        float at = RouteGeometry.Project(points!, me);
        float off = RouteGeometry.DistanceTo(points!, me);
        float lookAhead = Math.Clamp(6f + car.Speed * 0.45f, 7f, 24f);
        // Hold the line until the bend comes, so the car does not cut the corner into a building.
        float toTurn = RouteGeometry.DistanceToTurn(points!, at, 0.35f, 60f);
        lookAhead = MathF.Min(lookAhead, MathF.Max(6f, toTurn + 5f));
        if (off > 5f) lookAhead = 4f; // off the road: back onto it first
        var target = RouteGeometry.PointAt(points!, at + lookAhead);
        wanted = RouteGeometry.SafeSpeed(points!, at, 90f, LateralGrip, Braking, CornerRadius, top);
        if (off > 5f) wanted = MathF.Min(wanted, 8f);

        var heading = target - me;
        float shift = TrafficAvoidance.Shift(me, heading, 35f, NearbyTraffic(me), out bool blocked);
        if (blocked)
        {
            var side = Platform.Roads.Polyline.RightOf(RouteGeometry.Flat(heading));
            target += side * shift;
            wanted = MathF.Min(wanted, 22f);
        }
        return AvoidRamps(me, target);
    }

    /// <summary>Whether nothing solid but traffic stands between the car and a point.</summary>
    private static bool InSight(Vector3 from, Vector3 to)
    {
        var a = from + new Vector3(0, 1f, 0);
        var d = to + new Vector3(0, 1f, 0) - a;
        float length = d.Length();
        if (length < 1f) return true;
        if (!Physics.Raycast(a, d / length, length, out var hit, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore)) return true;
        return hit.Collider.SceneObject.Tag == ChaseTags.TrafficCar;
    }

    private List<Vector3> NearbyTraffic(Vector3 me)
    {
        _traffic.Clear();
        foreach (var car in SceneObject.FindComponents<TrafficCar>())
        {
            var p = car.Transform.Position;
            if (RouteGeometry.Flat(p - me).LengthSquared() < 45f * 45f) _traffic.Add(p);
        }
        return _traffic;
    }

    /// <summary>Steers clear of a jump ramp lying on the way to <paramref name="target"/>.</summary>
    private static Vector3 AvoidRamps(Vector3 me, Vector3 target)
    {
        var layout = DistrictStage.Current?.Layout;
        if (layout == null) return target;
        var way = RouteGeometry.Flat(target - me);
        float len = way.Length();
        if (len < 1f) return target;
        var dir = way / len;
        foreach (var ramp in layout.Ramps)
        {
            var toRamp = RouteGeometry.Flat(ramp.Position - me);
            float along = Vector3.Dot(toRamp, dir);
            if (along < -2f || along > 30f) continue;
            var side = Platform.Roads.Polyline.RightOf(dir);
            float offset = Vector3.Dot(toRamp, side);
            float clear = ramp.Width / 2 + 1.6f;
            if (MathF.Abs(offset) > clear) continue;
            float shift = offset >= 0 ? offset - clear : offset + clear;
            return target + side * shift;
        }
        return target;
    }

    /// <summary>Pure pursuit: the wheel angle of the arc through the car and the target, as a share of the lock.</summary>
    public static float Steer(ArcadeCar car, Transform me, Vector3 target)
    {
        var to = RouteGeometry.Flat(target - me.Position);
        float distance = MathF.Max(3f, to.Length());
        var forward = RouteGeometry.Flat(me.Forward);
        if (forward.LengthSquared() < 1e-6f) return 0;
        forward = Vector3.Normalize(forward);
        float angle = MathF.Atan2(forward.Z * to.X - forward.X * to.Z, forward.X * to.X + forward.Z * to.Z);
        if (MathF.Abs(angle) > MathF.PI / 2) return MathF.Sign(angle);
        float curvature = 2f * MathF.Sin(angle) / distance;
        float wheel = MathF.Atan(car.Settings.Wheelbase * curvature) * 180f / MathF.PI;
        return Math.Clamp(wheel / MathF.Max(1f, car.Settings.SteerLimitAt(car.Speed)), -1f, 1f);
    }

    private void WatchStuck(ArcadeCar car, float gas, float dt)
    {
        if (gas < 0.3f || car.Speed > 1.5f || Mode != "following the route") { _stuckFor = 0; return; }
        _stuckFor += dt;
        if (_stuckFor < 1f) return;
        _stuckFor = 0;
        _reverseFor = 1.6f;
    }

    private void Trace(GamePlay run, ArcadeCar car, RobberCar? robbers, float wanted, float dt)
    {
        if (traceSeconds <= 0) return;
        _sinceTrace += dt;
        if (_sinceTrace < traceSeconds) return;
        _sinceTrace = 0;
        var p = car.Transform.Position;
        var r = robbers != null ? robbers.Transform.Position : p;
        var route = run.minimaproute?.GetComponent<MinimapRouteLine>();
        Log.Info(FormattableString.Invariant(
            $"Autopilot {Mode}: car ({p.X:0},{p.Y:0.0},{p.Z:0}) {car.Speed:0.0} m/s wants {wanted:0.0}, robbers ({r.X:0},{r.Y:0.0},{r.Z:0}) {Vector3.Distance(p, r):0} m away, route {route?.Length ?? 0:0} m, time {run.timevalue:0}"));
    }

    /// <summary>Logs what the traced car runs into.</summary>
    private sealed class CollisionTrace : Component
    {
        protected override void OnCollisionEnter(Collision collision) =>
            Log.Info($"Autopilot's car hit '{collision.Transform.SceneObject.Name}' at {collision.RelativeVelocity.Length():0.0} m/s");
    }
}
