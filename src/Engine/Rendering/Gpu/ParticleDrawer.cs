using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Draws particle systems as quads facing the camera, see-through ones far to near, glowing ones last.</summary>
internal sealed class ParticleDrawer
{
    private readonly GpuResources _gpu;
    private const float NearFade = 2f;
    private readonly List<(ParticleSystem P, float Distance)> _order = new();

    public ParticleDrawer(GpuResources gpu) { _gpu = gpu; }

    public void Draw(RenderWorld world, Camera camera)
    {
        var eye = camera.Transform.Position;
        _order.Clear();
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || p.IsUiSpace || !p.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << (p.SceneObject.Layer & 31))) == 0) continue;
            _order.Add((p, Vector3.DistanceSquared(eye, p.Transform.Position)));
        }
        if (_order.Count == 0) return;
        // See-through first (far to near), then additive, which does not care about order.
        _order.Sort((a, b) =>
        {
            int blend = a.P.Blend.CompareTo(b.P.Blend);
            return blend != 0 ? blend : b.Distance.CompareTo(a.Distance);
        });

        var t = camera.Transform;
        var right = t.Right; var up = t.Up; var forward = t.Forward;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var current = ParticleBlend.Alpha;
        foreach (var (p, _) in _order)
        {
            if (p.Blend != current)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(p.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                current = p.Blend;
            }
            DrawSystem(p, eye, right, up, forward);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _order.Clear();
    }

    private void DrawSystem(ParticleSystem p, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        uint texture = _gpu.TextureId(p.Texture);
        bool stretched = p.RenderMode == ParticleRenderMode.Stretched;
        foreach (ref readonly var particle in p.Particles)
        {
            var color = p.ColorOf(particle);
            if (color.A <= 0.002f) continue;
            float size = p.SizeOf(particle);
            if (size <= 0) continue;
            var pos = p.WorldPositionOf(particle);
            float depth = Vector3.Dot(pos - eye, forward);
            if (depth <= 0) continue;
            // Particles right at the lens would fill the view (a raindrop as a pillar): fade them in.
            if (depth < NearFade) color = color with { A = color.A * depth / NearFade };

            Vector3 ax, ay;
            if (stretched)
            {
                var v = p.WorldVelocityOf(particle);
                var along = v - Vector3.Dot(v, forward) * forward;
                float speed = along.Length();
                if (speed < 1e-4f) { ax = right * size * 0.5f; ay = up * size * 0.5f; }
                else
                {
                    var dir = along / speed;
                    var side = Vector3.Cross(dir, forward);
                    ax = side * size * 0.5f;
                    ay = dir * (size + v.Length() * p.LengthScale) * 0.5f;
                }
            }
            else if (particle.Rotation != 0)
            {
                float a = particle.Rotation * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
                ax = (right * c + up * s) * size * 0.5f;
                ay = (up * c - right * s) * size * 0.5f;
            }
            else { ax = right * size * 0.5f; ay = up * size * 0.5f; }

            var (r, g, b, al) = color.ToBytes();
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, al);
            Corner(pos - ax + ay, 0, 0);
            Corner(pos - ax - ay, 0, 1);
            Corner(pos + ax - ay, 1, 1);
            Corner(pos + ax + ay, 1, 0);
            Rlgl.End();
        }
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }
}
