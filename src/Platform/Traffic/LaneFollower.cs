using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// Drives one car along the lanes: keeps track of the lane (or the turn through an intersection)
/// the car is on, chooses the next lane before each node, and each frame returns a point to steer
/// at and a speed that respects the lane's limit, turns, the car ahead and red lights. It has no
/// physics of its own: the caller moves the car and passes its pose back in.
/// </summary>
public sealed class LaneFollower
{
    private readonly RoadGraph _graph;
    private readonly ITurnChooser _chooser;
    private Lane _lane;
    private TurnPath? _turn;          // set while crossing the intersection at the end of _lane's predecessor
    private LaneRef? _next;
    private TurnPath? _nextTurn;
    private float _distance;          // along the current piece (the turn while in one, else the lane)
    private bool _committedThroughSignal;
    private float _heldFor;           // seconds stopped behind another car while the way is open
    private float _ignoreLeaderFor;   // seconds left of edging past it
    private Polyline? _directionPiece;
    private int _directionSegment;
    private Vector3 _pathDirection, _pathRight;
    // What a step reads of the lane and the turns, kept here rather than looked up in the road
    // objects, which the physics step has pushed out of the cache by the next step.
    private InlinePolyline _lanePath, _turnPath;
    private LaneRef _laneRef;
    private int _laneStartNode, _laneEndNode;
    private SignalApproach _laneApproach;
    private float _laneSpeedLimit;
    private float _turnMinRadius, _nextTurnMinRadius;

    public LaneFollower(RoadGraph graph, ITurnChooser chooser, LaneRef lane, float distance = 0f, LaneFollowerSettings? settings = null)
    {
        _graph = graph;
        _chooser = chooser;
        Settings = settings ?? LaneFollowerSettings.Default;
        SetLane(graph.GetLane(lane));
        _distance = Math.Clamp(distance, 0, _lanePath.Length);
    }

    [MemberNotNull(nameof(_lane))]
    private void SetLane(Lane lane)
    {
        _lane = lane;
        _lanePath.Set(lane);
        _laneRef = lane.Ref;
        _laneStartNode = lane.StartNode;
        _laneEndNode = lane.EndNode;
        _laneApproach = SignalApproach.EndOf(lane);
        _laneSpeedLimit = lane.SpeedLimit;
    }

    public LaneFollowerSettings Settings { get; set; }
    public RoadGraph Graph => _graph;
    /// <summary>The lane being driven, or during a turn the lane the car is turning into.</summary>
    public LaneRef CurrentLane => _laneRef;
    /// <summary>The lane of <see cref="CurrentLane"/> itself.</summary>
    public Lane Lane => _lane;
    internal int LaneStartNode => _laneStartNode;
    internal int LaneEndNode => _laneEndNode;
    internal float LaneLength => _lanePath.Length;
    public bool InIntersection => _turn != null;
    public LaneRef? NextLane => _next;
    /// <summary>Distance along the current lane (0 while still in the turn leading onto it).</summary>
    public float DistanceOnLane => _turn != null ? 0 : _distance;
    /// <summary>Count of nodes passed since the car was placed; a stuck car stops counting.</summary>
    public int NodesPassed { get; private set; }

    /// <summary>Puts the car back on a lane, forgetting its plan.</summary>
    public void PlaceOn(LaneRef lane, float distance)
    {
        SetLane(_graph.GetLane(lane));
        _distance = Math.Clamp(distance, 0, _lanePath.Length);
        _turn = null;
        _next = null;
        _nextTurn = null;
        _committedThroughSignal = false;
    }

    /// <summary>Starts over on a lane as if new (a pooled car put back into traffic); the turn chooser is kept.</summary>
    public void Restart(LaneRef lane, float distance, LaneFollowerSettings? settings = null)
    {
        Settings = settings ?? LaneFollowerSettings.Default;
        PlaceOn(lane, distance);
        _heldFor = 0;
        _ignoreLeaderFor = 0;
        NodesPassed = 0;
    }

    /// <summary>
    /// Puts the car on the lane that best fits a pose: the road under (or nearest to) the position,
    /// the direction closest to the heading, the lane the position falls in.
    /// </summary>
    public void PlaceNear(Vector3 position, Vector3 heading) => PlaceOn(FindLane(_graph, position, heading, out float d), d);

