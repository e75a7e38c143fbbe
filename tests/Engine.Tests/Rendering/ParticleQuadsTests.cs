using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleQuadsTests
{
    // A camera at the origin looking along +Z, 60° high, 16:9.
    private const float Aspect = 16f / 9f;

    private static Camera MakeCamera()
    {
        var obj = new SceneObject("Camera");
        return obj.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    /// <summary>One still particle of the given size at <paramref name="at"/>.</summary>
    private static ParticleSystem OneParticle(HeadlessHost host, Vector3 at, float size = 0.2f, Action<ParticleSystem>? configure = null)
    {
        var obj = new SceneObject("Effect");
        obj.Transform.Position = at;
        var p = obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.Seed = 1;
            ps.EmissionRate = 0;
            ps.PlayOnAwake = true;
            ps.Shape = ParticleShape.Sphere(0f);
            ps.StartSpeed = new FloatRange(0, 0);
            ps.StartSize = new FloatRange(size, size);
            ps.StartLifetime = new FloatRange(10, 10);
            configure?.Invoke(ps);
        });
        host.Step(1, 0f);
        p.Emit(1);
        return p;
    }

    private static int Build(ParticleSystem p, Camera camera, out ParticleQuad[] quads)
    {
        quads = new ParticleQuad[1];
        return ParticleQuads.Build(p, camera.Transform, ViewMath.Frustum(camera, Aspect), ref quads);
    }

    // tan(30°) · 10 m = 5.77 m: the top edge of the view 10 m ahead; tan(30°) · 16/9 · 10 m = 10.26 m its side edge.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the eye
    [InlineData(0f, 0f, 0f, false)]      // at the eye
    [InlineData(0f, 7f, 10f, false)]     // above the view
    [InlineData(0f, -7f, 10f, false)]    // below it
    [InlineData(11f, 0f, 10f, false)]    // right of it
    [InlineData(-11f, 0f, 10f, false)]   // left of it
    [InlineData(0f, 5.8f, 10f, true)]    // its middle just above the top edge, its lower half in sight
    [InlineData(10.3f, 0f, 10f, true)]   // the same at the right edge
    [InlineData(0f, 0f, 2000f, false)]   // beyond the far plane (1000 m)
    public void Only_particles_with_a_part_in_the_view_become_quads(float x, float y, float z, bool drawn)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var p = OneParticle(host, new Vector3(x, y, z), size: 0.4f);

        Assert.Equal(drawn ? 1 : 0, Build(p, camera, out _));
    }

    [Fact]
    public void A_quad_faces_the_camera_around_its_particle_in_its_colour()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var p = OneParticle(host, new Vector3(1, 2, 10), size: 0.5f, ps => ps.StartColor = new Color(1f, 0.5f, 0f, 0.8f));

        Assert.Equal(1, Build(p, camera, out var quads));
        var q = quads[0];
        Assert.Equal(new Vector3(0.75f, 2.25f, 10), q.TopLeft);
        Assert.Equal(new Vector3(0.75f, 1.75f, 10), q.BottomLeft);
        Assert.Equal(new Vector3(1.25f, 1.75f, 10), q.BottomRight);
        Assert.Equal(new Vector3(1.25f, 2.25f, 10), q.TopRight);
        Assert.Equal((byte)255, q.R);
        Assert.Equal((byte)128, q.G);
        Assert.Equal((byte)0, q.B);
        Assert.Equal((byte)204, q.A);
    }

    [Fact]
    public void A_particle_near_the_lens_fades_and_one_see_through_to_nothing_is_left_out()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var near = OneParticle(host, new Vector3(0, 0, 1f), size: 0.1f, ps => ps.StartColor = new Color(1, 1, 1, 1));
        var clear = OneParticle(host, new Vector3(0, 0, 10f), configure: ps => ps.StartColor = new Color(1, 1, 1, 0));

        Assert.Equal(1, Build(near, camera, out var quads));
        // Half the fade depth: half the alpha.
        Assert.InRange(quads[0].A, 126, 129);
        Assert.Equal(0, Build(clear, camera, out _));
    }

    [Fact]
    public void The_quad_array_grows_to_hold_every_visible_particle()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var p = OneParticle(host, new Vector3(0, 0, 10));
        p.Emit(40);
        var quads = new ParticleQuad[2];

        int n = ParticleQuads.Build(p, camera.Transform, ViewMath.Frustum(camera, Aspect), ref quads);

        Assert.Equal(41, n);
        Assert.True(quads.Length >= 41);
    }

    [Fact]
    public void A_moving_particle_is_drawn_where_it_is_now_and_one_that_died_behind_an_older_one_is_not()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        // Born first and living long: the oldest keeps its place in front of the short-lived ones.
        var p = OneParticle(host, new Vector3(0, 0, 10), size: 0.5f, ps => ps.StartSpeed = new FloatRange(2f, 2f));
        p.StartLifetime = new FloatRange(0.2f, 0.2f);
        p.Emit(5);

        p.Simulate(0.5f);

        Assert.Equal(1, p.ParticleCount);
        Assert.Equal(1, Build(p, camera, out var quads));
        // Born at the emitter, 2 m/s for half a second, in a direction of its own.
        var centre = (quads[0].TopLeft + quads[0].BottomRight) / 2;
        Assert.Equal(1f, Vector3.Distance(new Vector3(0, 0, 10), centre), 4);
        Assert.True(Vector3.Distance(p.Particles[0].Position, centre) < 1e-4f, $"drawn at {centre}, the particle at {p.Particles[0].Position}");
    }
}
