using System.Numerics;
using Engine;

namespace Platform.Minimap;

/// <summary>
/// A flat ribbon along a polyline, seen from above: one quad per segment and a small disc at
/// every joint so bends have no gaps. All at one height, facing up.
/// </summary>
public static class RouteLineMesh
{
    private const int JointSides = 8;

    /// <summary>Fills <paramref name="mesh"/> with the ribbon of <paramref name="points"/> (reuses its arrays where it can).</summary>
    public static void Build(Mesh mesh, IReadOnlyList<Vector3> points, float width, float height)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        float half = MathF.Max(0.05f, width) / 2;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = Flat(points[i], height);
            var b = Flat(points[i + 1], height);
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            var side = new Vector3(d.Z, 0, -d.X) * half;
            int s = v.Count;
            v.Add(a - side); v.Add(a + side); v.Add(b + side); v.Add(b - side);
            Quad(idx, s);
        }
        if (points.Count >= 2)
            for (int i = 0; i < points.Count; i++) Disc(v, idx, Flat(points[i], height), half);
        mesh.Vertices = v.ToArray();
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        mesh.Uvs = Array.Empty<Vector2>();
        mesh.Colors = Array.Empty<Color>();
        mesh.Indices = idx.ToArray();
        mesh.MarkChanged();
    }

    private static Vector3 Flat(Vector3 p, float height) => new(p.X, height, p.Z);

    private static void Quad(List<int> idx, int s)
    {
        idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
        idx.Add(s); idx.Add(s + 2); idx.Add(s + 3);
    }

    private static void Disc(List<Vector3> v, List<int> idx, Vector3 centre, float radius)
    {
        int c = v.Count;
        v.Add(centre);
        for (int k = 0; k < JointSides; k++)
        {
            float a = k * MathF.Tau / JointSides;
            v.Add(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius);
        }
        for (int k = 0; k < JointSides; k++)
        {
            idx.Add(c);
            idx.Add(c + 1 + (k + 1) % JointSides);
            idx.Add(c + 1 + k);
        }
    }
}
