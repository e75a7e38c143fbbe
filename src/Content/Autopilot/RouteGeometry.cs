using System.Numerics;

namespace Content.Autopilot;

/// <summary>Where a car is along a route polyline, and what lies ahead of it: the point to steer at and how fast the bends allow.</summary>
public static class RouteGeometry
{
    /// <summary>Arc length along <paramref name="points"/> of the point nearest <paramref name="p"/> (ground plane).</summary>
    public static float Project(IReadOnlyList<Vector3> points, Vector3 p)
    {
        float best = float.MaxValue, at = 0, run = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i]; var b = points[i + 1];
            float len = Flat(b - a).Length();
            float t = Platform.Roads.Polyline.ProjectOnSegmentXZ(p, a, b, out float dSq);
            if (dSq < best) { best = dSq; at = run + t * len; }
            run += len;
        }
        return at;
    }

    public static float Length(IReadOnlyList<Vector3> points)
    {
        float run = 0;
        for (int i = 0; i + 1 < points.Count; i++) run += Flat(points[i + 1] - points[i]).Length();
        return run;
    }

    /// <summary>The point at arc length <paramref name="s"/> (clamped to the ends).</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> points, float s)
    {
        if (points.Count == 0) return Vector3.Zero;
        if (s <= 0) return points[0];
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i]; var b = points[i + 1];
            float len = Flat(b - a).Length();
            if (s <= len) return len > 1e-5f ? Vector3.Lerp(a, b, s / len) : a;
            s -= len;
        }
        return points[^1];
    }

    /// <summary>
    /// The highest speed at which a car at arc length <paramref name="from"/> can still slow for
    /// every bend within <paramref name="range"/> metres: a bend turning by an angle θ is taken on
    /// an arc of <paramref name="radius"/> × (π/2) / θ (a right angle on the radius itself) at the
    /// speed the <paramref name="lateral"/> grip allows there, reached by braking at <paramref name="braking"/>.
    /// </summary>
    public static float SafeSpeed(IReadOnlyList<Vector3> points, float from, float range, float lateral, float braking, float radius, float top)
    {
        float v = top;
        float run = 0;
        for (int i = 1; i + 1 < points.Count; i++)
        {
            run += Flat(points[i] - points[i - 1]).Length();
            float ahead = run - from;
            if (ahead < -2f) continue;
            if (ahead > range) break;
            var d0 = Flat(points[i] - points[i - 1]);
            var d1 = Flat(points[i + 1] - points[i]);
            if (d0.LengthSquared() < 1e-4f || d1.LengthSquared() < 1e-4f) continue;
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)), -1, 1);
            float angle = MathF.Acos(cos);
            if (angle < 0.08f) continue;
            float corner = MathF.Sqrt(lateral * radius * (MathF.PI / 2) / angle);
            float allowed = MathF.Sqrt(corner * corner + 2 * braking * MathF.Max(0, ahead));
            v = MathF.Min(v, allowed);
        }
        return v;
    }

    /// <summary>Distance from arc length <paramref name="from"/> to the next vertex that turns the route by more than <paramref name="minAngle"/> radians.</summary>
    public static float DistanceToTurn(IReadOnlyList<Vector3> points, float from, float minAngle, float range)
    {
        float run = 0;
        for (int i = 1; i + 1 < points.Count; i++)
        {
            run += Flat(points[i] - points[i - 1]).Length();
            float ahead = run - from;
            if (ahead < 0) continue;
            if (ahead > range) break;
            var d0 = Flat(points[i] - points[i - 1]);
            var d1 = Flat(points[i + 1] - points[i]);
            if (d0.LengthSquared() < 1e-4f || d1.LengthSquared() < 1e-4f) continue;
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)), -1, 1);
            if (MathF.Acos(cos) >= minAngle) return ahead;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Ground distance from <paramref name="p"/> to the route.</summary>
    public static float DistanceTo(IReadOnlyList<Vector3> points, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Platform.Roads.Polyline.ProjectOnSegmentXZ(p, points[i], points[i + 1], out float dSq);
            best = MathF.Min(best, dSq);
        }
        return points.Count == 1 ? Flat(points[0] - p).Length() : MathF.Sqrt(best);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
