using System.Numerics;

namespace Engine;

/// <summary>
/// Matrices between the world's left-handed axes (+Z forward) and OpenGL's right-handed ones:
/// everything is mirrored in Z on its way to the GPU, so the picture keeps +X on the right.
/// Matrices follow System.Numerics (row vectors: v * M).
/// </summary>
public static class ViewMath
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world point or direction in GPU axes (and back: the mirror is its own inverse).</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Local-to-GPU-world for an object's local-to-world matrix.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => localToWorld * FlipZ;

    public static Matrix4x4 ViewMatrix(Camera camera)
    {
        var t = camera.Transform;
        var eye = t.Position;
        return Matrix4x4.CreateLookAt(ToGl(eye), ToGl(eye + t.Forward), ToGl(t.Up));
    }

    /// <summary>An OpenGL projection (depth -1..1).</summary>
    public static Matrix4x4 ProjectionMatrix(Camera camera, float aspect)
    {
        float n = MathF.Max(0.001f, camera.NearClip), f = MathF.Max(n + 0.001f, camera.FarClip);
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = 1;
        if (camera.Projection == CameraProjection.Orthographic)
        {
            float h = MathF.Max(0.0001f, camera.OrthographicSize), w = h * aspect;
            return Orthographic(-w, w, -h, h, n, f);
        }
        return Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, n, f);
    }

    public static Matrix4x4 Perspective(float fovY, float aspect, float n, float f)
    {
        float y = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2 * f * n / (n - f), 0);
    }

    public static Matrix4x4 Orthographic(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, 0,
        0, 2 / (t - b), 0, 0,
        0, 0, -2 / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    public static ViewFrustum Frustum(Camera camera, float aspect) =>
        new(ViewMatrix(camera) * ProjectionMatrix(camera, aspect));
}

/// <summary>The six planes of a view volume, for culling boxes given in world axes.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a GPU-axes view-projection matrix.</summary>
    public ViewFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c4 + c3; _f = c4 - c3;
    }

    /// <summary>True unless the box lies wholly outside one plane.</summary>
    public bool Intersects(MeshBounds worldBox)
    {
        var c = ViewMath.ToGl(worldBox.Center);
        var e = worldBox.Extents;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0;
    }
}
