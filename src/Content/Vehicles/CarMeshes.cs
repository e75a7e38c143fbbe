using System.Numerics;
using Engine;

namespace Content.Vehicles;

/// <summary>Shapes for car models that the engine's ready-made meshes lack.</summary>
public static class CarMeshes
{
    /// <summary>
    /// A box whose top face is smaller than its bottom (a cabin with slanted glass): the bottom is
    /// <paramref name="bottom"/> (width, length) at y = 0, the top <paramref name="top"/> at y =
    /// <paramref name="height"/>, shifted along Z by <paramref name="topShiftZ"/>. Flat normals.
    /// </summary>
    public static Mesh TaperedBox(Vector2 bottom, Vector2 top, float height, float topShiftZ = 0f, string name = "tapered box")
    {
        var b = bottom * 0.5f;
        var t = top * 0.5f;
        Vector3[] c =
        {
            new(-b.X, 0, -b.Y), new(b.X, 0, -b.Y), new(b.X, 0, b.Y), new(-b.X, 0, b.Y),
            new(-t.X, height, -t.Y + topShiftZ), new(t.X, height, -t.Y + topShiftZ), new(t.X, height, t.Y + topShiftZ), new(-t.X, height, t.Y + topShiftZ),
        };
        int[][] faces =
        {
            new[] { 0, 1, 2, 3 }, // bottom
            new[] { 4, 5, 6, 7 }, // top
            new[] { 0, 1, 5, 4 }, // back
            new[] { 2, 3, 7, 6 }, // front
            new[] { 1, 2, 6, 5 }, // right
            new[] { 3, 0, 4, 7 }, // left
        };
        var center = new Vector3(0, height / 2, topShiftZ / 2);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var f in faces)
        {
            var p0 = c[f[0]]; var p1 = c[f[1]]; var p2 = c[f[2]]; var p3 = c[f[3]];
            var faceCenter = (p0 + p1 + p2 + p3) / 4;
            var n = Mesh.FaceNormal(p0, p1, p2);
            bool flip = Vector3.Dot(n, faceCenter - center) < 0;
            if (flip) n = -n;
            n = Vector3.Normalize(n);
            int s = positions.Count;
            positions.AddRange(new[] { p0, p1, p2, p3 });
            normals.AddRange(new[] { n, n, n, n });
            uvs.AddRange(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
            if (!flip) indices.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
            else indices.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
        }
        var mesh = new Mesh(name) { Vertices = positions.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(), Indices = indices.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
