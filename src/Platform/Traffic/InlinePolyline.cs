using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// A short polyline's points and arc lengths (and a lane's bend radii) copied into the struct
/// itself, so a lane follower that holds one reads its path from its own memory each step instead
/// of from the four objects behind it, which the physics step has pushed out of the cache by then.
/// The sums are <see cref="Polyline"/>'s and <see cref="Lane"/>'s own, in the same order, so every
/// answer equals theirs to the bit; a line with more points than fit is left to the polyline.
/// </summary>
internal struct InlinePolyline
{
    // Enough for the turns through a junction (11 or 29 points) and the long bent lanes (up to 35).
    public const int Capacity = 40;

    [InlineArray(Capacity)]
    private struct PointBuffer { private Vector3 _element; }

    [InlineArray(Capacity)]
    private struct LengthBuffer { private float _element; }

    // Room for a batch read from the last segment's end point on.
    private const int Batch = 8;
    private const int Batches = (Capacity - 1 + Batch - 1) / Batch;
    [InlineArray(Capacity + Batch)]
    private struct GroundBuffer { private float _element; }

    [InlineArray(Batches)]
    private struct SquaresBuffer { private Vector256<float> _element; }

    private PointBuffer _points;
    // The points' X and Z once more, side by side, for the projection's batched segments.
    private GroundBuffer _xs, _zs;
    private LengthBuffer _cumulative;
    private LengthBuffer _radii;
    private Lane? _lane;
    private int _count;
    private int _firstNonEmpty, _lastNonEmpty;
    private Polyline? _line;

    /// <summary>The polyline copied (null before the first <see cref="Set"/>).</summary>
    public readonly Polyline? Line => _line;
    public float Length { readonly get; private set; }
    /// <summary>False when the line has too many points and is asked directly.</summary>
    public readonly bool IsInline => _count > 0;

    /// <summary>Copies a turn's path.</summary>
    public void Set(Polyline line) => Set(line, null);

    /// <summary>Copies a lane's path and bend radii, for <see cref="CurveSpeedLimit"/>.</summary>
    public void Set(Lane lane) => Set(lane.Path, lane);

    private void Set(Polyline line, Lane? lane)
    {
        _line = line;
        _lane = lane;
        Length = line.Length;
        int n = line.Count;
        if (n > Capacity) { _count = 0; return; }
        var points = line.Points;
        var cumulative = line.Cumulative;
        for (int i = 0; i < n; i++)
        {
            _points[i] = points[i];
            _cumulative[i] = cumulative[i];
            _xs[i] = points[i].X;
            _zs[i] = points[i].Z;
        }
        if (lane != null) lane.Radii.CopyTo(_radii);
        _count = n;
        // The segments Polyline.SegmentAt answers for distances off either end.
        _firstNonEmpty = 0;
        for (int i = 0; i < n - 1; i++)
            if (_cumulative[i + 1] > _cumulative[i]) { _firstNonEmpty = i; break; }
        _lastNonEmpty = 0;
        for (int i = n - 2; i > 0; i--)
            if (_cumulative[i + 1] > _cumulative[i]) { _lastNonEmpty = i; break; }
    }

    /// <summary>The arc length of the nearest point in the ground plane: <see cref="Polyline.Project"/>'s distance.</summary>
    public readonly float ProjectDistance(Vector3 p)
    {
        if (_count == 0) return _line!.Project(p).Distance;
        // A lane is mostly one segment: batches pay only on the bent lanes and the turns.
        float t;
        int nearest;
        if (_count > 3 && Vector256.IsHardwareAccelerated)
        {
            nearest = NearestSegmentBatched(p);
            t = nearest >= 0 ? Polyline.ProjectOnSegmentXZ(p, _points[nearest], _points[nearest + 1], out _) : 0;
        }
        else nearest = NearestSegment(p, out t);
        if (nearest < 0) return 0;
        return _cumulative[nearest] + t * (_cumulative[nearest + 1] - _cumulative[nearest]);
    }

