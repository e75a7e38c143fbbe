using System.Numerics;
using Engine;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Robbers;

/// <summary>
/// The robbers at the wheel: a <see cref="FleeDriver"/> picks the roads (away from the pursuer,
/// never into a dead end while another road is open) and steers along them, and this drives the
/// <see cref="ArcadeCar"/> there at the robbers' speed and skill. Rammed by the player, they slow
/// for a moment. When the car is held up (a wall, a wreck) they back off and try again, and if
/// that fails they are put back on the nearest lane. A kinematic body (the level intro) holds
/// them where they stand.
/// </summary>
public sealed class RobberDriver : Component
{
    public const string PlayerTag = "Player";

    private FleeDriver? _driver;
    private ArcadeCar? _car;
    private float _stuckFor, _reverseFor;
    private int _attempts;
    private float _reverseSteer;

    public RoadGraph? Graph { get; set; }
    /// <summary>The police car they flee from.</summary>
    public Transform? Pursuer { get; set; }
    public FleeSettings Settings { get; set; } = new() { TopSpeed = 24f, Skill = 0.6f };
    public int Seed { get; set; } = 7;
    /// <summary>Seconds held up before backing off.</summary>
    public float StuckSeconds { get; set; } = 1.5f;

    public FleeDriver? Driver => _driver;
    public ArcadeCar? Car => _car;
    /// <summary>Road metres driven (sum of ground speed over time).</summary>
    public float Odometer { get; private set; }
    /// <summary>Times the car had to be put back on a lane.</summary>
    public int Replacements { get; private set; }
    public int Rams { get; private set; }
    /// <summary>What the flee driver asked for in the last step.</summary>
    public DriveCommand LastCommand { get; private set; }

    protected override void Awake() => _car = GetComponent<ArcadeCar>();

    protected override void Start() => EnsureDriver();

    private bool EnsureDriver()
    {
        if (_driver != null) return true;
        if (Graph == null || Graph.Edges.Count == 0 || _car == null) return false;
        _driver = FleeDriver.At(Graph, Transform.Position, Transform.Forward, Settings, Seed);
        // The level is loading: build the lanes and turns the flight can take now, not on the way.
        Graph.PrepareTurns();
        return true;
    }

    /// <summary>Starts over from the current pose (after the car was moved by hand).</summary>
    public void Replan()
    {
        _driver = null;
        _stuckFor = _reverseFor = 0;
        _attempts = 0;
        EnsureDriver();
    }

    protected override void FixedStep()
    {
        if (_car == null || !_car.Enabled) return;
        var body = _car.Body;
        if (body.IsKinematic) { _car.Controls = CarControls.None; return; }
        if (!EnsureDriver()) return;
        float dt = Time.DeltaTime;
        Odometer += _car.Speed * dt;
        var t = Transform;
        var pursuer = Pursuer != null && Pursuer.SceneObject.IsAlive() ? Pursuer.Position : t.Position - t.Forward * 200f;
        var cmd = _driver!.Update(dt, t.Position, t.Forward, _car.ForwardSpeed, pursuer);
        LastCommand = cmd;

        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            _car.Controls = new CarControls(_reverseSteer, 0, 1);
            if (_reverseFor <= 0) _driver.Follower.PlaceNear(t.Position, t.Forward);
            return;
        }
        _car.Controls = CarAutopilot.Drive(_car, cmd.TargetPoint, cmd.TargetSpeed);

        bool held = cmd.TargetSpeed > 3f && _car.Speed < 1.0f;
        _stuckFor = held ? _stuckFor + dt : 0;
        if (_car.Speed > 6f) _attempts = 0;
        if (_stuckFor < StuckSeconds) return;
        _stuckFor = 0;
        _attempts++;
        if (_attempts <= 2)
        {
            // Back away from whatever is in front, wheels turned away from the target.
            var local = t.InverseTransformPoint(cmd.TargetPoint);
            _reverseSteer = local.X >= 0 ? -1 : 1;
            _reverseFor = 1.3f;
        }
        else PutBackOnLane();
    }

    private void PutBackOnLane()
    {
        if (Graph == null || _car == null) return;
        var t = Transform;
        var lane = LaneFollower.FindLane(Graph, t.Position, t.Forward, out float d);
        var path = Graph.GetLane(lane).Path;
        d = Math.Clamp(d + 6f, 0, path.Length);
        var p = path.PointAt(d);
        var dir = path.DirectionAt(d);
        _car.PlaceAt(p + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        GetComponent<PoseInterpolator>()?.Snap();
        _driver!.Follower.PlaceOn(lane, d);
        _attempts = 0;
        Replacements++;
        Log.Info($"Robbers' car put back on {lane} after being stuck");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (!other.CompareTag(PlayerTag)) return;
        Rams++;
        _driver?.NotifyRammed();
    }
}