    /// <summary>The lane and distance along it that best fit a pose.</summary>
    public static LaneRef FindLane(RoadGraph graph, Vector3 position, Vector3 heading, out float distance)
    {
        var rp = graph.NearestRoadPoint(position);
        if (!rp.IsValid) throw new InvalidOperationException("The road graph has no roads.");
        var edge = graph.Edge(rp.EdgeId);
        var fwd = edge.FlatDirectionAt(rp.Distance, LaneDirection.Forward);
        var dir = fwd.X * heading.X + fwd.Z * heading.Z >= 0 ? LaneDirection.Forward : LaneDirection.Backward;
        if (edge.LaneCount(dir) == 0) dir = dir == LaneDirection.Forward ? LaneDirection.Backward : LaneDirection.Forward;
        int index = 0;
        if (graph.TryGetLaneAt(position, out var under) && under.Lane.EdgeId == edge.Id && under.Lane.Direction == dir)
            index = under.Lane.Index;
        var lane = new LaneRef(edge.Id, dir, index);
        distance = graph.GetLane(lane).Path.Project(position).Distance;
        return lane;
    }

    /// <summary>
    /// The command for this frame. Pass <paramref name="deltaSeconds"/> so that a car held up by
    /// the car ahead for longer than <see cref="LaneFollowerSettings.LeaderPatience"/> edges on
    /// past it (a knot of cars blocking each other in a junction clears itself).
    /// </summary>
    public DriveCommand Update(Vector3 position, Vector3 heading, float speed, in TrafficSurroundings surroundings, float deltaSeconds = 0f)
    {
        Locate(position);
        float lookAhead = LookAhead(speed);
        float brakingRoom = speed * speed / (2 * Settings.ComfortDeceleration);
        if (_next == null && _lanePath.Length - DistanceOnLane <= MathF.Max(Settings.DecisionDistance, lookAhead + brakingRoom))
            ChooseNext();

        ref readonly var path = ref _turn != null ? ref _turnPath : ref _lanePath;
        // The direction is the segment's: worked out again only when the car reaches another one.
        var pathPoint = path.PointAt(_distance, out int segment);
        var piece = path.Line!;
        if (!ReferenceEquals(piece, _directionPiece) || segment != _directionSegment)
        {
            _directionPiece = piece;
            _directionSegment = segment;
            _pathDirection = Flat(piece.DirectionAt(_distance));
            _pathRight = Polyline.RightOf(_pathDirection);
        }
        var pathDir = _pathDirection;
        float lateral = Vector3.Dot(position - pathPoint, _pathRight);
        var target = PointAhead(lookAhead);

        float v = PathSpeedLimit();
        bool stopping = false;
        // Asked once: the queue at a light below sees the same light.
        var light = SignalLight.Green;
        bool obeying = Settings.ObeySignals && surroundings.Signals != null && _turn == null;
        if (obeying)
        {
            light = surroundings.Signals!.LightFor(_laneApproach);
            v = MathF.Min(v, SignalSpeedLimit(light, speed, out stopping));
        }
        if (IgnoringLeader(deltaSeconds)) v = MathF.Min(v, 2f); // creep past whatever blocks the way
        else if (surroundings.HasLeader)
        {
            float follow = FollowingSpeed(surroundings.Gap, surroundings.LeaderSpeed, speed);
            // A queue at a light is not a blockage: only count the wait while the way is open.
            bool queueAtLight = obeying && light != SignalLight.Green;
            if (follow < v)
            {
                v = follow;
                if (!queueAtLight) NoteHeldUp(speed, deltaSeconds);
            }
            else _heldFor = 0;
        }
        else _heldFor = 0;
        return new DriveCommand(target, MathF.Max(0, v), pathPoint, pathDir, lateral, _laneRef, _turn != null, stopping);
    }

    private bool IgnoringLeader(float dt)
    {
        if (_ignoreLeaderFor <= 0) return false;
        _ignoreLeaderFor -= dt;
        return true;
    }

    private void NoteHeldUp(float speed, float dt)
    {
        if (speed > 0.5f) { _heldFor = 0; return; }
        _heldFor += dt;
        if (_heldFor < Settings.LeaderPatience) return;
        _heldFor = 0;
        _ignoreLeaderFor = 4f;
    }

    private float LookAhead(float speed)
    {
        float lookAhead = Math.Clamp(Settings.LookAheadMin + MathF.Max(0, speed) * Settings.LookAheadTime, Settings.LookAheadMin, Settings.LookAheadMax);
        // Tight turns need a short look-ahead, or the car cuts across the inside of the curve.
        if (_turn != null) return MathF.Min(lookAhead, MathF.Max(3f, 1.2f * _turnMinRadius));
        if (_nextTurn != null && _lanePath.Length - _distance < lookAhead)
            return MathF.Min(lookAhead, MathF.Max(3f, _lanePath.Length - _distance + 1.2f * _nextTurnMinRadius));
        return lookAhead;
    }

