using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>
/// Collects coloured, textured triangles for one batched city mesh. Faces are given with the
/// side they should show (their outward normal) and are wound to match, so callers never think
/// about winding. Texture coordinates default to the world's ground plane (for the grain of
/// asphalt and pavement).
/// </summary>
internal sealed class CityMeshWriter
{
    private readonly List<Vector3> _p = new(), _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    /// <summary>World metres per repeat of the ground texture.</summary>
    public float GroundUvScale { get; set; } = 0.25f;

    public int VertexCount => _p.Count;
    public bool IsEmpty => _i.Count == 0;

    private Vector2 GroundUv(Vector3 p) => new(p.X * GroundUvScale, p.Z * GroundUvScale);

    /// <summary>A triangle facing <paramref name="normal"/>'s side.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color) =>
        Triangle(a, b, c, normal, color, GroundUv(a), GroundUv(b), GroundUv(c));

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var face = Mesh.FaceNormal(a, b, c);
        if (Vector3.Dot(face, normal) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        var n = Vector3.Normalize(normal);
        int s = _p.Count;
        _p.Add(a); _p.Add(b); _p.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) facing <paramref name="normal"/>'s side.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(a, b, c, d, normal, color, GroundUv(a), GroundUv(b), GroundUv(c), GroundUv(d));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var face = Mesh.FaceNormal(a, b, c);
        if (face.LengthSquared() < 1e-12f) face = Mesh.FaceNormal(a, c, d);
        if (Vector3.Dot(face, normal) < 0) { (b, d) = (d, b); (ub, ud) = (ud, ub); }
        var n = Vector3.Normalize(normal);
        int s = _p.Count;
        _p.Add(a); _p.Add(b); _p.Add(c); _p.Add(d);
        _n.Add(n); _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
        _c.Add(color); _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
    }

    /// <summary>A flat upward polygon (convex, in order) as a fan.</summary>
    public void Polygon(IReadOnlyList<Vector3> ring, Color color)
    {
        for (int k = 1; k + 1 < ring.Count; k++) Triangle(ring[0], ring[k], ring[k + 1], Vector3.UnitY, color);
    }

    /// <summary>
    /// A box given by its centre, size and rotation, each face coloured: <paramref name="top"/> for
    /// the upper face, <paramref name="sides"/> for the rest (bottom left out: nobody sees it).
    /// </summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color sides, Color? top = null, bool bottom = false)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 N(Vector3 v) => Vector3.Transform(v, rotation);
        var t = top ?? sides;
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), N(Vector3.UnitY), t);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), N(Vector3.UnitX), sides);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), N(-Vector3.UnitX), sides);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), N(Vector3.UnitZ), sides);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), N(-Vector3.UnitZ), sides);
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), N(-Vector3.UnitY), sides);
    }

    /// <summary>An upright cylinder (no bottom) from <paramref name="baseCentre"/> up by <paramref name="height"/>.</summary>
    public void Cylinder(Vector3 baseCentre, float radius, float height, int sides, Color color, Color? top = null)
    {
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n = Vector3.Normalize(d0 + d1);
            var b0 = baseCentre + d0 * radius; var b1 = baseCentre + d1 * radius;
            var up = new Vector3(0, height, 0);
            Quad(b0, b1, b1 + up, b0 + up, n, color);
            Triangle(baseCentre + up, b0 + up, b1 + up, Vector3.UnitY, top ?? color);
        }
    }

    /// <summary>A low-poly ball (an octahedron split once), for tree crowns and lamp globes.</summary>
    public void Ball(Vector3 centre, Vector3 radii, Color color, Color? underside = null)
    {
        var v = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[,] faces = { { 2, 0, 4 }, { 2, 4, 1 }, { 2, 1, 5 }, { 2, 5, 0 }, { 3, 4, 0 }, { 3, 1, 4 }, { 3, 5, 1 }, { 3, 0, 5 } };
        for (int f = 0; f < 8; f++)
        {
            var a = v[faces[f, 0]]; var b = v[faces[f, 1]]; var c = v[faces[f, 2]];
            var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
            Sub(a, ab, ca); Sub(ab, b, bc); Sub(ca, bc, c); Sub(ab, bc, ca);
        }

        void Sub(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(a + b + c);
            var col = n.Y < -0.2f && underside.HasValue ? underside.Value : color;
            Triangle(centre + a * radii, centre + b * radii, centre + c * radii, n, col);
        }
    }

    /// <summary>Appends a ready mesh moved by <paramref name="transform"/> and tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0;
        int s = _p.Count;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _p.Add(Vector3.Transform(mesh.Vertices[k], transform));
            var n = mesh.Normals.Length > 0 ? Vector3.TransformNormal(mesh.Normals[k], nm) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(mesh.Uvs.Length > 0 ? mesh.Uvs[k] : Vector2.Zero);
            _c.Add(mesh.Colors.Length > 0 ? mesh.Colors[k] * tint : tint);
        }
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            _i.Add(s + mesh.Indices[t]);
            _i.Add(s + (mirrored ? mesh.Indices[t + 2] : mesh.Indices[t + 1]));
            _i.Add(s + (mirrored ? mesh.Indices[t + 1] : mesh.Indices[t + 2]));
        }
    }

    /// <summary>Appends everything another writer collected.</summary>
    public void Append(CityMeshWriter other)
    {
        int s = _p.Count;
        _p.AddRange(other._p); _n.AddRange(other._n); _uv.AddRange(other._uv); _c.AddRange(other._c);
        foreach (int i in other._i) _i.Add(s + i);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = _p.ToArray(),
            Normals = _n.ToArray(),
            Uvs = _uv.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
