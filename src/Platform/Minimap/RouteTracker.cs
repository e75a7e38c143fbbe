using System.Numerics;
using Engine;
using Platform.Roads;

namespace Platform.Minimap;

/// <summary>When a route is planned again. Metres and seconds.</summary>
public sealed record RouteTrackerSettings
{
    /// <summary>Replan once the start or the destination has moved this far since the last plan.</summary>
    public float MoveThreshold { get; init; } = 5f;
    /// <summary>Replan at least this often while both ends are set, even without movement.</summary>
    public float RefreshInterval { get; init; } = 1f;

    public static RouteTrackerSettings Default { get; } = new();
}

/// <summary>
/// Keeps the minimap's route current: the shortest road route from a starting point to a
/// destination, replanned when either end moves past a threshold or on a timer. Ends are given
/// as transforms (followed as they move) or fixed positions. The drawing side reads
/// <see cref="Points"/> and <see cref="Length"/>, and rebuilds its line when <see cref="Version"/> changes.
/// </summary>
public sealed class RouteTracker
{
    private readonly RoutePlanner _planner;
    // Sized for a long route while the level loads: the chase replans every second.
    private readonly RoutePath _route = new(128);
    private Func<Vector3>? _start;
    private Func<Vector3>? _destination;
    private Vector3 _plannedStart, _plannedDestination;
    private float _sincePlan;
    private bool _needsPlan = true;
    private bool _warnedNoRoute;

    public RouteTracker(RoadGraph graph, RouteTrackerSettings? settings = null)
        : this(new RoutePlanner(graph), settings) { }

    public RouteTracker(RoutePlanner planner, RouteTrackerSettings? settings = null)
    {
        _planner = planner;
        Settings = settings ?? RouteTrackerSettings.Default;
    }

    public RouteTrackerSettings Settings { get; set; }
    public bool HasRoute => _route.IsValid;
    /// <summary>Route polyline along the road centre lines, start to destination. Empty without a route.</summary>
    public IReadOnlyList<Vector3> Points => _route.Points;
    /// <summary>Road length of the route in metres (0 without a route).</summary>
    public float Length => _route.IsValid ? _route.Length : 0f;
    public RoutePath Route => _route;
    /// <summary>Goes up by one each time the route is replanned.</summary>
    public int Version { get; private set; }
    public bool HasEnds => _start != null && _destination != null;

    public void SetStart(Transform? start) => SetStart(Follow(start));
    public void SetStart(Vector3 start) => SetStart(() => start);
    public void SetStart(Func<Vector3>? start)
    {
        _start = start;
        _needsPlan = true;
    }

    public void SetDestination(Transform? destination) => SetDestination(Follow(destination));
    public void SetDestination(Vector3 destination) => SetDestination(() => destination);
    public void SetDestination(Func<Vector3>? destination)
    {
        _destination = destination;
        _needsPlan = true;
    }

    /// <summary>Advances the timer and replans when due. True when the route was replanned.</summary>
    public bool Update(float deltaSeconds)
    {
        if (_start == null || _destination == null) return false;
        if (deltaSeconds > 0) _sincePlan += deltaSeconds;
        var s = _start();
        var d = _destination();
        float threshold = MathF.Max(0, Settings.MoveThreshold);
        bool moved = Polyline.HorizontalDistance(s, _plannedStart) > threshold ||
                     Polyline.HorizontalDistance(d, _plannedDestination) > threshold;
        bool due = _sincePlan >= MathF.Max(0.05f, Settings.RefreshInterval);
        if (!_needsPlan && !moved && !due) return false;
        Plan(s, d);
        return true;
    }

    /// <summary>Replans now from the current positions of both ends.</summary>
    public void Recompute()
    {
        if (_start == null || _destination == null) return;
        Plan(_start(), _destination());
    }

    private void Plan(Vector3 start, Vector3 destination)
    {
        _plannedStart = start;
        _plannedDestination = destination;
        _sincePlan = 0;
        _needsPlan = false;
        Version++;
        if (_planner.TryFindRoute(start, destination, _route))
        {
            _warnedNoRoute = false;
            return;
        }
        if (!_warnedNoRoute) Log.Warning($"No road route from {start} to {destination}; the minimap shows none.");
        _warnedNoRoute = true;
    }

    private static Func<Vector3>? Follow(Transform? t)
    {
        if (t == null) return null;
        var last = t.Position;
        // A destroyed end stays where it was last seen rather than failing the minimap.
        return () => t.SceneObject.IsAlive() ? last = t.Position : last;
    }
}
