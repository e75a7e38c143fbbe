using System.Numerics;

namespace Content.City;

/// <summary>Ground-plane geometry the generator needs: segments, rectangles and rotated boxes.</summary>
internal static class CityGeometry
{
    public static float DistancePointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Platform.Roads.Polyline.ProjectOnSegmentXZ(p, a, b, out float dSq);
        return MathF.Sqrt(dSq);
    }

    /// <summary>Ground-plane distance between a segment and a rectangle (0 when they touch).</summary>
    public static float DistanceSegmentRect(Vector3 a, Vector3 b, RectXZ r)
    {
        if (r.Contains(a) || r.Contains(b)) return 0;
        var c = r.Corners();
        for (int i = 0; i < 4; i++)
            if (SegmentsIntersect(a, b, c[i], c[(i + 1) % 4])) return 0;
        float d = MathF.Min(r.DistanceTo(a), r.DistanceTo(b));
        foreach (var corner in c) d = MathF.Min(d, DistancePointSegment(corner, a, b));
        return d;
    }

    public static bool SegmentsIntersect(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2) =>
        TryIntersect(p1, p2, q1, q2, out _, out _);

    /// <summary>Crossing of segments p and q in the ground plane, with the fractions along each.</summary>
    public static bool TryIntersect(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2, out float t, out float u)
    {
        t = u = 0;
        float rx = p2.X - p1.X, rz = p2.Z - p1.Z;
        float sx = q2.X - q1.X, sz = q2.Z - q1.Z;
        float denom = rx * sz - rz * sx;
        if (MathF.Abs(denom) < 1e-9f) return false;
        float qpx = q1.X - p1.X, qpz = q1.Z - p1.Z;
        t = (qpx * sz - qpz * sx) / denom;
        u = (qpx * rz - qpz * rx) / denom;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1;
    }

    /// <summary>Ground-plane distance between two segments.</summary>
    public static float DistanceSegmentSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (SegmentsIntersect(a, b, c, d)) return 0;
        return MathF.Min(MathF.Min(DistancePointSegment(a, c, d), DistancePointSegment(b, c, d)),
                         MathF.Min(DistancePointSegment(c, a, b), DistancePointSegment(d, a, b)));
    }

    /// <summary>Corners of a box rotated by <paramref name="yawDegrees"/> about +Y (forward = (sin, 0, cos)).</summary>
    public static Vector3[] BoxCorners(Vector3 center, float sizeX, float sizeZ, float yawDegrees)
    {
        var (right, forward) = Axes(yawDegrees);
        var hx = right * (sizeX * 0.5f);
        var hz = forward * (sizeZ * 0.5f);
        var c = new Vector3(center.X, 0, center.Z);
        return new[] { c - hx - hz, c + hx - hz, c + hx + hz, c - hx + hz };
    }

    public static (Vector3 Right, Vector3 Forward) Axes(float yawDegrees)
    {
        float rad = yawDegrees * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var right = new Vector3(forward.Z, 0, -forward.X);
        return (right, forward);
    }

    /// <summary>Yaw in degrees (0..360) that turns +Z onto a ground-plane direction.</summary>
    public static float YawOf(Vector3 direction)
    {
        float deg = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>Separating-axis test of two convex quads in the ground plane, each widened by its margin.</summary>
    public static bool QuadsOverlap(Vector3[] a, Vector3[] b, float margin = 0f)
    {
        return !HasSeparatingAxis(a, b, margin) && !HasSeparatingAxis(b, a, margin);
    }

    private static bool HasSeparatingAxis(Vector3[] a, Vector3[] b, float margin)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            var axis = new Vector3(-e.Z, 0, e.X);
            float len = axis.Length();
            if (len < 1e-6f) continue;
            axis /= len;
            Project(a, axis, out float aMin, out float aMax);
            Project(b, axis, out float bMin, out float bMax);
            if (aMax + margin < bMin || bMax + margin < aMin) return true;
        }
        return false;
    }

    private static void Project(Vector3[] pts, Vector3 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var p in pts)
        {
            float d = p.X * axis.X + p.Z * axis.Z;
            min = MathF.Min(min, d); max = MathF.Max(max, d);
        }
    }

    /// <summary>Whether a point lies in a convex quad given counter-clockwise (seen from above), its sides pushed out by <paramref name="margin"/>.</summary>
    public static bool PointInQuad(Vector3 p, Vector3[] quad, float margin = 0f)
    {
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var e = quad[(i + 1) % quad.Length] - a;
            float len = MathF.Sqrt(e.X * e.X + e.Z * e.Z);
            if (len < 1e-6f) continue;
            float outside = -(e.X * (p.Z - a.Z) - e.Z * (p.X - a.X)) / len;
            if (outside > margin) return false;
        }
        return true;
    }
}
