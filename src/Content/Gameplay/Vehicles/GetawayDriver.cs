using System.Numerics;
using Engine;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// Drives the robbers' car: the flee planner picks the roads that keep them away from the police,
/// the lane follower gives a point to steer at and a speed, and this turns both into the car's
/// pedals and wheel. It drives only while the car's body is not kinematic (the level run holds
/// it still during most intros and freezes it at the arrest). A car stuck against something
/// backs off; one in the water or stuck for long is put back on its lane. This stands in for
/// the drive layer's robbers' driver until that ships.
/// </summary>
public sealed class GetawayDriver : Component
{
    private ArcadeCar? _car;
    private FleeDriver? _driver;
    private Transform? _pursuer;
    private float _stuckFor, _reverseFor;
    private int _reverses;

    public float skill = 0.5f;
    public float topSpeed = 20f;
    public int seed;

    public FleeDriver? Driver => _driver;
    /// <summary>How often the car had to be put back on the road.</summary>
    public int Recoveries { get; private set; }

    protected override void Awake() => _car = GetComponent<ArcadeCar>();

    protected override void Update()
    {
        if (_car == null) return;
        var body = _car.Body;
        if (body.IsKinematic) { _car.Controls = CarControls.None; return; }
        if (_driver == null && !TryStart()) return;

        var t = Transform;
        var pos = t.Position;
        if (pos.Y < -1.2f) { PutBackOnLane(); return; }
        var heading = Flat(t.Forward);
        float dt = Time.DeltaTime;
        var pursuer = PursuerPosition(pos);
        var cmd = _driver!.Update(dt, pos, heading, _car.Speed, pursuer);

        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            _car.Controls = new CarControls(-SteerTowards(cmd.TargetPoint), 0, 1);
            return;
        }
        _car.Controls = Follow(cmd);
        WatchStuck(cmd, pursuer, dt);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform.SceneObject.Tag == ChaseTags.Player) _driver?.NotifyRammed();
    }

    private bool TryStart()
    {
        var graph = DistrictStage.Current?.Layout?.Graph;
        if (graph == null) return false;
        var settings = new FleeSettings { Skill = skill, TopSpeed = topSpeed };
        _driver = FleeDriver.At(graph, Transform.Position, Flat(Transform.Forward), settings, seed);
        return true;
    }

    private Vector3 PursuerPosition(Vector3 fallback)
    {
        if (_pursuer == null || !_pursuer.SceneObject.IsAlive()) _pursuer = SceneObject.FindWithTag(ChaseTags.Player)?.Transform;
        return _pursuer?.Position ?? fallback;
    }

    private CarControls Follow(in DriveCommand cmd)
    {
        float steer = SteerTowards(cmd.TargetPoint);
        float v = _car!.ForwardSpeed;
        float error = cmd.TargetSpeed - v;
        float gas = 0, brake = 0;
        if (error > 0) gas = Math.Clamp(error / 3f + 0.25f, 0, 1);
        else if (error < -1.5f) brake = Math.Clamp(-error / 6f, 0, 1);
        return new CarControls(steer, gas, brake);
    }

    /// <summary>Pure pursuit: the wheel angle of the arc through the car and the target point.</summary>
    private float SteerTowards(Vector3 target)
    {
        var car = _car!;
        var t = Transform;
        var to = target - t.Position;
        to.Y = 0;
        float distance = MathF.Max(3f, MathF.Sqrt(to.X * to.X + to.Z * to.Z));
        var forward = Flat(t.Forward);
        float angle = MathF.Atan2(forward.Z * to.X - forward.X * to.Z, forward.X * to.X + forward.Z * to.Z);
        float curvature = 2f * MathF.Sin(angle) / distance;
        float wheel = MathF.Atan(car.Settings.Wheelbase * curvature) * 180f / MathF.PI;
        if (MathF.Abs(angle) > MathF.PI / 2) wheel = MathF.Sign(angle) * 90f;
        return Math.Clamp(wheel / MathF.Max(1f, car.Settings.SteerLimitAt(car.Speed)), -1f, 1f);
    }

    private void WatchStuck(in DriveCommand cmd, Vector3 pursuer, float dt)
    {
        bool wantsToGo = cmd.TargetSpeed > 3f;
        // Pinned by the police is being caught, not being stuck.
        bool pinned = Vector3.Distance(pursuer, Transform.Position) < 12f;
        if (!wantsToGo || pinned || _car!.Speed > 1.5f) { _stuckFor = 0; if (_car!.Speed > 4f) _reverses = 0; return; }
        _stuckFor += dt;
        if (_stuckFor < 1.5f) return;
        _stuckFor = 0;
        if (++_reverses > 3) { PutBackOnLane(); return; }
        _reverseFor = 1.2f;
    }

    private void PutBackOnLane()
    {
        var graph = DistrictStage.Current?.Layout?.Graph;
        if (graph == null || _driver == null || _car == null) return;
        var laneRef = _driver.Follower.CurrentLane;
        var lane = graph.GetLane(laneRef);
        float at = Math.Clamp(_driver.Follower.DistanceOnLane + 5f, 0, lane.Length);
        var p = lane.Path.PointAt(at);
        var dir = Flat(lane.Path.DirectionAt(at));
        _car.PlaceAt(p + new Vector3(0, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        _driver.Follower.PlaceOn(laneRef, at);
        _reverses = 0;
        _stuckFor = 0;
        Recoveries++;
        Log.Info($"Robbers' car put back on the road at {p}");
    }

    private static Vector3 Flat(Vector3 v) => Flat(v, Vector3.UnitZ);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-5f ? v / len : fallback;
    }
}