    /// <summary>
    /// The first of the segments nearest to a point, as the polyline's projection picks it, and
    /// the fraction along it; -1 when none is nearer than float.MaxValue.
    /// </summary>
    private readonly int NearestSegment(Vector3 p, out float nearestT)
    {
        int nearest = -1;
        nearestT = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < _count - 1; i++)
        {
            float t = Polyline.ProjectOnSegmentXZ(p, _points[i], _points[i + 1], out float dSq);
            if (dSq < bestSq)
            {
                bestSq = dSq;
                nearest = i;
                nearestT = t;
            }
        }
        return nearest;
    }

    private static readonly Vector256<float> LaneNumbers = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>
    /// <see cref="NearestSegment"/>'s segment, eight segments at a time: each lane does the polyline's own
    /// sums for its segment (<see cref="Polyline.ProjectOnSegmentXZ"/>, a multiply and an add
    /// each, never fused), so the distances compared are the same to the bit.
    /// </summary>
    private readonly int NearestSegmentBatched(Vector3 p)
    {
        ReadOnlySpan<float> xs = _xs, zs = _zs;
        var px = Vector256.Create(p.X);
        var pz = Vector256.Create(p.Z);
        var one = Vector256.Create(1f);
        var tiny = Vector256.Create(1e-9f);
        var far = Vector256.Create(float.PositiveInfinity);
        SquaresBuffer squares = default;
        var least = far;
        int segments = _count - 1;
        for (int b = 0, k = 0; b < segments; b += Batch, k++)
        {
            var ax = Vector256.Create(xs.Slice(b, Batch));
            var az = Vector256.Create(zs.Slice(b, Batch));
            var abx = Vector256.Create(xs.Slice(b + 1, Batch)) - ax;
            var abz = Vector256.Create(zs.Slice(b + 1, Batch)) - az;
            var lenSq = abx * abx + abz * abz;
            var t = Vector256.ConditionalSelect(Vector256.GreaterThan(lenSq, tiny), ((px - ax) * abx + (pz - az) * abz) / lenSq, Vector256<float>.Zero);
            // Math.Clamp's order: below 0 first, then above 1; a NaN stays NaN.
            t = Vector256.ConditionalSelect(Vector256.LessThan(t, Vector256<float>.Zero), Vector256<float>.Zero, t);
            t = Vector256.ConditionalSelect(Vector256.GreaterThan(t, one), one, t);
            var dx = ax + abx * t - px;
            var dz = az + abz * t - pz;
            var dSq = dx * dx + dz * dz;
            // Segments past the last, and NaN distances (never nearer in the polyline's scan), count as infinitely far.
            var counted = Vector256.LessThan(LaneNumbers, Vector256.Create((float)(segments - b))) & Vector256.Equals(dSq, dSq);
            squares[k] = dSq = Vector256.ConditionalSelect(counted, dSq, far);
            least = Vector256.Min(least, dSq);
        }
        // Sums of squares: never negative zero, and no NaN is left, so any minimum agrees.
        var half = Vector128.Min(least.GetLower(), least.GetUpper());
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
        float min = half.ToScalar();
        // The polyline keeps a segment only when nearer than float.MaxValue, and the first of equals.
        if (!(min < float.MaxValue)) return -1;
        var target = Vector256.Create(min);
        for (int k = 0; ; k++)
        {
            uint hits = Vector256.Equals(squares[k], target).ExtractMostSignificantBits();
            if (hits != 0) return k * Batch + BitOperations.TrailingZeroCount(hits);
        }
    }

    /// <summary><see cref="Polyline.SegmentAt"/>.</summary>
    public readonly int SegmentAt(float distance, out float t)
    {
        if (_count == 0) return _line!.SegmentAt(distance, out t);
        if (distance <= 0) { t = 0; return _firstNonEmpty; }
        if (distance >= Length) { t = 1; return _lastNonEmpty; }
        ReadOnlySpan<float> cumulative = _cumulative;
        return Polyline.SegmentWithin(cumulative[.._count], distance, out t);
    }

    /// <summary><see cref="Polyline.PointAt"/>.</summary>
    public readonly Vector3 PointAt(float distance) => PointAt(distance, out _);

    /// <summary><see cref="Polyline.PointAt"/>, and the segment it lies on (<see cref="Polyline.SegmentAt"/>'s), found once for both.</summary>
    public readonly Vector3 PointAt(float distance, out int segment)
    {
        if (_count == 0)
        {
            segment = _line!.SegmentAt(distance, out _);
            return _line.PointAt(distance);
        }
        segment = SegmentAt(distance, out float t);
        return Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }

    /// <summary><see cref="Lane.CurveSpeedLimit(float, float, float, float)"/> of the lane copied.</summary>
    public readonly float CurveSpeedLimit(float distance, float range, float lateralAcceleration, float deceleration)
    {
        if (_lane == null) throw new InvalidOperationException("A turn's path has no bend limits: copy a lane.");
        if (_count == 0) return _lane.CurveSpeedLimit(distance, range, lateralAcceleration, deceleration);
        ReadOnlySpan<float> cumulative = _cumulative, radii = _radii;
        return Lane.CurveSpeedLimit(cumulative[.._count], radii[.._count], distance, range, lateralAcceleration, deceleration);
    }
}
