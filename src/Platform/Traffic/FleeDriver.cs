using System.Numerics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// The robbers' driver: follows the lanes at its top speed, ignores signals and traffic, and
/// at every intersection takes the road the <see cref="FleePlanner"/> picks. It looks at the
/// pursuer only every <see cref="FleeSettings.ReactionTime"/> seconds, and slows for a moment
/// when rammed.
/// </summary>
public sealed class FleeDriver
{
    private readonly FleePlanner _planner;
    private readonly LaneFollower _follower;
    private Vector3 _seenPursuer;
    private bool _hasSeenPursuer;
    private float _sinceLook;
    private float _sinceRam = float.PositiveInfinity;

    public FleeDriver(RoadGraph graph, LaneRef startLane, float startDistance, FleeSettings? settings = null, int seed = 0)
    {
        var s = settings ?? new FleeSettings();
        _planner = new FleePlanner(graph, s, seed);
        _follower = new LaneFollower(graph, new Chooser(this), startLane, startDistance, FollowerSettings(s));
    }

    /// <summary>Starts on the lane that best fits a pose.</summary>
    public static FleeDriver At(RoadGraph graph, Vector3 position, Vector3 heading, FleeSettings? settings = null, int seed = 0)
    {
        var lane = LaneFollower.FindLane(graph, position, heading, out float d);
        return new FleeDriver(graph, lane, d, settings, seed);
    }

    public FleeSettings Settings => _planner.Settings;
    public LaneFollower Follower => _follower;
    public FleePlanner Planner => _planner;

    /// <summary>The current speed multiplier from a recent ram (1 when recovered).</summary>
    public float RamSpeedFactor
    {
        get
        {
            var s = Settings;
            if (_sinceRam < s.RamSlowSeconds) return s.RamSlowFactor;
            float t = (_sinceRam - s.RamSlowSeconds) / MathF.Max(0.01f, s.RamRecoverySeconds);
            return t >= 1 ? 1 : s.RamSlowFactor + (1 - s.RamSlowFactor) * t;
        }
    }

    public void NotifyRammed() => _sinceRam = 0;

    public DriveCommand Update(float deltaSeconds, Vector3 position, Vector3 heading, float speed, Vector3 pursuerPosition)
    {
        float dt = MathF.Max(0, deltaSeconds);
        _sinceRam += dt;
        _sinceLook += dt;
        if (!_hasSeenPursuer || _sinceLook >= Settings.ReactionTime)
        {
            _seenPursuer = pursuerPosition;
            _hasSeenPursuer = true;
            _sinceLook = 0;
        }
        var cmd = _follower.Update(position, heading, speed, default);
        return cmd with { TargetSpeed = cmd.TargetSpeed * RamSpeedFactor };
    }

    private static LaneFollowerSettings FollowerSettings(FleeSettings s) => new()
    {
        CruiseSpeed = s.TopSpeed,
        LateralAcceleration = s.LateralAcceleration,
        ComfortDeceleration = 6f,
        LookAheadMax = 24f,
        ObeySignals = false,
        // Decide late so the choice uses a fresh look at the pursuer.
        DecisionDistance = 20f,
    };

    private sealed class Chooser : ITurnChooser
    {
        private readonly FleeDriver _driver;

        public Chooser(FleeDriver driver) => _driver = driver;

        public LaneRef ChooseNext(RoadGraph graph, Lane arriving)
        {
            var pursuer = _driver._hasSeenPursuer ? _driver._seenPursuer : arriving.Path.Start;
            int edge = _driver._planner.ChooseNextEdge(arriving.EndNode, arriving.Ref.EdgeId, pursuer);
            if (edge < 0) return arriving.Ref;
            return LaneChoice.Into(graph, arriving, edge);
        }
    }
}
