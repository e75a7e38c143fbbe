using System.Numerics;
using System.Runtime.CompilerServices;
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
    public const int Capacity = 16;

    [InlineArray(Capacity)]
    private struct PointBuffer { private Vector3 _element; }

    [InlineArray(Capacity)]
    private struct LengthBuffer { private float _element; }

    private PointBuffer _points;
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
        float along = 0, bestSq = float.MaxValue;
        for (int i = 0; i < _count - 1; i++)
        {
            float t = Polyline.ProjectOnSegmentXZ(p, _points[i], _points[i + 1], out float dSq);
            if (dSq < bestSq)
            {
                bestSq = dSq;
                along = _cumulative[i] + t * (_cumulative[i + 1] - _cumulative[i]);
            }
        }
        return along;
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
    public readonly Vector3 PointAt(float distance)
    {
        if (_count == 0) return _line!.PointAt(distance);
        int i = SegmentAt(distance, out float t);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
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
