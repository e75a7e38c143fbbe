using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Draws particle systems as quads facing the camera, see-through ones far to near, glowing ones last.</summary>
internal sealed class ParticleDrawer
{
    private readonly GpuResources _gpu;
    private readonly List<(ParticleSystem P, float Distance)> _order = new();
    private ParticleQuad[] _quads = new ParticleQuad[256];
    /// <summary>Quads handed to rlgl between checks of its batch's room (one check per run of quads, not one per quad).</summary>
    private const int QuadsPerCheck = 64;

    public ParticleDrawer(GpuResources gpu) { _gpu = gpu; }

    /// <summary>Quads drawn in the last call (for tests and benchmarks).</summary>
    public int QuadsDrawn { get; private set; }

    public void Draw(RenderWorld world, Camera camera, float aspect)
    {
        QuadsDrawn = 0;
        if (!camera.DrawParticles) return;
        var eye = camera.Transform.Position;
        _order.Clear();
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (!p.HasParticles || p.IsUiSpace || !p.IsActiveAndEnabled) continue;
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

        var view = ViewMath.Frustum(camera, aspect);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var current = ParticleBlend.Alpha;
        foreach (var (p, _) in _order)
        {
            int count = ParticleQuads.Build(p, camera.Transform, view, ref _quads);
            if (count == 0) continue;
            if (p.Blend != current)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(p.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                current = p.Blend;
            }
            Emit(_gpu.TextureId(p.Texture), _quads.AsSpan(0, count));
            QuadsDrawn += count;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _order.Clear();
    }

    /// <summary>One system's quads into rlgl's batch under one texture: a single draw unless the batch fills up.</summary>
    private static void Emit(uint texture, ReadOnlySpan<ParticleQuad> quads)
    {
        Rlgl.CheckRenderBatchLimit(4 * Math.Min(quads.Length, QuadsPerCheck));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // rlgl keeps the last colour for the vertices that follow: set it only when it changes.
        int lastColor = -1;
        for (int i = 0; i < quads.Length; i++)
        {
            // A full batch is drawn and the mode and texture carried over into the next one.
            if (i > 0 && i % QuadsPerCheck == 0) Rlgl.CheckRenderBatchLimit(4 * Math.Min(quads.Length - i, QuadsPerCheck));
            ref readonly var q = ref quads[i];
            int color = q.R | q.G << 8 | q.B << 16 | q.A << 24;
            if (color != lastColor)
            {
                Rlgl.Color4ub(q.R, q.G, q.B, q.A);
                lastColor = color;
            }
            Corner(q.TopLeft, 0, 0);
            Corner(q.BottomLeft, 0, 1);
            Corner(q.BottomRight, 1, 1);
            Corner(q.TopRight, 1, 0);
        }
        Rlgl.End();
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }
}
