using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// A route along the roads: a polyline from the road point nearest the start to the road point
/// nearest the destination, its length in metres, and the nodes it passes. The object is reused
/// by planners and trackers: read it, don't keep references to its lists.
/// </summary>
public sealed class RoutePath
{
    internal readonly List<Vector3> PointList;
    internal readonly List<int> NodeList;

    public RoutePath() : this(0) { }

    /// <summary>A path with room for a route of this many points, so replanning does not grow its lists.</summary>
    public RoutePath(int pointCapacity)
    {
        pointCapacity = Math.Clamp(pointCapacity, 0, 4096);
        PointList = new List<Vector3>(pointCapacity);
        NodeList = new List<int>(pointCapacity);
    }

    public IReadOnlyList<Vector3> Points => PointList;
    /// <summary>Nodes passed, in order (empty when start and destination lie on the same stretch of road).</summary>
    public IReadOnlyList<int> Nodes => NodeList;
    public float Length { get; internal set; }
    public RoadPoint Start { get; internal set; }
    public RoadPoint End { get; internal set; }
    public bool IsValid { get; internal set; }

    internal void Clear()
    {
        PointList.Clear();
        NodeList.Clear();
        Length = 0;
        IsValid = false;
        Start = RoadPoint.None;
        End = RoadPoint.None;
    }

    /// <summary>Length of the polyline itself (equal to <see cref="Length"/> up to rounding).</summary>
    public float PolylineLength()
    {
        float sum = 0;
        for (int i = 1; i < PointList.Count; i++) sum += Vector3.Distance(PointList[i - 1], PointList[i]);
        return sum;
    }
}
