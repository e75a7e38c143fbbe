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
    private const int DiscVertices = JointSides + 1;
    private const int DiscIndices = JointSides * 3;

    /// <summary>
    /// Fills <paramref name="mesh"/> with the ribbon of <paramref name="points"/>. The route is
    /// redrawn several times a second during a chase, so the mesh's arrays are kept while they
    /// are big enough; what is left over past the ribbon is collapsed triangles that draw nothing.
    /// </summary>
    public static void Build(Mesh mesh, IReadOnlyList<Vector3> points, float width, float height)
    {
        float half = MathF.Max(0.05f, width) / 2;
        int segments = 0;
        for (int i = 0; i + 1 < points.Count; i++)
            if (Segment(points, i, height, out _, out _)) segments++;
        int discs = points.Count >= 2 ? points.Count : 0;
        int vertexCount = segments * 4 + discs * DiscVertices;
        int indexCount = segments * 6 + discs * DiscIndices;
        if (vertexCount == 0)
        {
            // The route comes back soon (it is lost only between plans): keep the arrays for it,
            // every triangle collapsed onto the first vertex.
            if (mesh.Vertices.Length > 0) Array.Fill(mesh.Vertices, mesh.Vertices[0]);
            Array.Fill(mesh.Indices, 0);
        }
        else
        {
            if (mesh.Vertices.Length < vertexCount)
            {
                mesh.Vertices = new Vector3[Capacity(vertexCount)];
                var normals = new Vector3[mesh.Vertices.Length];
                Array.Fill(normals, Vector3.UnitY);
                mesh.Normals = normals;
            }
            if (mesh.Indices.Length < indexCount) mesh.Indices = new int[3 * Capacity(indexCount / 3)];
            Fill(mesh.Vertices, mesh.Indices, points, half, height);
            // Spare vertices sit on the first one, so the bounds stay the ribbon's; spare indices all name it.
            Array.Fill(mesh.Vertices, mesh.Vertices[0], vertexCount, mesh.Vertices.Length - vertexCount);
            Array.Fill(mesh.Indices, 0, indexCount, mesh.Indices.Length - indexCount);
        }
        mesh.Uvs = Array.Empty<Vector2>();
        mesh.Colors = Array.Empty<Color>();
        mesh.MarkChanged();
    }

    /// <summary>Gives an empty mesh arrays big enough for a ribbon of up to <paramref name="points"/> points; it draws nothing yet.</summary>
    public static void Reserve(Mesh mesh, int points)
    {
        if (points < 2 || mesh.Vertices.Length > 0) return;
        int vertices = (points - 1) * 4 + points * DiscVertices;
        int indices = (points - 1) * 6 + points * DiscIndices;
        mesh.Vertices = new Vector3[Capacity(vertices)];
        var normals = new Vector3[mesh.Vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        mesh.Indices = new int[3 * Capacity(indices / 3)];
        mesh.Uvs = Array.Empty<Vector2>();
        mesh.Colors = Array.Empty<Color>();
        mesh.MarkChanged();
    }

    private static int Capacity(int n) => (int)Math.Max(64, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));

    private static bool Segment(IReadOnlyList<Vector3> points, int i, float height, out Vector3 a, out Vector3 b)
    {
        a = Flat(points[i], height);
        b = Flat(points[i + 1], height);
        return (b - a).LengthSquared() >= 1e-6f;
    }

    private static void Fill(Vector3[] v, int[] idx, IReadOnlyList<Vector3> points, float half, float height)
    {
        int nv = 0, ni = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            if (!Segment(points, i, height, out var a, out var b)) continue;
            var d = Vector3.Normalize(b - a);
            var side = new Vector3(d.Z, 0, -d.X) * half;
            int s = nv;
            v[nv++] = a - side; v[nv++] = a + side; v[nv++] = b + side; v[nv++] = b - side;
            idx[ni++] = s; idx[ni++] = s + 1; idx[ni++] = s + 2;
            idx[ni++] = s; idx[ni++] = s + 2; idx[ni++] = s + 3;
        }
        if (points.Count < 2) return;
        for (int i = 0; i < points.Count; i++)
        {
            var centre = Flat(points[i], height);
            int c = nv;
            v[nv++] = centre;
            for (int k = 0; k < JointSides; k++)
            {
                float angle = k * MathF.Tau / JointSides;
                v[nv++] = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * half;
            }
            for (int k = 0; k < JointSides; k++)
            {
                idx[ni++] = c;
                idx[ni++] = c + 1 + (k + 1) % JointSides;
                idx[ni++] = c + 1 + k;
            }
        }
    }

    private static Vector3 Flat(Vector3 p, float height) => new(p.X, height, p.Z);
}
