/*
 * Checks how particle births use random numbers. The first test compares a generator used by
 * FloatRange.Pick with an equally seeded twin to count the draws. The second emits 2000 particles,
 * checks that fixed properties keep their value, and measures the correlation between the spread
 * ones to show that they don't share a draw.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

/// <summary>How many random numbers a birth takes: one for each property with a spread, none for a fixed one.</summary>
public class ParticleDrawTests
{
    /// <summary>
    /// The last row's bounds are neighbouring floats: even the smallest possible spread costs a
    /// draw, while equal bounds cost none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(2.5f, 2.5f, 0)]
    [InlineData(-20f, -16f, 1)]
    [InlineData(1f, 1.0000001f, 1)]
    public void A_range_draws_a_number_only_when_it_spreads(float min, float max, int draws)
    {
        var random = new SeededRandom(9);
        var twin = new SeededRandom(9);
        var range = new FloatRange(min, max);

        float value = range.Pick(random);

        Assert.InRange(value, min, max);
        for (int i = 0; i < draws; i++) twin.NextULong();
        // Both generators are at the same place exactly when the pick drew the expected count.
        Assert.Equal(twin.NextULong(), random.NextULong());
    }

    [Fact]
    public void Fixed_properties_keep_their_value_and_the_spread_ones_vary_on_their_own()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Rain");
        var p = obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.Seed = 4;
            ps.PlayOnAwake = false;
            ps.Shape = ParticleShape.Box(new Vector3(36f, 0.5f, 36f));
            ps.StartSpeed = new FloatRange(-20f, -16f);
            ps.StartLifetime = new FloatRange(1.0f, 1.3f);
            ps.StartSize = new FloatRange(0.025f, 0.04f);
            ps.StartRotation = 30f;
            ps.AngularVelocity = 0f;
            ps.StartColorPalette = new[] { Color.Red };
            ps.MaxParticles = 5000;
        });
        host.Step(1, 0f);
        // PlayOnAwake is off, so these are the only births, and 2000 stays below the cap of 5000.
        p.Emit(2000);
        var drops = p.Particles.ToArray();

        Assert.Equal(2000, drops.Length);
        Assert.All(drops, d =>
        {
            Assert.Equal(30f, d.Rotation);
            Assert.Equal(Color.Red, d.StartColor);
        });
        // Each spread property takes its own number: pairs drawn from one would be tied together.
        var spread = new (string Name, Func<Particle, float> Of)[]
        {
            ("x", d => d.Position.X), ("y", d => d.Position.Y), ("z", d => d.Position.Z),
            ("speed", d => d.Velocity.Y), ("life", d => d.Lifetime), ("size", d => d.StartSize),
        };
        for (int a = 0; a < spread.Length; a++)
        {
            var values = drops.Select(spread[a].Of).ToArray();
            // A few equal values are tolerated, since separate draws can land on the same float.
            Assert.True(values.Distinct().Count() > 1900, $"{spread[a].Name} does not spread");
            // Starting at a + 1 takes each pair once: 15 pairs for the six properties.
            for (int b = a + 1; b < spread.Length; b++)
            {
                double r = Correlation(values, drops.Select(spread[b].Of).ToArray());
                // For 2000 independent samples the correlation strays from zero by about 1 /
                // sqrt(2000) = 0.022, so 0.1 leaves more than four times that.
                Assert.True(Math.Abs(r) < 0.1, $"{spread[a].Name} and {spread[b].Name} move together (r = {r:F3})");
            }
        }
    }

    /// <summary>
    /// Pearson correlation: 1 or -1 for values tied in a line, near 0 for unrelated ones. Both
    /// arrays need the same length. An array of equal values gives 0 / 0, which is NaN, and NaN
    /// fails the caller's comparison.
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        double ma = a.Average(), mb = b.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double da = a[i] - ma, db = b[i] - mb;
            sab += da * db;
            saa += da * da;
            sbb += db * db;
        }
        return sab / Math.Sqrt(saa * sbb);
    }
}
