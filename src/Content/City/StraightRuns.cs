using System.Numerics;

namespace Content.City;

/// <summary>Splits a polyline into runs that are straight within a small angle, so one box collider can cover each.</summary>
internal static class StraightRuns
{
    /// <summary>Index pairs (first, last point) of the straight runs of <paramref name="pts"/>.</summary>
    public static List<(int First, int Last)> Of(IReadOnlyList<Vector3> pts, float maxDegrees = 2f)
    {
        var runs = new List<(int, int)>();
        if (pts.Count < 2) return runs;
        float cos = MathF.Cos(maxDegrees * MathF.PI / 180f);
        int first = 0;
        var dir = Direction(pts[0], pts[1]);
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            var next = Direction(pts[i], pts[i + 1]);
            if (Vector3.Dot(dir, next) < cos)
            {
                runs.Add((first, i));
                first = i;
                dir = next;
            }
        }
        runs.Add((first, pts.Count - 1));
        return runs;
    }

    private static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = b - a;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
