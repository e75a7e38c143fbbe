using System.Numerics;

namespace Engine.Tests.Effects;

/// <summary>
/// Seeded effects give the very same particles, bit for bit, as the code that first recorded them:
/// the same random draws in the same order, placed, moved and aged by the same sums. The
/// fingerprints were taken from the one-birth-at-a-time code (before births were batched, commit
/// 8d30e71) by running these cases and reading the values they produced.
/// </summary>
public sealed class ParticleReplayTests
{
    public static TheoryData<string, int, ulong> Cases => new()
    {
        // Case, live particles at the end, fingerprint over the checkpoints.
        { "rain", 1840, 0xEF4616AA3B0D3F64UL },
        { "rain on a turning car", 1840, 0x9A19909408243890UL },
        { "smoke", 44, 0xB69491ABCAA87D3EUL },
        { "confetti", 238, 0x501612F7912A3559UL },
        { "sparks", 113, 0xB655D9B7857AE8B8UL },
        { "ui confetti", 238, 0xC30DE5F444912733UL },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_seeded_effect_replays_the_recorded_particles(string effect, int expectedCount, ulong expectedPrint)
    {
        using var host = new HeadlessHost();
        Transform? car = null;
        var obj = new SceneObject(effect);
        if (effect == "rain on a turning car")
        {
            car = new SceneObject("Car").Transform;
            car.EulerAngles = new Vector3(0, 30, 4);
            obj.Transform.SetParent(car);
        }
        var p = obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.Seed = 1234;
            switch (effect)
            {
                case "rain" or "rain on a turning car": ParticlePresets.ConfigureRain(ps); break;
                case "smoke": ParticlePresets.ConfigureSmoke(ps); break;
                case "confetti": ParticlePresets.ConfigureConfetti(ps); break;
                case "sparks": ParticlePresets.ConfigureSparks(ps); ps.Loop = true; ps.Duration = 0.45f; break;
                default: ParticlePresets.ConfigureUiConfetti(ps); break;
            }
        });
        // Starts it: prewarmed effects run a cycle here.
        host.Step(1, 0f);

        var frames = new SeededRandom(11);
        ulong print = 14695981039346656037UL;
        for (int frame = 1; frame <= 120; frame++)
        {
            // Uneven frames, so births are spread over different spans.
            float dt = (0.5f + frames.NextFloat()) / 60f;
            p.Transform.Position += new Vector3(0.3f, 0f, -0.2f);
            if (car != null) car.EulerAngles += new Vector3(0, 1.5f, 0);
            p.Simulate(dt);
            if (frame % 10 == 1) print = Fingerprint(print, p.Particles);
        }

        Assert.Equal((expectedCount, expectedPrint), (p.ParticleCount, print));
    }

    /// <summary>Folds every stored bit of the live particles, in their order, into <paramref name="print"/> (FNV-1a).</summary>
    private static ulong Fingerprint(ulong print, ParticleList particles)
    {
        void Add(float value)
        {
            print ^= (uint)BitConverter.SingleToInt32Bits(value);
            print *= 1099511628211UL;
        }
        void AddVector(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        Add(particles.Length);
        foreach (var q in particles)
        {
            AddVector(q.Position);
            AddVector(q.Velocity);
            Add(q.Age);
            Add(q.Lifetime);
            Add(q.StartSize);
            Add(q.StartColor.R); Add(q.StartColor.G); Add(q.StartColor.B); Add(q.StartColor.A);
            Add(q.Rotation);
            Add(q.AngularVelocity);
        }
        return print;
    }
}
