using System.Numerics;
using Engine;

namespace Content.Gameplay.Geometry;

/// <summary>
/// Collects triangles for one static mesh: quads and strips given by their corners, each turned
/// to face the wanted side, with vertex colours and texture coordinates.
/// </summary>
public sealed class GeometrySink
{
    private readonly List<Vector3> _p = new(), _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _p.Count;
    public bool IsEmpty => _i.Count == 0;

    /// <summary>A flat quad a-b-c-d (in order round its edge) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        int s = _p.Count;
        Add(a, normal, uvA, color); Add(b, normal, uvB, color); Add(c, normal, uvC, color); Add(d, normal, uvD, color);
        Triangle(s, s + 1, s + 2, normal);
        Triangle(s, s + 2, s + 3, normal);
    }

    /// <summary>A flat quad with texture coordinates spanning (0,0)..<paramref name="uvSize"/>.</summary>
    public void QuadTiled(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uvSize) =>
        Quad(a, b, c, d, normal, color, new Vector2(0, uvSize.Y), new Vector2(uvSize.X, uvSize.Y), new Vector2(uvSize.X, 0), Vector2.Zero);

    /// <summary>A ribbon between two rows of points (left and right edges), facing up.</summary>
    public void Ribbon(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, Color color, float lift = 0f)
    {
        int n = Math.Min(left.Count, right.Count);
        var up = new Vector3(0, lift, 0);
        for (int k = 0; k + 1 < n; k++)
            Quad(left[k] + up, right[k] + up, right[k + 1] + up, left[k + 1] + up, Vector3.UnitY, color);
    }

    /// <summary>A flat disc facing up.</summary>
    public void Disc(Vector3 centre, float radius, Color color, int segments = 24)
    {
        int c = _p.Count;
        Add(centre, Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
        for (int k = 0; k <= segments; k++)
        {
            float a = k * MathF.Tau / segments;
            Add(centre + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), Vector3.UnitY, Vector2.Zero, color);
        }
        for (int k = 0; k < segments; k++) Triangle(c, c + 1 + k, c + 2 + k, Vector3.UnitY);
    }

    /// <summary>An axis-aligned box's five visible faces (no bottom), with facade coordinates in units of <paramref name="tile"/>.</summary>
    public void Block(Vector3 min, Vector3 max, Color walls, Color roof, Vector2 tile)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        float w = (x1 - x0) / tile.X, d = (z1 - z0) / tile.X, h = (y1 - y0) / tile.Y;
        QuadTiled(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), -Vector3.UnitZ, walls, new Vector2(w, h));
        QuadTiled(new(x1, y0, z1), new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1), Vector3.UnitZ, walls, new Vector2(w, h));
        QuadTiled(new(x0, y0, z1), new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), -Vector3.UnitX, walls, new Vector2(d, h));
        QuadTiled(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitX, walls, new Vector2(d, h));
        // The roof sits on the wall texture's plain border, so it shows no windows.
        Quad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY, roof);
    }

    /// <summary>Adds a whole mesh (a primitive) transformed and tinted.</summary>
    public void Mesh(Mesh part, Matrix4x4 transform, Color color)
    {
        int s = _p.Count;
        Matrix4x4.Invert(transform, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int k = 0; k < part.Vertices.Length; k++)
        {
            var n = part.Normals.Length > 0 ? Vector3.TransformNormal(part.Normals[k], nm) : Vector3.UnitY;
            Add(Vector3.Transform(part.Vertices[k], transform), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
                part.Uvs.Length > 0 ? part.Uvs[k] : Vector2.Zero, color);
        }
        foreach (int idx in part.Indices) _i.Add(s + idx);
    }

    public void Mesh(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Mesh(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = _p.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
        m.MarkChanged();
        return m;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _p.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(c);
    }

    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        // Front faces are those whose corner order gives the wanted normal.
        var fn = Engine.Mesh.FaceNormal(_p[a], _p[b], _p[c]);
        if (Vector3.Dot(fn, normal) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }
}
