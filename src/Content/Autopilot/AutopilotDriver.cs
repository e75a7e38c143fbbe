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
    private const float LaneGrip = 10.5f;
    private const float LaneBraking = 7f;

    private float _stuckFor, _reverseFor, _sinceTrace;
    private bool _straightBack, _relocate;
    private readonly List<Vector3> _traffic = new();
    private readonly List<Vector3> _route = new();
    private PoliceLane? _lane;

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
                // A sharp swing at speed ends in a wall: turn first.
                if (MathF.Abs(Steer(car, car.Transform, robberPos)) > 0.6f) wanted = MathF.Min(wanted, 14f);
            }
            return robberPos + robberVel * lead;
        }

        Mode = "following the route";
        var lane = Lane(car);
        if (lane == null) { wanted = 0; return me; }
        lane.Chooser.Destination = robberPos;
        var heading = RouteGeometry.Flat(car.Transform.Forward);
        var cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        // Pushed off its lane (a crash, a shove): pick up the nearest lane again.
        if (MathF.Abs(cmd.LateralError) > 6f)
        {
            PlaceToward(lane, me);
            cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        }
        wanted = cmd.TargetSpeed;
        // Traffic pulls over for the siren; a car still in the way is passed on its free side.
        float shift = TrafficAvoidance.Shift(me, cmd.TargetPoint - me, 28f, NearbyTraffic(me), out bool blocked);
        if (blocked)
        {
            cmd = cmd with { TargetPoint = cmd.TargetPoint + Platform.Roads.Polyline.RightOf(RouteGeometry.Flat(cmd.TargetPoint - me)) * shift };
            wanted = MathF.Min(cmd.TargetSpeed, 20f);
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

    /// <summary>The nearest traffic car in the corridor ahead: its bumper gap and speed.</summary>
    private static bool CarAhead(Vector3 me, Vector3 heading, out float gap, out float speed)
    {
        var self = new TrafficBody(me, heading, 0f, 4.8f);
        gap = float.MaxValue;
        speed = 0;
        bool found = false;
        var pair = new TrafficBody[2];
        pair[0] = self;
        foreach (var car in SceneObject.FindComponents<TrafficCar>())
        {
            pair[1] = new TrafficBody(car.Transform.Position, car.Transform.Forward, car.Car?.Speed ?? 0, 4.6f);
            if (!TrafficGap.FindLeader(pair[0], pair, 0, out float g, out float v, 30f, 1.5f)) continue;
            if (g < gap) { gap = g; speed = v; found = true; }
        }
        return found;
    }

    /// <summary>
    /// The route's way along the roads: the drawn line starts at the car itself, and that first
    /// short leg onto the road would read as a sharp bend right under the car.
    /// </summary>
    private List<Vector3>? RoadPart(IReadOnlyList<Vector3>? drawn)
    {
        if (drawn == null) return null;
        _route.Clear();
        for (int i = drawn.Count > 2 ? 1 : 0; i < drawn.Count; i++) _route.Add(drawn[i]);
        return _route;
    }

    /// <summary>Whether the route climbs onto a bridge (or a deck) within <paramref name="range"/> metres.</summary>
    private static bool BridgeAhead(IReadOnlyList<Vector3> points, float at, float range)
    {
        for (float s = 0; s <= range; s += 5f)
            if (RouteGeometry.PointAt(points, at + s).Y > 0.25f) return true;
        return false;
    }

    /// <summary>Whether the car is heading off the road into water within the next second.</summary>
    private static bool WaterAhead(ArcadeCar car)
    {
        var layout = DistrictStage.Current?.Layout;
        if (layout == null || layout.Water.Count == 0) return false;
        var body = car.Body;
        var v = RouteGeometry.Flat(body.Velocity);
        var ahead = car.Transform.Position + v * 0.9f + RouteGeometry.Flat(car.Transform.Forward) * 2.5f;
        return layout.IsOverWater(ahead, 1.5f) && !layout.Graph.IsOnRoad(ahead, 0.5f);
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
