using System.Numerics;

namespace Platform.Roads;

/// <summary>Where a point projects onto a polyline (measured in the ground plane).</summary>
public readonly record struct PolylineProjection(float Distance, Vector3 Point, float HorizontalDistance, int Segment);

/// <summary>
/// An immutable 3D polyline with precomputed arc lengths. Projections and lateral offsets work in
/// the ground plane (X/Z); heights are interpolated along the line.
/// </summary>
public sealed class Polyline
{
    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    public Polyline(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A polyline needs at least two points.", nameof(points));
        _points = points.ToArray();
        _cumulative = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Length = _cumulative[^1];
    }

    public IReadOnlyList<Vector3> Points => _points;
    public int Count => _points.Length;
    public float Length { get; }
    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];

    /// <summary>Arc length from the start to vertex <paramref name="index"/>.</summary>
    public float DistanceAtVertex(int index) => _cumulative[index];
    /// <summary>The arc length at every vertex.</summary>
    internal ReadOnlySpan<float> Cumulative => _cumulative;

    public Vector3 PointAt(float distance)
    {
        int i = SegmentAt(distance, out float t);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/> (3D).</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = SegmentAt(distance, out _);
        return SafeNormalize(_points[i + 1] - _points[i], Vector3.UnitZ);
    }

    /// <summary>Segment index containing the arc length and the fraction along it.</summary>
    public int SegmentAt(float distance, out float t)
    {
        if (distance <= 0) { t = 0; return FirstNonEmpty(); }
        if (distance >= Length) { t = 1; return LastNonEmpty(); }
        return SegmentWithin(_cumulative, distance, out t);
    }

    /// <summary>The segment of an arc-length table holding a distance inside the line, and the fraction along it.</summary>
    internal static int SegmentWithin(ReadOnlySpan<float> cumulative, float distance, out float t)
    {
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float len = cumulative[lo + 1] - cumulative[lo];
        t = len > 1e-6f ? (distance - cumulative[lo]) / len : 0f;
        return lo;
    }

    public PolylineProjection Project(Vector3 p)
    {
        var best = new PolylineProjection(0, _points[0], float.MaxValue, 0);
        float bestSq = float.MaxValue;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            float t = ProjectOnSegmentXZ(p, _points[i], _points[i + 1], out float dSq);
            if (dSq < bestSq)
            {
                bestSq = dSq;
                float along = _cumulative[i] + t * (_cumulative[i + 1] - _cumulative[i]);
                best = new PolylineProjection(along, Vector3.Lerp(_points[i], _points[i + 1], t), 0, i);
            }
        }
        return best with { HorizontalDistance = MathF.Sqrt(bestSq) };
    }

    /// <summary>The piece of this line between two arc lengths (clamped), as a new polyline.</summary>
    public Polyline Slice(float from, float to)
    {
        from = Math.Clamp(from, 0, Length);
        to = Math.Clamp(to, from, Length);
        var pts = new List<Vector3> { PointAt(from) };
        for (int i = 1; i < _points.Length - 1; i++)
            if (_cumulative[i] > from + 1e-3f && _cumulative[i] < to - 1e-3f) pts.Add(_points[i]);
        var end = PointAt(to);
        if (Vector3.DistanceSquared(end, pts[^1]) < 1e-8f) end += DirectionAt(to) * 1e-3f;
        pts.Add(end);
        return new Polyline(pts);
    }

    /// <summary>
    /// The line with each bend rounded by a curve that starts up to <paramref name="maxCut"/>
    /// metres before the corner and ends as far after it, so that a car can follow it.
    /// </summary>
    public Polyline RoundCorners(float maxCut)
    {
        if (_points.Length < 3 || maxCut <= 0) return this;
        var pts = new List<Vector3> { _points[0] };
        for (int i = 1; i < _points.Length - 1; i++)
        {
            var prev = _points[i - 1]; var v = _points[i]; var next = _points[i + 1];
            var dIn = SafeNormalize(v - prev, Vector3.UnitZ);
            var dOut = SafeNormalize(next - v, dIn);
            // Only bends seen from above count; changes of slope (a bridge's ramps) stay as given.
            var fIn = SafeNormalize(dIn with { Y = 0 }, Vector3.UnitZ);
            var fOut = SafeNormalize(dOut with { Y = 0 }, fIn);
            float cos = Vector3.Dot(fIn, fOut);
            if (cos > 0.995f) { pts.Add(v); continue; } // under about 6 degrees: leave it
            // Use at most half of each neighbouring segment so consecutive corners never overlap.
            float cut = MathF.Min(maxCut, 0.5f * MathF.Min(Vector3.Distance(prev, v), Vector3.Distance(v, next)));
            var a = v - dIn * cut;
            var b = v + dOut * cut;
            const int samples = 6;
            for (int k = 0; k <= samples; k++)
            {
                float t = k / (float)samples, u = 1 - t;
                var p = u * u * a + 2 * u * t * v + t * t * b; // quadratic curve with the corner as control point
                if (Vector3.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
            }
        }
        if (Vector3.DistanceSquared(pts[^1], _points[^1]) > 1e-6f) pts.Add(_points[^1]);
        return pts.Count >= 2 ? new Polyline(pts) : this;
    }

    /// <summary>
    /// Radius of the curve through each vertex and its neighbours (large for straight runs, and at
    /// both ends); index i belongs to vertex i.
    /// </summary>
    public float[] VertexRadii(float straight = 1000f)
    {
        var r = new float[_points.Length];
        Array.Fill(r, straight);
        for (int i = 1; i < _points.Length - 1; i++)
        {
            var a = _points[i - 1]; var b = _points[i]; var c = _points[i + 1];
            float ab = HorizontalDistance(a, b), bc = HorizontalDistance(b, c), ca = HorizontalDistance(c, a);
            float area2 = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
            if (area2 > 1e-6f) r[i] = MathF.Min(straight, ab * bc * ca / (2f * area2));
        }
        return r;
    }

    public Polyline Reversed()
    {
        var pts = (Vector3[])_points.Clone();
        Array.Reverse(pts);
        return new Polyline(pts);
    }

    /// <summary>
    /// The line moved sideways by <paramref name="lateral"/> metres (positive = to the right of the
    /// direction of travel, in the ground plane), with mitred joints.
    /// </summary>
    public Polyline Offset(float lateral) => new(OffsetPoints(_points, lateral));

    public static Vector3[] OffsetPoints(IReadOnlyList<Vector3> points, float lateral)
    {
        int n = points.Count;
        var result = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 nPrev = i > 0 ? RightOf(points[i] - points[i - 1]) : Vector3.Zero;
            Vector3 nNext = i < n - 1 ? RightOf(points[i + 1] - points[i]) : Vector3.Zero;
            Vector3 normal;
            if (i == 0) normal = nNext;
            else if (i == n - 1) normal = nPrev;
            else
            {
                var sum = nPrev + nNext;
                normal = sum.LengthSquared() < 1e-8f ? nNext : Vector3.Normalize(sum);
                float cos = Vector3.Dot(normal, nNext);
                normal /= MathF.Max(cos, 0.35f); // mitre, limited at sharp corners
            }
            result[i] = points[i] + normal * lateral;
        }
        return result;
    }

    /// <summary>Unit vector to the right of a direction of travel, in the ground plane (+Z forward, +X right).</summary>
    public static Vector3 RightOf(Vector3 direction)
    {
        var r = new Vector3(direction.Z, 0, -direction.X);
        float len = r.Length();
        return len > 1e-6f ? r / len : Vector3.UnitX;
    }

    /// <summary>Fraction t in 0..1 of the closest point on segment ab to p, in the ground plane.</summary>
    public static float ProjectOnSegmentXZ(Vector3 p, Vector3 a, Vector3 b, out float distanceSq)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float lenSq = abx * abx + abz * abz;
        float t = lenSq > 1e-9f ? ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / lenSq : 0f;
        t = Math.Clamp(t, 0f, 1f);
        float dx = a.X + abx * t - p.X, dz = a.Z + abz * t - p.Z;
        distanceSq = dx * dx + dz * dz;
        return t;
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    private int FirstNonEmpty()
    {
        for (int i = 0; i < _points.Length - 1; i++) if (_cumulative[i + 1] > _cumulative[i]) return i;
        return 0;
    }

    private int LastNonEmpty()
    {
        for (int i = _points.Length - 2; i > 0; i--) if (_cumulative[i + 1] > _cumulative[i]) return i;
        return 0;
    }
}
