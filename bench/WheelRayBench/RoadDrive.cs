using System.Numerics;
using Platform.Roads;

namespace WheelRayBench;

/// <summary>Poses along every road of a district, <c>stride</c> metres apart: one pose a step.</summary>
internal sealed class RoadDrive
{
    private readonly List<(Vector3 Centre, Vector3 Ahead)> _poses = new();

    public RoadDrive(RoadGraph graph, float stride)
    {
        foreach (var edge in graph.Edges)
            for (float d = 0; d <= edge.Length; d += stride)
            {
                var ahead = edge.Centre.DirectionAt(d);
                ahead.Y = 0;
                ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
                _poses.Add((edge.Centre.PointAt(d), ahead));
            }
    }

    public int Count => _poses.Count;

    /// <summary>The four wheel mounts and the middle of a car at pose <paramref name="index"/>.</summary>
    public Vector3 Wheels(int index, Span<Vector3> mounts)
    {
        var (centre, ahead) = _poses[index % _poses.Count];
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        var middle = centre + new Vector3(0, 0.5f, 0);
        for (int w = 0; w < 4; w++)
            mounts[w] = middle + right * (w % 2 == 0 ? -0.8f : 0.8f) + ahead * (w < 2 ? 1.3f : -1.3f);
        return middle;
    }
}
