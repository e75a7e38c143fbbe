using System.Numerics;
using Engine;
using Platform.Roads;
using Platform.Vehicles;

namespace Platform.Traffic;

/// <summary>
/// An ambient traffic car: follows the lanes with a <see cref="LaneFollower"/> (random turns,
/// signals, distance to the car ahead) and drives its <see cref="ArcadeCar"/> there. A hard knock
/// — another car ramming it, or it hitting something solid fast — wrecks it: it stops following
/// its lane and is left a plain dynamic body that rolls to a stop.
/// </summary>
public sealed class TrafficCar : Component
{
    private LaneFollower? _follower;
    private ArcadeCar? _car;
    private float _stuckFor;

    /// <summary>Relative speed (m/s) of a contact with another car that wrecks this one.</summary>
    public float WreckSpeed { get; set; } = 3f;
    /// <summary>Relative speed of a contact with anything else (a wall, a lamp post) that wrecks it.</summary>
    public float CrashSpeed { get; set; } = 7f;

    public int Id { get; internal set; }
    public TrafficSpawner? Spawner { get; internal set; }
    public LaneFollower? Follower => _follower;
    public ArcadeCar? Car => _car;
    public bool IsWrecked { get; private set; }
    /// <summary>Seconds it has been held up without moving although it wants to drive.</summary>
    public float StuckSeconds => _stuckFor;
    /// <summary>The last command from the lane follower.</summary>
    public DriveCommand LastCommand { get; private set; }
    public event Action<TrafficCar>? Wrecked;

    protected override void Awake() => _car = GetComponent<ArcadeCar>();

    /// <summary>Starts following a lane (called by the spawner once the car stands on it).</summary>
    public void Begin(RoadGraph graph, LaneRef lane, float distance, int seed, LaneFollowerSettings? settings = null)
    {
        _follower = new LaneFollower(graph, new RandomTurnChooser(seed), lane, distance, settings);
    }

    internal TrafficBody Body
    {
        get
        {
            var t = Transform;
            var f = t.Forward;
            return new TrafficBody(t.Position, f, _car?.Speed ?? 0, _car?.Settings.BodySize.Z ?? 4.5f);
        }
    }

    internal void Drive(in TrafficSurroundings surroundings, float dt)
    {
        if (IsWrecked || _follower == null || _car == null) return;
        var t = Transform;
        var cmd = _follower.Update(t.Position, t.Forward, _car.ForwardSpeed, surroundings);
        LastCommand = cmd;
        _car.Controls = CarAutopilot.Drive(_car, cmd.TargetPoint, cmd.TargetSpeed);
        bool wantsToGo = cmd.TargetSpeed > 2f && !surroundings.HasLeader;
        _stuckFor = wantsToGo && _car.Speed < 0.5f ? _stuckFor + dt : 0;
    }

    /// <summary>Leaves the car to the physics: no more lane following, no engine.</summary>
    public void Wreck()
    {
        if (IsWrecked) return;
        IsWrecked = true;
        if (_car != null)
        {
            _car.Controls = CarControls.None;
            _car.Enabled = false;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Friction = 0.7f;
        Wrecked?.Invoke(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsWrecked) return;
        float speed = collision.RelativeVelocity.Length();
        bool otherCar = collision.Rigidbody != null && !collision.Rigidbody.IsKinematic;
        if (speed >= (otherCar ? WreckSpeed : CrashSpeed)) Wreck();
    }
}
