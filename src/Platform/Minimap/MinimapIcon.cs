/*
 * Puts a flat coloured mark on the minimap layer for the object that carries the component. Awake
 * builds the mark once as a child object, with a mesh from ShapeMesh and an unlit material, and
 * LateUpdate then moves it after the object through Place. Shape, Color and Size are read only in
 * Awake, so set them before it runs; DrawHeight is read at each placement.
 */
using System.Numerics;
using Engine;

namespace Platform.Minimap;

public enum MinimapIconShape { Arrow, Dot, Diamond }

/// <summary>
/// A mark on the minimap above its object: an arrow that turns with the object's heading, a dot
/// or a diamond, drawn flat at <see cref="DrawHeight"/> on the minimap layer.
/// </summary>
public sealed class MinimapIcon : Component
{
    private SceneObject? _mark;

    public MinimapIconShape Shape { get; set; } = MinimapIconShape.Dot;
    public Color Color { get; set; } = Color.FromHex("#E53935");
    /// <summary>Width on the map in metres.</summary>
    public float Size { get; set; } = 12f;
    /// <summary>
    /// World height of the mark, not an offset above the object.
    /// </summary>
    public float DrawHeight { get; set; } = 120f;

    protected override void Awake()
    {
        _mark = new SceneObject("Minimap Icon", Transform) { Layer = MinimapLayers.Minimap };
        var material = Material.CreateUnlit(Color, "minimap icon");
        material.DoubleSided = true;
        material.ReceivesFog = false;
        var mesh = ShapeMesh(Shape, Size);
        _mark.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_mark == null) return;
        Transform.GetPositionAndRotation(out var p, out var rotation);
        // Only the heading counts: with Y dropped, pitch and roll never tilt the mark. Facing +X
        // gives a yaw of 90 degrees; facing straight up or down leaves no heading, so yaw falls
        // back to 0.
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        f.Y = 0;
        float yaw = f.LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) : 0;
        _mark.Transform.SetPositionAndRotation(new Vector3(p.X, DrawHeight, p.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>A flat shape in the XZ plane, pointing along +Z.</summary>
    public static Mesh ShapeMesh(MinimapIconShape shape, float size)
    {
        float h = size / 2;
        var v = new List<Vector3>();
        var idx = new List<int>();
        switch (shape)
        {
            case MinimapIconShape.Arrow:
                // With size 12, h is 6: tip at z 6, rear corners at x ±4.8, z -6, notch at z -2.7.
                // Both triangles share the tip-to-notch edge, which keeps the notch open.
                v.Add(new Vector3(0, 0, h)); v.Add(new Vector3(h * 0.8f, 0, -h)); v.Add(new Vector3(0, 0, -h * 0.45f)); v.Add(new Vector3(-h * 0.8f, 0, -h));
                idx.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
                break;
            case MinimapIconShape.Diamond:
                v.Add(new Vector3(0, 0, h)); v.Add(new Vector3(h * 0.7f, 0, 0)); v.Add(new Vector3(0, 0, -h)); v.Add(new Vector3(-h * 0.7f, 0, 0));
                idx.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
                break;
            default:
                const int sides = 16;
                v.Add(Vector3.Zero);
                for (int k = 0; k < sides; k++)
                {
                    float a = k * MathF.Tau / sides;
                    v.Add(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * h);
                }
                // The modulo closes the ring: the last triangle, k = 15, is 0, 1, 16. Naming the
                // next rim vertex first winds the disc the same way as the other shapes.
                for (int k = 0; k < sides; k++) idx.AddRange(new[] { 0, 1 + (k + 1) % sides, 1 + k });
                break;
        }
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh($"minimap {shape}") { Vertices = v.ToArray(), Normals = normals, Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
