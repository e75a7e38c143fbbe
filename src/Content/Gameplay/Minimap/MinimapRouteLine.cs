using System.Numerics;
using Content.Gameplay.City;
using Engine;
using Platform.Minimap;

namespace Content.Gameplay.Minimap;

/// <summary>
/// The minimap's route: the shortest road route from the starting point to the destination of
/// the district being played, drawn as a gold band on the minimap's layer and replanned as the
/// two ends move. The autopilot drives along the same points. This stands in for the minimap
/// package's route component until the drive layer ships one.
/// </summary>
public sealed class MinimapRouteLine : Component, IMinimapRoute
{
    private RouteTracker? _tracker;
    private DistrictStage? _district;
    private MeshRenderer? _line;
    private Transform? _start, _destination;
    private int _drawnVersion = -1;

    public float width = 7f;
    public Color color = Color.FromHex("#FFC107");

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

    /// <summary>The route along the road centre lines, start to destination; empty until both ends are set.</summary>
    public IReadOnlyList<Vector3> Points => _tracker?.Points ?? Array.Empty<Vector3>();
    public bool HasRoute => _tracker?.HasRoute ?? false;
    public float Length => _tracker?.Length ?? 0f;
    public int Version => _tracker?.Version ?? 0;

    protected override void Awake()
    {
        var obj = new SceneObject("Route Line", Transform) { Layer = MinimapLayers.Map };
        _line = obj.AddComponent<MeshRenderer>(m => m.SharedMaterial = new Material("route", color) { Unlit = true, ReceivesFog = false });
    }

    protected override void Update() => Refresh(Time.DeltaTime);

    /// <summary>Replans when due and redraws a changed route.</summary>
    public void Refresh(float deltaSeconds)
    {
        if (!EnsureTracker()) return;
        _tracker!.Update(deltaSeconds);
        if (_tracker.Version == _drawnVersion) return;
        _drawnVersion = _tracker.Version;
        Draw();
    }

    private bool EnsureTracker()
    {
        var district = DistrictStage.Current;
        if (district?.Layout == null) return false;
        if (_tracker != null && ReferenceEquals(district, _district)) return true;
        _district = district;
        _tracker = new RouteTracker(district.Layout.Graph, new RouteTrackerSettings { MoveThreshold = 4f, RefreshInterval = 0.5f });
        _tracker.SetStart(_start);
        _tracker.SetDestination(_destination);
        return true;
    }

    private void Draw()
    {
        if (_line == null) return;
        var pts = Points;
        var sink = new GeometrySink();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i] with { Y = 1f };
            var b = pts[i + 1] with { Y = 1f };
            if (Vector3.DistanceSquared(a, b) < 1e-4f) continue;
            var side = Platform.Roads.Polyline.RightOf(b - a) * (width / 2);
            sink.Quad(a - side, a + side, b + side, b - side, Vector3.UnitY, Color.White);
            sink.Disc(b, width / 2, Color.White, 10);
        }
        _line.Mesh = sink.Build("route line");
    }
}
