using System.Numerics;
using System.Runtime.InteropServices;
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
/// the hit cools down, and rams again. It keeps its turn at a junction open while the robbers
/// have not chosen theirs, passes traffic, turns round in steps where the street is narrow,
/// backs off when it is stuck and steers round ramps and away from the water.
/// </summary>
public sealed class AutopilotDriver : Component
{
    private const float CloseRange = 45f;
    /// <summary>Speed to squeeze past a car in the way at.</summary>
    private const float PassingSpeed = 16f;
    /// <summary>Share of the tyres' grip the lanes' bends are taken with, and its ceiling (m/s²).</summary>
    private const float GripShare = 0.9f, MaxLaneGrip = 14f;
    /// <summary>Share of the brakes the lanes plan with, and its ceiling (m/s²).</summary>
    private const float BrakeShare = 0.85f, MaxLaneBraking = 7f;
    private float _laneBraking = MaxLaneBraking;

    private float _stuckFor, _reverseFor, _sinceTrace;
    private bool _straightBack, _relocate;
    private readonly List<Obstacle> _traffic = new();
    private PoliceLane? _lane;
    private float _sinceReplan;
    private readonly TurnRound _turn = new();
    private Vector3 _turnTarget;
    private float _pushingFor;
    private string _passing = "";
    private int _passSide;
    private Vector3 _carHeading;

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
        _carHeading = RouteGeometry.Flat(carObj!.Transform.Forward);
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
        // Along the route, the way the road goes decides, not the aim point: that one is moved
        // aside to pass a car, and a swerve is no reason to turn round.
        float error = TurnRound.HeadingError(me, Mode == "following the route" ? _turnTarget : aim);
        bool mayTurnRound = Mode is "following the route" or "ramming";
        // Far off the nose at a crawl: a sweep on full lock would end in the wall, turn round in steps.
        if (!_turn.Active && mayTurnRound && MathF.Abs(error) > TurnRoundAngle && car.Speed < 7f)
        {
            // Start the way there is more room: often back into the junction just passed.
            float ahead = Clearance.From(car, me.Forward, forward: true);
            _turn.Begin(backFirst: ahead < 3f || Clearance.From(car, -me.Forward, forward: false) > ahead + 2f);
        }
        if (_turn.Active)
        {
            if (mayTurnRound) { TurnRoundStep(car, _turnTarget, dt); Trace(run, car, robbers, 0, dt); return; }
            _turn.Cancel();
        }
        float steer = _straightBack ? 0 : Steer(car, me, aim);
        _straightBack = false;
        float speed = car.ForwardSpeed;
        // A target off to the side or behind: slow down and turn rather than circle at speed.
        if (Mode == "following the route" && wanted > 0 && RouteGeometry.Flat(aim - me.Position).LengthSquared() > 1f)
        {
            if (MathF.Abs(error) > TurnRoundAngle) wanted = MathF.Min(wanted, 4f);
            else if (MathF.Abs(error) > 45f) wanted = MathF.Min(wanted, 9f);
        }
        float gas = 0, brake = 0;
        float shortOf = wanted - speed;
        if (shortOf > 0) gas = Math.Clamp(shortOf / 2f + 0.4f, 0, 1);
        else if (shortOf < -0.8f) brake = Math.Clamp(-shortOf / 2.5f, 0, 1);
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
        // Only along the road they are on: when the route bends (they turned off), the lanes take
        // the car round the corner instead of across it.
        var route = run.minimaproute?.GetComponent<MinimapRoute>();
        bool straightRoad = route == null || route.Length <= direct * 1.15f + 4f || direct < 8f;
        bool close = robbers != null && ((direct < CloseRange && ahead && straightRoad && InSight(car, robberPos)) || !hasRoute);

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
                var graph = DistrictStage.Current?.Layout?.Graph;
                if (graph != null && direct > 12f)
                    wanted = MathF.Min(wanted, UndecidedTurn.SpeedCap(graph, me, car.Transform.Forward, robberPos, _laneBraking));
            }
            _turnTarget = robberPos;
            if (WaterAhead(car))
            {
                // They skirt the quay: a ram that follows them over the edge loses the level.
                Mode = "braking for the water";
                wanted = 0;
            }
            return robberPos + robberVel * lead;
        }

        bool wasRamming = Mode is "ramming" or "dropping back" or "backing away";
        Mode = "following the route";
        var lane = Lane(car);
        if (lane == null) { wanted = 0; return me; }
        // Back from going straight at the robbers: the lanes start again where the car is now.
        if (wasRamming) PlaceToward(lane, me);
        // A little ahead of them: once they swing into a turn, the plan follows them into it.
        lane.Chooser.Destination = robberPos + robberVel * 0.5f;
        var heading = RouteGeometry.Flat(car.Transform.Forward);
        float undecided = UndecidedTurn.SpeedCap(lane.Graph, me, heading, robberPos, _laneBraking);
        // The robbers turn off after the next junction was chosen: think again now and then,
        // while there is still road enough to brake for the new turn (always, while their way
        // is open: the car is slow enough for any turn then).
        _sinceReplan += dt;
        var follower = lane.Follower;
        if (!float.IsPositiveInfinity(undecided) && !follower.InIntersection)
            follower.PlaceOn(follower.CurrentLane, follower.DistanceOnLane);
        else if (_sinceReplan > 0.4f && !follower.InIntersection)
        {
            _sinceReplan = 0;
            float left = lane.Graph.GetLane(follower.CurrentLane).Length - follower.DistanceOnLane;
            float braking = car.Speed * car.Speed / (2 * _laneBraking);
            if (left > braking * 0.8f + 8f) follower.PlaceOn(follower.CurrentLane, follower.DistanceOnLane);
        }
        var cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        // Pushed off its lane (a crash, a shove): pick up the nearest lane again.
        if (MathF.Abs(cmd.LateralError) > 6f)
        {
            PlaceToward(lane, me);
            cmd = lane.Follower.Update(me, heading, car.ForwardSpeed, default, dt);
        }
        wanted = MathF.Min(cmd.TargetSpeed, undecided);
        // Traffic pulls over for the siren; a car still in the way is passed on its free side.
        float range = 18f + car.Speed * 1.3f;
        float shift = TrafficAvoidance.Shift(me, cmd.TargetPoint - me, range, NearbyTraffic(me), car.Settings.BodySize.X / 2,
            out bool blocked, out float gap, p => lane.Graph.IsOnRoad(p, -1f), _passSide);
        _passSide = blocked && MathF.Abs(shift) > 0.01f ? MathF.Sign(shift) : 0;
        if (traceSeconds > 0) _passing = blocked ? FormattableString.Invariant($", passing a car {gap:0.0} m ahead {shift:+0.0;-0.0} m aside") : "";
        if (blocked)
        {
            // Aim beside it and beyond it: a point beside its bumper only swings the nose into its corner.
            var way = RouteGeometry.Flat(cmd.TargetPoint - me);
            float reach = MathF.Max(way.Length(), gap + 5f);
            var dir = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : RouteGeometry.Flat(car.Transform.Forward);
            cmd = cmd with { TargetPoint = me + dir * reach + Platform.Roads.Polyline.RightOf(dir) * shift };
            // Slow enough to squeeze by when there (and to stop if the gap does not open); right
            // behind it, at a crawl. A car far ahead needs no braking yet.
            wanted = MathF.Min(wanted, gap < 10f ? 7f : MathF.Sqrt(PassingSpeed * PassingSpeed + 2 * _laneBraking * (gap - 10f)));
            // Nose to its tail and pushing it along: back off a little to get a clear line past it.
            _pushingFor = gap < 6.5f && car.Speed < 2.5f ? _pushingFor + dt : 0;
            if (_pushingFor > 1.5f)
            {
                _pushingFor = 0;
                _reverseFor = 1f;
            }
        }
        else _pushingFor = 0;
        var target = cmd.TargetPoint;
        // Turning round aims along the road, not at the point just ahead, which swings about
        // with every metre the car moves while it stands across the road.
        _turnTarget = cmd.PathPoint + cmd.PathDirection * 15f;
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
        // A heavy truck takes the bends and brakes for them earlier than a sports car.
        _laneBraking = MathF.Min(MaxLaneBraking, car.Settings.BrakeDeceleration * BrakeShare);
        var settings = new LaneFollowerSettings
        {
            CruiseSpeed = car.Settings.TopSpeed * 0.9f,
            LateralAcceleration = MathF.Min(MaxLaneGrip, car.Settings.Grip * 9.81f * GripShare),
            ComfortDeceleration = _laneBraking,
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
    private void PlaceToward(PoliceLane lane, Vector3 position)
    {
        var heading = _carHeading;
        var laneRef = lane.Chooser.LaneToward(lane.Graph, position, heading, out float distance);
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

    /// <summary>
    /// Whether nothing stands between the car and the robbers: a wall, or a traffic car, which
    /// a ram at speed would hit first (the lanes pass it instead).
    /// </summary>
    private static bool InSight(ArcadeCar car, Vector3 to)
    {
        // From the middle and both corners of the bumper: the car is as wide as its body, and a
        // line past a building's corner that clears with its middle still takes a wing off.
        var nose = RouteGeometry.Flat(car.Transform.Forward);
        var bumper = car.Transform.Position + nose * (car.Settings.BodySize.Z / 2 + 0.3f) + new Vector3(0, 0.8f, 0);
        var side = Platform.Roads.Polyline.RightOf(nose) * (car.Settings.BodySize.X / 2);
        foreach (var a in new[] { bumper, bumper + side, bumper - side })
        {
            var d = to + new Vector3(0, 0.8f, 0) + (a - bumper) - a;
            float length = d.Length();
            if (length < 1f) continue;
            if (!Physics.Raycast(a, d / length, length, out var hit, Physics.AllLayers, QueryTriggerInteraction.Ignore)) continue;
            var hitObj = hit.Collider.SceneObject;
            if (hitObj.Tag == ChaseTags.RobberyCar || hit.Distance > length - 3f) continue;
            return false;
        }
        return true;
    }

    private ReadOnlySpan<Obstacle> NearbyTraffic(Vector3 me)
    {
        _traffic.Clear();
        var spawner = Spawner();
        if (spawner == null)
        {
            foreach (var car in SceneObject.FindComponents<TrafficCar>()) AddIfNear(car, me);
        }
        else
        {
            // The spawner's cars in the order made, which is their order in the scene: the same
            // list a search of the scene gives, without walking every object of the level.
            var made = spawner.MadeCars;
            for (int i = 0; i < made.Count; i++)
            {
                var car = made[i];
                if (car.IsAlive() && car.SceneObject.ActiveInHierarchy) AddIfNear(car, me);
            }
        }
        return CollectionsMarshal.AsSpan(_traffic);
    }

    private void AddIfNear(TrafficCar car, Vector3 me)
    {
        var p = car.Transform.Position;
        if (RouteGeometry.Flat(p - me).LengthSquared() < 70f * 70f) _traffic.Add(new Obstacle(p, car.Transform.Forward));
    }

    private TrafficSpawner? _spawner;

    // Looked for again only once the level's spawner is gone: the search walks the whole level.
    private TrafficSpawner? Spawner()
    {
        if (!_spawner.IsAlive()) _spawner = SceneObject.FindComponent<TrafficSpawner>();
        return _spawner;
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

    /// <summary>Degrees off the nose beyond which the car turns round rather than sweeps.</summary>
    private const float TurnRoundAngle = 80f;

    private void TurnRoundStep(ArcadeCar car, Vector3 aim, float dt)
    {
        Mode = "turning round";
        var (steer, gas, brake) = _turn.Drive(car, aim, dt);
        pad!.Set(steer, gas, brake);
        if (!_turn.Active && _lane != null)
        {
            // Round: pick up the road again from here, the way that leads to the robbers.
            PlaceToward(_lane, car.Transform.Position);
            _relocate = false;
        }
    }

    private void WatchStuck(ArcadeCar car, float gas, float dt)
    {
        if (gas < 0.3f || car.Speed > 1.5f) { _stuckFor = 0; return; }
        _stuckFor += dt;
        if (_stuckFor < 1f) return;
        _stuckFor = 0;
        // Nose against something: back off on the opposite lock, then on again.
        _turn.Begin(backFirst: true);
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
            $"Autopilot {Mode}: car ({p.X:0},{p.Y:0.0},{p.Z:0}) {car.Speed:0.0} m/s wants {wanted:0.0}, robbers ({r.X:0},{r.Y:0.0},{r.Z:0}) {Vector3.Distance(p, r):0} m away, route {route?.Length ?? 0:0} m, time {run.timevalue:0}, road {Road()}{_passing}"));
    }

    private string Road()
    {
        if (_lane == null) return "none";
        var f = _lane.Follower;
        return $"{f.CurrentLane.EdgeId}{(f.InIntersection ? " (turning)" : "")} next {(f.NextLane is { } n ? n.EdgeId.ToString() : "-")}";
    }

    /// <summary>Logs what the traced car runs into.</summary>
    private sealed class CollisionTrace : Component
    {
        protected override void OnCollisionEnter(Collision collision) =>
            Log.Info($"Autopilot's car hit '{collision.Transform.SceneObject.Name}' at {collision.RelativeVelocity.Length():0.0} m/s");
    }
}
