using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in CPU memory: positions, normals, texture coordinates, colours and indices.
/// Front faces wind counter-clockwise as seen from the front (outward normal = (c - a) x (b - a)
/// in the world's left-handed axes). The renderer uploads a mesh when first drawn and again
/// after <see cref="MarkChanged"/>; headless runs never upload.
/// </summary>
public sealed partial class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public MeshBounds Bounds { get; private set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }
    /// <summary>Set by the renderer: its handle for the uploaded copy.</summary>
    public object? RendererData { get; set; }

    /// <summary>Call after changing the arrays: checks them, recomputes bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        Validate();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds() => Bounds = MeshBounds.FromPoints(Vertices);

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>The un-normalised outward normal of a front-facing triangle a, b, c.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    private void Validate()
    {
        int v = Vertices.Length;
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': index count {Indices.Length} is not a multiple of 3");
        foreach (var i in Indices)
            if ((uint)i >= (uint)v) throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside {v} vertices");
        if (Normals.Length != 0 && Normals.Length != v) throw new InvalidOperationException($"Mesh '{Name}': {Normals.Length} normals for {v} vertices");
        if (Uvs.Length != 0 && Uvs.Length != v) throw new InvalidOperationException($"Mesh '{Name}': {Uvs.Length} uvs for {v} vertices");
        if (Colors.Length != 0 && Colors.Length != v) throw new InvalidOperationException($"Mesh '{Name}': {Colors.Length} colours for {v} vertices");
    }
}

/// <summary>An axis-aligned box: centre and half size.</summary>
public readonly record struct MeshBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;

    public static MeshBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public static MeshBounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return FromMinMax(min, max);
    }

    /// <summary>The box around this one after <paramref name="m"/> (a local-to-world matrix).</summary>
    public MeshBounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new MeshBounds(c, e);
    }
}
