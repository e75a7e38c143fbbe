/*
 * Checks that ReserveForPeak makes enough room for an effect's whole run, by counting the bytes
 * allocated while it plays. Configure sets up one of four effects by name, and PlayFor steps it
 * and reports the bytes and the highest particle count. An identical warm-up effect plays first,
 * so that only the reserved one is measured on code that has already run.
 */
namespace Engine.Tests.Effects;

/// <summary>An effect sized ahead plays its whole life without growing its particle store.</summary>
public sealed class ParticleReserveTests
{
    public static TheoryData<string> Effects => new() { "burst", "steady rate", "looping bursts", "rising smoke" };

    private static void Configure(ParticleSystem p, string effect)
    {
        p.Seed = 7;
        switch (effect)
        {
            case "burst": // a crash's sparks: all at once, more than the store starts with
                p.EmissionRate = 0; p.Bursts.Add(new ParticleBurst(0f, 150)); p.Duration = 1f; p.Loop = false; p.StartLifetime = new FloatRange(0.3f, 0.9f);
                break;
            case "steady rate": // smoke of a damaged car
                // At 28 births a second and a mean life of 3.25 seconds about 91 particles live at
                // once: above the 64 that the test asks for and below the cap.
                p.EmissionRate = 28; p.StartLifetime = new FloatRange(2.5f, 4f); p.MaxParticles = 120;
                break;
            case "rising smoke": // pulled and slowed: stepped every frame
                p.EmissionRate = 28; p.StartLifetime = new FloatRange(2.5f, 4f); p.MaxParticles = 120; p.GravityModifier = -0.03f; p.Drag = 0.4f;
                break;
            case "looping bursts": // cycles shorter than a particle's life
                // Up to four bursts overlap: those born at 0, 0.5, 1 and 1.5 seconds all live
                // until 1.8, which makes 160 particles.
                p.EmissionRate = 0; p.Bursts.Add(new ParticleBurst(0f, 40)); p.Duration = 0.5f; p.StartLifetime = 1.8f;
                break;
        }
    }

    /// <summary>
    /// Counts the allocations of the calling thread only, so work on other threads doesn't disturb
    /// the figure. Five seconds come to about 300 steps.
    /// </summary>
    private static (long Bytes, int Peak) PlayFor(ParticleSystem p, float seconds)
    {
        int peak = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            p.Simulate(1f / 60f);
            peak = Math.Max(peak, p.ParticleCount);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, peak);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_reserved_effect_plays_without_allocating(string effect)
    {
        using var host = new HeadlessHost();
        // PlayOnAwake is switched off so that the host's step starts nothing before the reserve is
        // made.
        ParticleSystem Make(string name) => new SceneObject(name).AddComponent<ParticleSystem>(p => { Configure(p, effect); p.PlayOnAwake = false; });
        var warm = Make("Warm-up");
        var reserved = Make("Reserved");
        host.Step(1, 0f);
        warm.ReserveForPeak();
        warm.Play();
        PlayFor(warm, 5f); // the simulation's code compiled first

        reserved.ReserveForPeak();
        reserved.Play();
        var (bytes, peak) = PlayFor(reserved, 5f);

        Assert.True(peak > 64, $"the effect peaked at {peak} particles, within the store it starts with: the case shows nothing");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_cap_still_holds_and_more_than_foreseen_still_fits()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("Effect").AddComponent<ParticleSystem>(ps => { ps.EmissionRate = 10; ps.StartLifetime = 1f; ps.MaxParticles = 300; ps.PlayOnAwake = false; });
        host.Step(1, 0f);
        p.ReserveForPeak();
        p.EmissionRate = 1000; // changed after the reserve
        p.Play();
        // The reserve was made for 10 births a second, and now 500 are due in one step. They all
        // outlive it, so the cap of 300 decides the count.
        p.Simulate(0.5f);
        Assert.Equal(300, p.ParticleCount);
    }
}
