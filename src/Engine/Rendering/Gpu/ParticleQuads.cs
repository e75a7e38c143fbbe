using System.Numerics;

namespace Engine;

/// <summary>One camera-facing particle: its four corners in world axes (top-left, bottom-left, bottom-right, top-right) and its colour.</summary>
internal struct ParticleQuad
{
    public Vector3 TopLeft, BottomLeft, BottomRight, TopRight;
    public byte R, G, B, A;
}

/// <summary>
/// Turns a particle system's live particles into quads facing a camera. Particles that would
/// leave no pixel are left out: see-through to nothing, no size, behind the eye, or wholly
/// outside the camera's view (rain falls all round the camera, and most of it is out of sight;
/// drawing it anyway costs the software rasteriser its vertices and triangles all the same).
/// </summary>
internal static class ParticleQuads
{
    /// <summary>Particles right at the lens would fill the view (a raindrop as a pillar): they fade in over this depth.</summary>
    public const float NearFade = 2f;

    /// <summary>Writes the visible quads of <paramref name="p"/> into <paramref name="into"/> from index 0 (growing it when short); gives their count.</summary>
    public static int Build(ParticleSystem p, Transform eyeTransform, in ViewFrustum view, ref ParticleQuad[] into)
    {
        var eye = eyeTransform.Position;
        var right = eyeTransform.Right; var up = eyeTransform.Up; var forward = eyeTransform.Forward;
        bool stretched = p.RenderMode == ParticleRenderMode.Stretched;
        var particles = p.LiveParticles;
        int most = particles.MostCount;
        if (into.Length < most) Array.Resize(ref into, Math.Max(most, into.Length * 2));
        int n = 0;
        // Most particles of a system share a colour (rain): its bytes are worked out once for a run of them.
        var lastColor = new Color(float.NaN, 0, 0, 0);
        (byte R, byte G, byte B, byte A) bytes = default;
        foreach (var particle in particles)
        {
            // Behind the eye first: that leaves out most of what is not drawn at the least cost.
            var pos = p.WorldPositionOf(particle);
            float depth = Vector3.Dot(pos - eye, forward);
            if (depth <= 0) continue;
            var color = p.ColorOf(particle);
            if (color.A <= 0.002f) continue;
            float size = p.SizeOf(particle);
            if (size <= 0) continue;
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

            // A box round the quad's corners: the quad is out of sight when that box is.
            var reach = Vector3.Abs(ax) + Vector3.Abs(ay);
            if (!view.Intersects(new MeshBounds(pos, reach))) continue;

            ref var q = ref into[n++];
            q.TopLeft = pos - ax + ay;
            q.BottomLeft = pos - ax - ay;
            q.BottomRight = pos + ax - ay;
            q.TopRight = pos + ax + ay;
            if (!SameColor(color, lastColor))
            {
                bytes = color.ToBytes();
                lastColor = color;
            }
            (q.R, q.G, q.B, q.A) = bytes;
        }
        return n;
    }

    private static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
