/*
 * Checks the particle system from birth to death: emission rates, bursts and caps, motion under
 * speed, gravity and drag, emitter placement, colour and size over life, seeding and the presets.
 * Most tests build an effect through Make, then advance it with the host's clock or directly with
 * Simulate and read the live particles. Expected values come from closed formulas, from a plain
 * step-by-step reference in the test, or from a second system that does the same motion by another
 * route. Stores may keep their particles in different orders, so whole sets are sorted before they
 * are compared.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Creates an effect and runs one host step of zero length, so that the component has started
    /// before the test uses it. The seed is set before configure runs, so a test may replace it.
    /// </summary>
    private static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem> configure)
    {
        var obj = new SceneObject("Effect");
        var p = obj.AddComponent<ParticleSystem>(ps => { ps.Seed = 42; configure(ps); });
        host.Step(1, 0f);
        return p;
    }

    [Fact]
    public void A_steady_rate_reaches_rate_times_lifetime_and_stays_there()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps => { ps.EmissionRate = 50; ps.StartLifetime = 1f; ps.Duration = 1f; });

        host.AdvanceRealTime(0.5);
        // 50 births a second for half a second make 25, with two either way for where the frames
        // fall.
        Assert.InRange(p.ParticleCount, 23, 27);
        host.AdvanceRealTime(2.0);
        // After one lifetime deaths balance births, so the count settles at 50 x 1 = 50.
        Assert.InRange(p.ParticleCount, 47, 52);
        Assert.True(p.IsPlaying);
        Assert.True(p.IsEmitting);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps => { ps.EmissionRate = 1000; ps.StartLifetime = 5f; ps.MaxParticles = 120; });

        // With a life of 5 seconds nothing dies in this second, so only the cap holds back the
        // 1000 births due.
        host.AdvanceRealTime(1.0);

        Assert.Equal(120, p.ParticleCount);
    }

    [Fact]
    public void A_burst_fires_once_per_cycle_and_a_one_shot_effect_ends()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.EmissionRate = 0; ps.Bursts.Add(new ParticleBurst(0f, 30)); ps.Bursts.Add(new ParticleBurst(0.5f, 10));
            ps.StartLifetime = 0.8f; ps.Duration = 1f; ps.Loop = false;
        });

        host.AdvanceRealTime(0.1);
        Assert.Equal(30, p.ParticleCount);
        host.AdvanceRealTime(0.5);
        // At 0.6 seconds both bursts are alive: 30 + 10.
        Assert.Equal(40, p.ParticleCount);
        host.AdvanceRealTime(0.3);
        // At 0.9 seconds the first burst has passed its life of 0.8, while the second, born at
        // 0.5, lives until 1.3.
        Assert.Equal(10, p.ParticleCount);
        host.AdvanceRealTime(1.0);
        Assert.Equal(0, p.ParticleCount);
        // A one-shot effect counts as playing until its cycle is over and its last particle is
        // gone.
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_looping_burst_fires_again_each_cycle()
    {
        using var host = new HeadlessHost();
        int bursts = 0, last = 0;
        // A life of 0.1 seconds is far shorter than the cycle of 0.5, so each burst dies out
        // before the next and every rise of the count is one burst.
        var p = Make(host, ps => { ps.EmissionRate = 0; ps.Bursts.Add(new ParticleBurst(0f, 5)); ps.StartLifetime = 0.1f; ps.Duration = 0.5f; });
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (p.ParticleCount > last) bursts++;
            last = p.ParticleCount;
        }
        // Two seconds of half-second cycles: the first burst plus four repeats (the fourth at exactly 2 s).
        Assert.InRange(bursts, 4, 5);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_live_particles()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps => { ps.EmissionRate = 100; ps.StartLifetime = 1f; });
        host.AdvanceRealTime(0.5);
        int before = p.ParticleCount;

        p.Stop();
        host.AdvanceRealTime(0.2);
        Assert.False(p.IsPlaying);
        // Stopping ends births but leaves the living alone: the oldest are 0.7 seconds into a life
        // of 1, so some must remain and none may be added.
        Assert.InRange(p.ParticleCount, 1, before);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);

        p.Play();
        host.AdvanceRealTime(0.2);
        // Playing again after a stop and a clear must emit anew: about 20 births are due in 0.2
        // seconds.
        Assert.True(p.ParticleCount > 10);
    }

    [Fact]
    public void Particles_follow_speed_gravity_and_the_emitters_up_axis()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.EmissionRate = 0; ps.Shape = ParticleShape.Point; ps.StartSpeed = 4f; ps.GravityModifier = 1f; ps.StartLifetime = 10f;
            ps.Transform.Position = new Vector3(5, 0, 0);
            ps.Transform.EulerAngles = new Vector3(0, 0, -90); // up now points along +X
        });
        p.Emit(1);

        p.Simulate(0.5f);

        var q = p.Particles[0];
        // Launched along the turned up axis, the particle covers 4 x 0.5 = 2 along X from its
        // start at 5.
        Assert.Equal(5 + 2f, q.Position.X, 1);
        // Gravity keeps pulling down the world's Y axis although the emitter is turned: 0.5 x 9.81
        // x 0.25 gives a fall of about 1.23.
        Assert.Equal(-0.5f * 9.81f * 0.5f * 0.5f, q.Position.Y, 1);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void Live_particles_move_with_the_emitter_only_in_local_space(ParticleSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps => { ps.EmissionRate = 0; ps.Shape = ParticleShape.Point; ps.StartSpeed = 0f; ps.StartLifetime = 10f; ps.SimulationSpace = space; });
        p.Emit(1);

        // The particle is born at the origin before the emitter moves. In local space it is
        // carried along to 10; in world space it stays at 0.
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Simulate(0.1f);

        Assert.Equal(expectedX, p.WorldPositionOf(p.Particles[0]).X, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_effect_unless_it_runs_on_real_time()
    {
        using var host = new HeadlessHost();
        var scaled = Make(host, ps => { ps.EmissionRate = 100; });
        var real = Make(host, ps => { ps.EmissionRate = 100; ps.UseUnscaledTime = true; });
        // Set only after both effects have started, so the scale is the one thing that holds the
        // first back; the other still gets its 50 or so births.
        Time.Scale = 0;

        host.AdvanceRealTime(0.5);

        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(real.ParticleCount, 45, 55);
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.EmissionRate = 0; ps.StartLifetime = 2f; ps.StartSize = 1f; ps.EndSizeMultiplier = 3f;
            ps.StartColor = Color.White; ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Red.WithAlpha(0));
        });
        p.Emit(1);
        // Halfway through a life of 2 seconds each blend is at 0.5: size goes from 1 towards 3 and
        // gives 2, green and alpha go from 1 towards 0 and give 0.5, and red stays at 1.
        p.Simulate(1f);

        var q = p.Particles[0];
        Assert.Equal(2f, p.SizeOf(q), 3);
        var c = p.ColorOf(q);
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
        Assert.Equal(0.5f, c.A, 3);
    }

    [Fact]
    public void A_seed_repeats_an_effect_and_the_drops_fill_the_emitters_box()
    {
        using var host = new HeadlessHost();
        var box = new Vector3(36f, 0.5f, 36f);
        // Makes a new object for each run within the same host, so equal results for equal seeds
        // show that earlier runs leave no trace in the draws.
        Particle[] Run(int seed)
        {
            var obj = new SceneObject("Drops");
            var p = obj.AddComponent<ParticleSystem>(ps => { ps.Seed = seed; ps.Shape = ParticleShape.Box(box); ps.StartSpeed = 0f; ps.StartLifetime = 10f; ps.EmissionRate = 0; });
            host.Step(1, 0f);
            p.Emit(400);
            return p.Particles.ToArray();
        }

        var first = Run(5);
        Assert.Equal(first, Run(5));
        Assert.NotEqual(first, Run(6));
        // Spread over the whole box, not bunched in a part of it.
        Assert.InRange(first.Min(q => q.Position.X), -box.X / 2, -box.X * 0.45f);
        // The outermost drop must lie in the last stretch before the edge, from 16.2 to 18, and
        // none may pass it.
        Assert.InRange(first.Max(q => q.Position.X), box.X * 0.45f, box.X / 2);
        // The mean of 400 evenly spread positions strays by about half a unit, well within the
        // 2.88 allowed here.
        Assert.InRange(first.Average(q => q.Position.Z), -box.Z * 0.08f, box.Z * 0.08f);
    }

    /// <summary>Live particles in a fixed order (by their random lifetimes), so stores that keep different orders compare.</summary>
    private static List<Particle> Sorted(IEnumerable<Particle> particles) =>
        particles.OrderBy(q => q.Lifetime).ThenBy(q => q.Velocity.X).ThenBy(q => q.Velocity.Y).ToList();

    /// <summary>
    /// Both lists must already be in the same order. Lifetime and velocity stay as they were at
    /// birth in these tests and are compared exactly; age, position and rotation are summed up in
    /// different ways and get a tolerance.
    /// </summary>
    private static void AssertSameParticles(List<Particle> expected, List<Particle> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.Equal(e.Lifetime, a.Lifetime);
            Assert.Equal(e.Velocity, a.Velocity);
            Assert.Equal(e.Age, a.Age, 1e-5f);
            Assert.True(Vector3.Distance(e.Position, a.Position) < 1e-3f, $"particle {i} at {a.Position}, expected {e.Position}");
            Assert.Equal(e.Rotation, a.Rotation, 1e-3f);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 2f, 0.5f)]   // as it is: the box's own extent
    [InlineData(2f, 0f, 4f, 1f)]     // scaled: twice as wide and deep
    [InlineData(1f, 90f, 0.5f, 2f)]  // turned a quarter about up: width and depth swap
    public void The_emitters_place_scale_and_turn_shape_where_particles_are_born(float scale, float yaw, float halfX, float halfZ)
    {
        using var host = new HeadlessHost();
        var at = new Vector3(10, 3, -5);
        var p = Make(host, ps =>
        {
            // The half extents are 2 and 0.5. Scaling by 2 gives 4 and 1, and a quarter turn swaps
            // them to 0.5 and 2, as the rows expect.
            ps.PlayOnAwake = false; ps.Shape = ParticleShape.Box(new Vector3(4, 0, 1)); ps.StartSpeed = 0f; ps.StartLifetime = 10f;
            ps.Transform.Position = at; ps.Transform.LocalScale = new Vector3(scale); ps.Transform.EulerAngles = new Vector3(0, yaw, 0);
        });
        p.Emit(400);

        var offsets = p.Particles.ToArray().Select(q => q.Position - at).ToArray();
        // The lower bound shows that the births reach close to the edge, the upper one that none
        // lies outside it.
        Assert.InRange(offsets.Max(o => MathF.Abs(o.X)), halfX * 0.95f, halfX + 1e-4f);
        Assert.InRange(offsets.Max(o => MathF.Abs(o.Z)), halfZ * 0.95f, halfZ + 1e-4f);
        // The box has no height, so every birth is level with the emitter.
        Assert.All(offsets, o => Assert.Equal(0f, o.Y, 4));
    }

    [Fact]
    public void Plain_drops_move_and_die_as_one_by_one_steps_would_have_them()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.EmissionRate = 0; ps.Shape = ParticleShape.Box(new Vector3(4, 1, 4)); ps.StartSpeed = new FloatRange(-20f, -16f);
            ps.StartLifetime = new FloatRange(0.05f, 0.4f); ps.AngularVelocity = new FloatRange(-90f, 90f);
        });
        p.Emit(301);
        // The reference starts from the very births that the system is about to move.
        var expected = p.Particles.ToArray().ToList();
        for (int step = 0; step < 12; step++)
        {
            const float dt = 1f / 60f;
            // The reference: each drop aged, moved and turned alone.
            for (int i = 0; i < expected.Count;)
            {
                var q = expected[i];
                // Death is decided before the move: a drop that would reach its lifetime in this
                // step is removed and not moved once more.
                if (q.Age + dt >= q.Lifetime)
                {
                    // Removal shifts the next drop into this slot, so the index stays where it is;
                    // only a survivor advances it.
                    expected.RemoveAt(i);
                    continue;
                }
                q.Age += dt;
                q.Position += q.Velocity * dt;
                q.Rotation += q.AngularVelocity * dt;
                expected[i++] = q;
            }
            p.Simulate(dt);
            // Drops outlived by an earlier-born one must be gone too, from the count as from the list.
            Assert.Equal(expected.Count, p.ParticleCount);
            AssertSameParticles(Sorted(expected), Sorted(p.Particles.ToArray()));
        }
        // After 0.2 seconds, with lives from 0.05 to 0.4, a little over half of the 301 drops
        // should remain. The bounds make sure that the run saw both deaths and survivors.
        Assert.InRange(expected.Count, 1, 200);
    }

    [Theory]
    [InlineData(3000)] // never reached: the ring only grows
    [InlineData(150)]  // held at the cap, with the dead behind the living dropped to make room
    public void Coasting_particles_match_stepped_ones_under_steady_emission(int cap)
    {
        using var host = new HeadlessHost();
        // Shared by both systems, so that the tiny drag is the only difference in their setup.
        void Configure(ParticleSystem ps)
        {
            ps.PlayOnAwake = false;
            ps.Shape = ParticleShape.Box(new Vector3(10, 1, 10)); ps.StartSpeed = new FloatRange(-20f, -4f);
            ps.StartLifetime = new FloatRange(0.2f, 1.5f); ps.AngularVelocity = new FloatRange(-90f, 90f);
            ps.EmissionRate = 400; ps.MaxParticles = cap;
        }
        var coasting = Make(host, Configure);
        // Drag so small the speed keeps every bit: the same motion, stepped every frame.
        var stepped = Make(host, ps => { Configure(ps); ps.Drag = 1e-30f; });
        coasting.Play();
        stepped.Play();
        var frames = new SeededRandom(3);
        int peak = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Frames of a 64th to a 16th of a second, exact in binary, so both ages sum without rounding apart.
            float dt = (1 + frames.Next(4)) / 64f;
            coasting.Simulate(dt);
            stepped.Simulate(dt);
            Assert.Equal(stepped.ParticleCount, coasting.ParticleCount);
            // The count and the list of particles must agree on every frame, also while dead
            // particles still wait to be dropped.
            Assert.Equal(coasting.ParticleCount, coasting.Particles.Length);
            peak = Math.Max(peak, coasting.ParticleCount);
            if (frame % 20 == 0) AssertSameParticles(Sorted(stepped.Particles.ToArray()), Sorted(coasting.Particles.ToArray()));
        }
        // 400 births a second with a mean life of 0.85 seconds make about 340 alive. Without a
        // tight cap the peak must therefore reach 300; with the cap of 150 both bounds meet and it
        // must be exactly 150.
        Assert.InRange(peak, Math.Min(cap, 300), cap);
    }

    [Fact]
    public void Births_of_a_frame_longer_than_their_life_leave_nothing_behind()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps => { ps.PlayOnAwake = false; ps.EmissionRate = 20; ps.StartLifetime = 0.01f; });
        p.Play();

        // Ten births spread over half a second, each living a hundredth: none is young enough to live.
        p.Simulate(0.5f);

        Assert.Equal(0, p.ParticleCount);
        // Asked separately from the count, so that the two can't disagree about an empty effect.
        Assert.False(p.HasParticles);
    }

    [Fact]
    public void Live_particles_carry_on_from_where_they_are_when_a_force_comes_and_goes()
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.PlayOnAwake = false; ps.Shape = ParticleShape.Point; ps.StartSpeed = 2f; ps.StartLifetime = 5f;
            ps.StartRotation = 10f; ps.AngularVelocity = 90f;
        });
        p.Emit(3);
        // Force-free, pulled, then force-free again, so the live particles go through the change
        // in both directions.
        var steps = new (float Gravity, float Seconds)[] { (0f, 0.5f), (1f, 0.5f), (0f, 0.5f) };
        float y = 0f, v = 2f, age = 0f;
        foreach (var (gravity, seconds) in steps)
        {
            p.GravityModifier = gravity;
            for (int i = 0; i < 5; i++) p.Simulate(seconds / 5);
            // A steady pull over the phase: exact for the mean-speed steps as for coasting.
            y += v * seconds - 0.5f * 9.81f * gravity * seconds * seconds;
            // The speed is updated after the height, which needs the speed at the start of the
            // phase. The phases end at heights of 1, about 0.774 and about -0.679, with speeds of
            // 2, -2.905 and -2.905.
            v -= 9.81f * gravity * seconds;
            age += seconds;

            // All three particles share one start and fixed values, so a single expected state
            // serves for each of them.
            Assert.Equal(3, p.ParticleCount);
            foreach (var q in p.Particles)
            {
                Assert.Equal(y, q.Position.Y, 3);
                Assert.Equal(v, q.Velocity.Y, 3);
                Assert.Equal(age, q.Age, 4);
                Assert.Equal(10f + 90f * age, q.Rotation, 2);
            }
        }
    }

    [Fact]
    public void Rain_follows_the_main_camera_and_is_already_falling_when_it_starts()
    {
        using var host = new HeadlessHost();
        // The tagged camera is in the scene before the rain is made, so the rain can find it on
        // its first step.
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var rain = ParticlePresets.CreateRain();
        host.Step();

        // A single frame could not bring out this many drops at a normal rate; they must come from
        // the cycle run ahead at the start.
        Assert.True(rain.ParticleCount > 500, $"prewarmed rain should be falling, had {rain.ParticleCount}");
        cam.Transform.Position = new Vector3(100, 0, 50);
        host.Step();
        // Compared exactly: the emitter is placed at the camera's position plus the offset and
        // does not trail behind it.
        Assert.Equal(new Vector3(100, 0, 50) + rain.CameraOffset, rain.Transform.Position);
        Assert.All(rain.Particles.ToArray(), q => Assert.True(q.Velocity.Y < 0));
    }

    [Theory]
    [InlineData("smoke")]
    [InlineData("sparks")]
    [InlineData("explosion")]
    [InlineData("flame")]
    [InlineData("confetti")]
    public void Every_preset_emits_within_its_cap(string preset)
    {
        using var host = new HeadlessHost();
        var p = preset switch
        {
            "smoke" => ParticlePresets.CreateSmoke(),
            "sparks" => ParticlePresets.CreateSparks(),
            "explosion" => ParticlePresets.CreateExplosion(),
            "flame" => ParticlePresets.CreateFlame(),
            _ => ParticlePresets.CreateConfetti(),
        };
        host.AdvanceRealTime(0.3);

        Assert.InRange(p.ParticleCount, 1, p.MaxParticles);
        // The explosion has a second particle system on its first child, and that one must emit as
        // well. A missing component would end the test with an exception.
        if (preset == "explosion") Assert.True(p.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Theory]
    [InlineData(0f, 0f, false)]   // the plain pass (no force, no drag)
    [InlineData(0f, 0f, true)]    // spin range set to zero while turning particles live
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0.5f, true)]
    public void Emitted_particles_turn_and_move_by_their_own_speeds_in_every_update_path(float gravity, float drag, bool zeroSpinAfterBirth)
    {
        using var host = new HeadlessHost();
        var p = Make(host, ps =>
        {
            ps.PlayOnAwake = false;
            ps.Shape = ParticleShape.Point;
            ps.StartSpeed = 2f;
            ps.StartLifetime = 5f;
            ps.StartRotation = 10f;
            ps.AngularVelocity = 90f;
            ps.GravityModifier = gravity;
            ps.Drag = drag;
        });
        p.Emit(4);
        // The range applies to births only; the four living particles keep the 90 degrees a second
        // they were born with.
        if (zeroSpinAfterBirth) p.AngularVelocity = 0f;

        for (int i = 0; i < 5; i++) p.Simulate(0.1f);

        // Expected by the same steps: speed change per step, position by the mean speed.
        float v = 2f, y = 0f;
        for (int i = 0; i < 5; i++)
        {
            float before = v;
            // Gravity acts first, then drag scales the result. With a drag of 0.5 and no gravity
            // the first step takes 2 to 2 x 0.95 = 1.9.
            v = (v - 9.81f * gravity * 0.1f) * (drag > 0 ? 1 - drag * 0.1f : 1f);
            // 0.05 is half the step of 0.1, so this is the mean of the old and new speed times the
            // step: (2 + 1.9) x 0.05 = 0.195 in the same case.
            y += (before + v) * 0.05f;
        }
        Assert.Equal(4, p.ParticleCount);
        foreach (var q in p.Particles)
        {
            Assert.Equal(0.5f, q.Age, 4);
            // 10 + 90 x 0.5 = 55, whether or not the system's spin was set to zero after the
            // births.
            Assert.Equal(55f, q.Rotation, 3);
            Assert.Equal(v, q.Velocity.Y, 4);
            Assert.Equal(y, q.Position.Y, 4);
        }
    }
}
