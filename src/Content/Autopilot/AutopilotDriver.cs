using System.Numerics;
using Content.Gameplay;
using Engine;
using Platform.Minimap;
using Platform.Traffic;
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
    private const float CloseRange = 45f;
    private const float LaneGrip = 11.5f;
    private const float LaneBraking = 7f;

    private float _stuckFor, _reverseFor, _sinceTrace;
    private bool _straightBack, _relocate;
    private readonly List<Vector3> _traffic = new();
    private PoliceLane? _lane;
    private float _sinceReplan;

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
            if (_reverseFor <= 0 && _relocate && _lane != null)
            {
                PlaceToward(_lane, me.Position);
                _relocate = false;
            }
            return;
        }
        float steer = _straightBack ? 0 : Steer(car, me, aim);
        _straightBack = false;
        float speed = car.ForwardSpeed;
        // A target off to the side or behind: slow down and turn rather than circle at speed.
        var toAim = RouteGeometry.Flat(aim - me.Position);
        var nose = RouteGeometry.Flat(me.Forward);
        if (toAim.LengthSquared() > 1f && nose.LengthSquared() > 1e-4f &&
            Vector3.Dot(Vector3.Normalize(toAim), Vector3.Normalize(nose)) < 0.7f && wanted > 0 && Mode == "following the route")
            wanted = MathF.Min(wanted, 9f);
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
        var points = run.minimaproute?.GetComponent<MinimapRoute>()?.Points;
        var robberPos = robbers != null ? robbers.Transform.Position : me;
        var robberBody = robbers?.GetComponent<Rigidbody>();
        var robberVel = robberBody != null ? RouteGeometry.Flat(robberBody.Velocity) : Vector3.Zero;
        float direct = RouteGeometry.Flat(robberPos - me).Length();
        bool hasRoute = points != null && points.Count > 1;
        // Straight at them only when they are in front, or the car is slow enough to swing round;
        // a fast car that aims across a corner ends in the wall, the lanes take it round.
        bool ahead = MathF.Abs(Steer(car, car.Transform, robberPos)) < 0.5f || car.Speed < 14f || direct < 10f;
        bool close = robbers != null && ((direct < CloseRange && ahead && InSight(me, robberPos)) || !hasRoute);

        if (close)
        {
            var detection = car.GetComponent<Detection>();
            bool coolingDown = detection != null && detection.isRobberCarHit;
            float robberSpeed = robberVel.Length();
            float closing = MathF.Max(4f, car.Speed - robberSpeed + 4f);
            float lead = Math.Clamp(direct / closing, 0f, 0.8f);
            if (coolingDown && direct < 7f && car.Speed < 3f && robberSpeed < 3f)
            {
                // Tangled up with them at a standstill: back away for a clean run at them.
                Mode = "backing away";
                wanted = -6f;
                _straightBack = true;
            }
            else if (coolingDown)
            {
                // The hit is cooling down: stay on their tail, close enough to ram the moment it ends.
                Mode = "dropping back";
                wanted = MathF.Max(0, robberSpeed + (direct - 8f) * 0.8f);
            }
            else
            {
                Mode = "ramming";
                wanted = MathF.Min(top, robberSpeed + 8f + direct * 0.3f);
                // A sharp swing at speed ends in a wall: turn first.
                if (MathF.Abs(Steer(car, car.Transform, robberPos)) > 0.6f) wanted = MathF.Min(wanted, 14f);
            }
            return robberPos + robberVel * lead;
        }

        bool wasRamming = Mode is "ramming" or "dropping back" or "backing away";
        Mode = "following the route";
        var lane = Lane(car);
        if (lane == null) { wanted = 0; return me; }
        // Back from going straight at the robbers: the lanes start again where the car is now.
        if (wasRamming) PlaceToward(lane, me);
        lane.Chooser.Destination = robberPos;
        var heading = RouteGeometry.Flat(car.Transform.Forward);
        // The robbers turn off after the next junction was chosen: think again now and then,
        // while there is still road enough to brake for the new turn.
        _sinceReplan += dt;
        var follower = lane.Follower;
        if (_sinceReplan > 0.4f && !follower.InIntersection)
        {
            _sinceReplan = 0;
            float left = lane.Graph.GetLane(follower.CurrentLane).Length - follower.DistanceOnLane;
            float braking = car.Speed * car.Speed / (2 * LaneBraking);
            if (left > braking * 0.8f + 8f) follower.PlaceOn(follower.CurrentLane, follower.DistanceOnLane);
        }
        var cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        // Pushed off its lane (a crash, a shove): pick up the nearest lane again.
        if (MathF.Abs(cmd.LateralError) > 6f)
        {
            PlaceToward(lane, me);
            cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        }
        wanted = cmd.TargetSpeed;
        // Traffic pulls over for the siren; a car still in the way is passed on its free side.
        float range = 18f + car.Speed * 1.3f;
        float shift = TrafficAvoidance.Shift(me, cmd.TargetPoint - me, range, NearbyTraffic(me), out bool blocked);
        if (blocked)
        {
            cmd = cmd with { TargetPoint = cmd.TargetPoint + Platform.Roads.Polyline.RightOf(RouteGeometry.Flat(cmd.TargetPoint - me)) * shift };
            // Slow enough to squeeze by, and to stop if the gap does not open.
            wanted = MathF.Min(cmd.TargetSpeed, 16f);
        }
        var target = cmd.TargetPoint;
        if (WaterAhead(car))
        {
            Mode = "braking for the water";
            wanted = 0;
            if (car.Speed < 2f) _reverseFor = 1.5f; // stopped at the edge: back away from it
        }
        return AvoidRamps(me, target);
    }

    /// <summary>The police car's own lane driver, made for the district being played.</summary>
    private PoliceLane? Lane(ArcadeCar car)
    {
        var district = DistrictStage.Current;
        var graph = district?.Layout?.Graph;
        if (graph == null) return null;
        if (_lane != null && ReferenceEquals(_lane.Graph, graph)) return _lane;
        var chooser = new RouteTurnChooser(graph);
        var settings = new LaneFollowerSettings
        {
            CruiseSpeed = car.Settings.TopSpeed * 0.9f,
            LateralAcceleration = LaneGrip,
            ComfortDeceleration = LaneBraking,
            MaxDeceleration = 12f,
            LookAheadMax = 26f,
            LookAheadTime = 0.6f,
            ObeySignals = false,
            DecisionDistance = 28f,
            LeaderPatience = 1.5f,
        };
        var lane = LaneFollower.FindLane(graph, car.Transform.Position, RouteGeometry.Flat(car.Transform.Forward), out float d);
        _lane = new PoliceLane(graph, new LaneFollower(graph, chooser, lane, d, settings), chooser);
        return _lane;
    }

    /// <summary>Back on the road after a crash: on the nearest road, the way that leads to the robbers (the car turns round if it must).</summary>
    private static void PlaceToward(PoliceLane lane, Vector3 position)
    {
        var laneRef = lane.Chooser.LaneToward(lane.Graph, position, out float distance);
        lane.Follower.PlaceOn(laneRef, distance);
    }

    private sealed record PoliceLane(Platform.Roads.RoadGraph Graph, LaneFollower Follower, RouteTurnChooser Chooser);

    /// <summary>Whether the car is heading off the road into water within the next second.</summary>
    private static bool WaterAhead(ArcadeCar car)
    {
        var layout = DistrictStage.Current?.Layout;
        if (layout == null || layout.Water.Count == 0) return false;
        var body = car.Body;
        var v = RouteGeometry.Flat(body.Velocity);
        var nose = car.Transform.Position + RouteGeometry.Flat(car.Transform.Forward) * 2.5f;
        // Far enough ahead to stop from speed: the whole braking distance is looked along.
        for (float t = 0.25f; t <= 1.75f; t += 0.25f)
        {
            var ahead = nose + v * t;
            if (layout.IsOverWater(ahead, 1.5f) && !layout.Graph.IsOnRoad(ahead, 0.5f)) return true;
        }
        return false;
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
            if (RouteGeometry.Flat(p - me).LengthSquared() < 70f * 70f) _traffic.Add(p);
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
        if (gas < 0.3f || car.Speed > 1.5f) { _stuckFor = 0; return; }
        _stuckFor += dt;
        if (_stuckFor < 1f) return;
        _stuckFor = 0;
        _reverseFor = 1.6f;
        _relocate = true;
    }

    private void Trace(GamePlay run, ArcadeCar car, RobberCar? robbers, float wanted, float dt)
    {
        if (traceSeconds <= 0) return;
        _sinceTrace += dt;
        if (_sinceTrace < traceSeconds) return;
        _sinceTrace = 0;
        var p = car.Transform.Position;
        var r = robbers != null ? robbers.Transform.Position : p;
        var route = run.minimaproute?.GetComponent<MinimapRoute>();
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
