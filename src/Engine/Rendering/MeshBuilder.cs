using System.Numerics;

namespace Engine;

/// <summary>
/// Appends transformed, tinted copies of meshes into one mesh, so many static parts (a city
/// block) draw in a few calls. Tints go into vertex colours; use a white material to keep them.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new(), _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds <paramref name="part"/> moved by <paramref name="localToWorld"/> and multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 localToWorld, Color? tint = null)
    {
        var color = tint ?? Color.White;
        int start = _positions.Count;
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = localToWorld.GetDeterminant() < 0;

        for (int i = 0; i < part.Vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(part.Vertices[i], localToWorld));
            var n = part.Normals.Length > 0 ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(part.Uvs.Length > 0 ? part.Uvs[i] : Vector2.Zero);
            _colors.Add(part.Colors.Length > 0 ? part.Colors[i] * color : color);
        }
        var idx = part.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // A mirroring transform turns front faces to the back; swap two corners to keep them.
            _indices.Add(start + idx[t]);
            _indices.Add(start + (mirrored ? idx[t + 2] : idx[t + 1]));
            _indices.Add(start + (mirrored ? idx[t + 1] : idx[t + 2]));
        }
        return this;
    }

    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Add(Mesh part, Vector3 position, Color? tint = null) =>
        Add(part, Matrix4x4.CreateTranslation(position), tint);

    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
    }

    public Mesh Build(string name = "combined")
    {
        var m = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
