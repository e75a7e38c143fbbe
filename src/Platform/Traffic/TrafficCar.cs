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
    private Rigidbody? _body;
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
    /// <summary>Name of what it crashed into (for the log and tests).</summary>
    public string? WreckedBy { get; private set; }
    /// <summary>Seconds it has been held up without moving although it wants to drive.</summary>
    public float StuckSeconds => _stuckFor;
    /// <summary>Lets a scene adjust the lane follower's command before the car drives it (pulling over for a siren).</summary>
    public DriveCommandFilter? CommandFilter { get; set; }
    private DriveCommand _lastCommand;
    /// <summary>The last command from the lane follower, as filtered.</summary>
    public DriveCommand LastCommand => _lastCommand;
    public event Action<TrafficCar>? Wrecked;

    protected override void Awake() => _car = GetComponent<ArcadeCar>();

    private RandomTurnChooser? _chooser;
    // Prepared and not driven yet: the first Begin gives the turns that start's seed.
    private bool _unseeded;

    /// <summary>
    /// Makes the lane follower and its turn chooser now, for a spare car made before it is
    /// needed: its first <see cref="Begin"/> then only places it and reseeds its turns.
    /// </summary>
    internal void Prepare(RoadGraph graph, int seed, LaneFollowerSettings settings)
    {
        if (_follower != null && _follower.Graph == graph) return;
        foreach (var edge in graph.Edges)
        {
            if (edge.TotalLanes == 0) continue;
            var lane = new LaneRef(edge.Id, edge.LanesForward > 0 ? LaneDirection.Forward : LaneDirection.Backward, 0);
            _chooser = new RandomTurnChooser(seed);
            _follower = new LaneFollower(graph, _chooser, lane, 0, settings);
            _unseeded = true;
            return;
        }
    }

    /// <summary>Starts following a lane (called by the spawner once the car stands on it).</summary>
    public void Begin(RoadGraph graph, LaneRef lane, float distance, int seed, LaneFollowerSettings? settings = null)
    {
        // A pooled car back in traffic keeps its follower and turn chooser (whose random turns
        // simply go on): making new ones would allocate at every reuse.
        if (_follower != null && _follower.Graph == graph)
        {
            _follower.Restart(lane, distance, settings);
            if (_unseeded) _chooser?.Reseed(seed);
        }
        else
        {
            _chooser = new RandomTurnChooser(seed);
            _follower = new LaneFollower(graph, _chooser, lane, distance, settings);
        }
        _unseeded = false;
        _stuckFor = 0;
        _claimNode = -1;
        _claimSince = float.PositiveInfinity;
        _lastCommand = default;
    }

    private int _claimNode = -1, _approachEdge = -1, _approachLane;
    private float _claimSince = float.PositiveInfinity;

    /// <summary>The junction this car is at or crossing and since when, for the right of way; false when none.</summary>
    internal bool TryClaim(float now, float claimDistance, out int node, out JunctionGuard.Claim claim)
    {
        node = -1;
        claim = default;
        if (IsWrecked || _follower == null) { _claimNode = -1; return false; }
        var f = _follower;
        bool inside = f.InIntersection;
        if (inside) node = f.LaneStartNode;
        else
        {
            var lane = f.CurrentLane;
            _approachEdge = lane.EdgeId;
            _approachLane = lane.Index;
            float toEnd = f.LaneLength - f.DistanceOnLane;
            if (toEnd <= claimDistance) node = f.LaneEndNode;
        }
        if (node < 0) { _claimNode = -1; _claimSince = float.PositiveInfinity; return false; }
        if (node != _claimNode) { _claimNode = node; _claimSince = now; }
        claim = new JunctionGuard.Claim(Id, _approachEdge, _approachLane, _claimSince, inside);
        return true;
    }

    /// <summary>Since when this car claims the junction it drives towards (+infinity for none).</summary>
    public float ClaimSince => _claimNode >= 0 ? _claimSince : float.PositiveInfinity;
    internal int ApproachLane => _approachLane;

    // The pose and speeds read once a step by Sense, for the gaps, the claims and the driving.
    private TrafficBody _sensed;
    private Quaternion _sensedRotation = Quaternion.Identity;
    private float _forwardSpeed;

    /// <summary>The car as the others see it, as of the last <see cref="Sense"/>.</summary>
    internal ref readonly TrafficBody Body => ref _sensed;
    /// <summary>Where the car stood when its step began: its position for a <see cref="CommandFilter"/>, without asking its transform again.</summary>
    public Vector3 SensedPosition => _sensed.Position;
    internal float Speed => _sensed.Speed;

    /// <summary>Reads where the car is and how fast it goes: once a step, before the claims and the driving.</summary>
    internal void Sense()
    {
        var t = Transform;
        // The rotation read once: Forward would read it again.
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float speed = 0, length = 4.5f;
        _forwardSpeed = 0;
        if (_car != null)
        {
            length = _car.Settings.BodySize.Z;
            _body ??= GetComponent<Rigidbody>();
            if (_body != null)
            {
                var v = _body.Velocity;
                speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                _forwardSpeed = Vector3.Dot(v, forward);
            }
        }
        _sensed = new TrafficBody(t.Position, forward, speed, length);
        _sensedRotation = rotation;
    }

    private float _held;

    /// <summary>Keeps the last controls for a step; the next drive counts its time.</summary>
    internal void HoldCommand(float dt) => _held += dt;

    internal void Drive(in TrafficSurroundings surroundings, float dt)
    {
        if (IsWrecked || _follower == null || _car == null) return;
        dt += _held;
        _held = 0;
        // Filtered in place: the command is too big to pass back and forth by value every step.
        _lastCommand = _follower.Update(_sensed.Position, _sensed.Heading, _forwardSpeed, surroundings);
        CommandFilter?.Invoke(this, ref _lastCommand);
        ref readonly var cmd = ref _lastCommand;
        _car.Controls = CarAutopilot.Drive(_car.Settings, _sensed.Position, _sensedRotation, _forwardSpeed, cmd.TargetPoint, cmd.TargetSpeed);
        bool wantsToGo = cmd.TargetSpeed > 2f && !surroundings.HasLeader;
        _stuckFor = wantsToGo && _sensed.Speed < 0.5f ? _stuckFor + dt : 0;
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
        // The knock across the contact: a car scraping along a kerb or the ground is no crash.
        float speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        bool otherCar = collision.Rigidbody != null && !collision.Rigidbody.IsKinematic;
        if (speed >= (otherCar ? WreckSpeed : CrashSpeed))
        {
            WreckedBy = collision.SceneObject.Name;
            Wreck();
        }
    }
}