    /// <summary>The lane's limit (or the cruise speed), lowered for bends ahead and for the coming turn.</summary>
    private float PathSpeedLimit()
    {
        float cruise = Settings.CruiseSpeed ?? _laneSpeedLimit * Settings.SpeedFactor;
        float v = cruise;
        if (_turn != null) v = MathF.Min(v, TurnPath.SafeSpeedFor(_turnMinRadius, Settings.LateralAcceleration));
        float bendRange = cruise * cruise / (2 * Settings.ComfortDeceleration) + 5f;
        v = MathF.Min(v, _lanePath.CurveSpeedLimit(DistanceOnLane, bendRange, Settings.LateralAcceleration, Settings.ComfortDeceleration));
        float toTurn = _turn != null ? _turnPath.Length - _distance + _lanePath.Length : _lanePath.Length - _distance;
        if (_nextTurn != null)
            v = MathF.Min(v, ArrivalSpeedLimit(TurnPath.SafeSpeedFor(_nextTurnMinRadius, Settings.LateralAcceleration), toTurn));
        return v;
    }

    /// <summary>Speed that stops the car at the stop line while its light is not green, unless it is too late to stop.</summary>
    private float SignalSpeedLimit(SignalLight light, float speed, out bool stopping)
    {
        stopping = false;
        float toStop = _lanePath.Length - _distance - Settings.StopLineMargin;
        if (light == SignalLight.Green) { _committedThroughSignal = false; return float.PositiveInfinity; }
        if (_committedThroughSignal || toStop <= -0.5f) return float.PositiveInfinity;
        float needed = toStop > 0.01f ? speed * speed / (2 * toStop) : (speed > 0.5f ? float.MaxValue : 0);
        if (needed > Settings.MaxDeceleration)
        {
            _committedThroughSignal = true; // too late to stop: clear the junction
            return float.PositiveInfinity;
        }
        stopping = true;
        return toStop <= 0.3f ? 0 : ArrivalSpeedLimit(0, toStop - 0.3f);
    }

    /// <summary>Highest speed now that still slows to <paramref name="speedThere"/> within <paramref name="distance"/>.</summary>
    private float ArrivalSpeedLimit(float speedThere, float distance) =>
        MathF.Sqrt(speedThere * speedThere + 2 * Settings.ComfortDeceleration * MathF.Max(0, distance));

    private float FollowingSpeed(float gap, float leaderSpeed, float speed)
    {
        float free = gap - Settings.MinGap;
        if (free <= 0) return 0;
        float safe = Settings.MinGap + MathF.Max(0, speed) * Settings.Headway;
        float lead = MathF.Max(0, leaderSpeed);
        if (gap < safe) return lead * free / (safe - Settings.MinGap);
        return lead + MathF.Sqrt(2 * Settings.ComfortDeceleration * (gap - safe));
    }

    private void Locate(Vector3 position)
    {
        for (int guard = 0; guard < 4; guard++)
        {
            ref readonly var path = ref _turn != null ? ref _turnPath : ref _lanePath;
            _distance = path.ProjectDistance(position);
            if (_distance < path.Length - 0.25f) return;
            if (!Advance()) return;
        }
    }

    /// <summary>Moves to the next piece of the path. False when at the end of a lane with nothing chosen yet and no choice possible.</summary>
    private bool Advance()
    {
        if (_turn != null)
        {
            _turn = null; // already on _lane, which the turn led into
            _distance = 0;
            NodesPassed++;
            return true;
        }
        if (_next == null) ChooseNext();
        if (_next == null || _nextTurn == null) return false;
        _turn = _nextTurn;
        _turnPath.Set(_turn.Path);
        _turnMinRadius = _turn.MinRadius;
        SetLane(_graph.GetLane(_next.Value));
        _next = null;
        _nextTurn = null;
        _distance = 0;
        _committedThroughSignal = false;
        return true;
    }

    private void ChooseNext()
    {
        var choice = _chooser.ChooseNext(_graph, _lane);
        var lane = _graph.GetLane(choice);
        if (lane.StartNode != _laneEndNode) return; // a chooser that ignores the node: keep driving this lane
        _next = choice;
        _nextTurn = _graph.GetTurn(_laneRef, choice);
        _nextTurnMinRadius = _nextTurn.MinRadius;
    }

    /// <summary>The point a given distance further along the planned path (turn, lane, next turn, next lane).</summary>
    private Vector3 PointAhead(float ahead)
    {
        float rest = ahead;
        float laneStart = 0;
        if (_turn != null)
        {
            float left = _turnPath.Length - _distance;
            if (rest <= left) return _turnPath.PointAt(_distance + rest);
            rest -= left;
        }
        else laneStart = _distance;

        float onLane = _lanePath.Length - laneStart;
        if (rest <= onLane || _nextTurn == null || _next == null) return _lanePath.PointAt(MathF.Min(_lanePath.Length, laneStart + rest));
        rest -= onLane;
        if (rest <= _nextTurn.Length) return _nextTurn.Path.PointAt(rest);
        var next = _graph.GetLane(_next.Value);
        return next.Path.PointAt(MathF.Min(next.Length, rest - _nextTurn.Length));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitZ;
    }
}
