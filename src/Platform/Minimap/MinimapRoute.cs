using System.Numerics;
using Engine;
using Platform.Roads;

namespace Platform.Minimap;

/// <summary>
/// The route on the minimap: the shortest way along the roads from <see cref="StartPoint"/> to
/// <see cref="Destination"/>, replanned as both move (see <see cref="RouteTracker"/>) and drawn as
/// a bright ribbon that only minimap cameras see. Give it the city's <see cref="Graph"/>.
/// </summary>
public sealed class MinimapRoute : Component
{
    private RouteTracker? _tracker;
    private RoadGraph? _graph;
    private Transform? _start, _destination;
    // Sized for a long route when the component is added, while the level loads: its object waits
    // switched off until the chase starts, and an Awake then would make the arrays in the chase.
    private readonly Mesh _mesh = ReservedMesh();
    private SceneObject? _line;
    private int _drawnVersion = -1;
    // The start and the destination around the road route.
    private readonly List<Vector3> _points = new(ReservedRoutePoints + 2);
    // What the ribbon's mesh shows, and whether the points have changed since.
    private readonly List<Vector3> _linePoints = new(ReservedRoutePoints + 2);
    private bool _lineStale = true;
    private MinimapCamera? _camera;

    /// <summary>
    /// The map camera that shows the line. With one, the line is rebuilt only as that camera
    /// refreshes, and only once a renderer draws it; without, whenever the route is replanned.
    /// </summary>
    public MinimapCamera? Camera
    {
        get => _camera;
        set
        {
            if (_camera.IsAlive()) _camera!.StopsShowing(this);
            _camera = value;
            value?.Shows(this);
        }
    }

    public RoadGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value)) return;
            _graph = value;
            _tracker = value == null ? null : new RouteTracker(value, Settings);
            _drawnVersion = -1;
            Hand();
        }
    }

    public Transform? StartPoint
    {
        get => _start;
        set { _start = value; _tracker?.SetStart(value); }
    }

    public Transform? Destination
    {
        get => _destination;
        set { _destination = value; _tracker?.SetDestination(value); }
    }

    public RouteTrackerSettings Settings { get; set; } = RouteTrackerSettings.Default;
    public Color LineColor { get; set; } = Color.FromHex("#FFC107");
    /// <summary>Ribbon width in metres on the map.</summary>
    public float LineWidth { get; set; } = 5f;
    /// <summary>World height of the ribbon: above every roof, below the minimap camera.</summary>
    public float DrawHeight { get; set; } = 110f;

    public bool HasRoute => _tracker?.HasRoute ?? false;
    /// <summary>Road length of the route in metres (0 with none).</summary>
    public float Length => _tracker?.Length ?? 0;
    /// <summary>The drawn line: the start, the road route, the destination.</summary>
    public IReadOnlyList<Vector3> Points => _points;
    public RouteTracker? Tracker => _tracker;

    private void Hand()
    {
        if (_tracker == null) return;
        _tracker.SetStart(_start);
        _tracker.SetDestination(_destination);
    }

    /// <summary>Route points the ribbon's mesh holds from the start.</summary>
    public const int ReservedRoutePoints = 128;

    private static Mesh ReservedMesh()
    {
        var mesh = new Mesh("minimap route");
        RouteLineMesh.Reserve(mesh, ReservedRoutePoints);
        return mesh;
    }

    protected override void Awake()
    {
        _line = new SceneObject("Route Line", Transform) { Layer = MinimapLayers.Minimap };
        var material = Material.CreateUnlit(LineColor, "minimap route");
        material.DoubleSided = true;
        material.ReceivesFog = false;
        _line.AddComponent<MeshRenderer>(r => { r.Mesh = _mesh; r.SharedMaterial = material; });
    }

    protected override void OnEnable() => _line?.SetActive(true);
    protected override void OnDisable() { if (_line.IsAlive()) _line!.SetActive(false); }

    protected override void LateUpdate()
    {
        if (_tracker == null || _line == null) return;
        _tracker.Update(Time.DeltaTime);
        if (_tracker.Version != _drawnVersion) TakeRoute();
        if (_camera == null) DrawLine();
    }

    private void TakeRoute()
    {
        _drawnVersion = _tracker!.Version;
        _lineStale = true;
        _points.Clear();
        if (_tracker.HasRoute)
        {
            if (_start != null) _points.Add(_start.Position);
            // By index: AddRange of a read-only list walks a boxed enumerator at every replan.
            var route = _tracker.Points;
            for (int i = 0; i < route.Count; i++) _points.Add(route[i]);
            if (_destination != null) _points.Add(_destination.Position);
        }
    }

    /// <summary>Brings the ribbon's mesh up to the points when they have changed (the map camera calls this as it refreshes).</summary>
    internal void DrawLine()
    {
        if (!_lineStale || _line == null) return;
        _lineStale = false;
        // A replan on the timer with both ends standing still finds the same line.
        if (Same(_points, _linePoints)) return;
        _linePoints.Clear();
        for (int i = 0; i < _points.Count; i++) _linePoints.Add(_points[i]);
        // The ribbon lives in world coordinates whatever this object's pose.
        _line.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        RouteLineMesh.Build(_mesh, _points, LineWidth, DrawHeight);
    }

    private static bool Same(List<Vector3> a, List<Vector3> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Replans and redraws now (after a teleport).</summary>
    public void Refresh()
    {
        _tracker?.Recompute();
        _drawnVersion = -1;
        _lineStale = true;
    }
}
