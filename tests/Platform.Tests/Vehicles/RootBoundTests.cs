/*
 * Checks that a squared distance can be tested against a bound without taking its root: s >=
 * Above(limit) must agree with root > limit, and s < Below(limit) with root < limit. One test
 * tries squares around each bound for many limits; the other ties the root of
 * Vector3.DistanceSquared to Vector3.Distance.
 */
using System.Numerics;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

/// <summary>A squared distance compared with a bound must answer as its rounded root compared with the limit, to the last bit.</summary>
public class RootBoundTests
{
    /// <summary>
    /// The extremes push the square out of float's range: 1e-30f squared rounds to zero, 3e19f
    /// squared overflows to infinity.
    /// </summary>
    public static TheoryData<float> Limits => new()
    {
        6f, 42f, 48f, 45f + 3f, 45f - 3f, 0.1f, 1e-3f, 3e-23f, 1e-30f, 1e18f, 1.8e19f, 3e19f,
        0f, -0f, -2f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.Epsilon,
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Squares_on_either_side_of_the_bound_answer_as_their_roots_do(float limit)
    {
        float above = RootBound.Above(limit), below = RootBound.Below(limit);
        var squares = new List<float> { 0f, -0f, float.Epsilon, float.PositiveInfinity, float.NaN, float.MaxValue, 1f, 2025f };
        // Every float a few steps round the limit's square and round each bound, where rounding decides.
        foreach (float centre in new[] { limit * limit, above, below })
        {
            // An infinite or NaN centre has no useful neighbours to step through.
            if (!float.IsFinite(centre)) continue;
            float down = centre, up = centre;
            for (int i = 0; i < 6; i++)
            {
                squares.Add(down = MathF.BitDecrement(down));
                squares.Add(up = MathF.BitIncrement(up));
            }
            squares.Add(centre);
        }
        var random = new Random(11);
        for (int i = 0; i < 2000; i++) squares.Add(limit * limit * (float)(random.NextDouble() * 2));
        foreach (float s in squares)
        {
            // Stepping down from zero gives negative numbers, which no squared distance can be.
            // NaN and -0f pass this check and are compared below.
            if (s < 0) continue;
            // For limit 6 and s = 36 the root is not above 6, so the bound must be greater than
            // 36.
            Assert.True(MathF.Sqrt(s) > limit == s >= above, $"root of {s:R} above {limit:R}: bound {above:R}");
            Assert.True(MathF.Sqrt(s) < limit == s < below, $"root of {s:R} below {limit:R}: bound {below:R}");
        }
    }

    [Fact]
    public void A_distance_is_the_root_of_the_squared_distance()
    {
        // The pictures compare Vector3.DistanceSquared where Vector3.Distance was compared.
        var random = new Random(5);
        float Coordinate() => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-3, 5)));
        for (int i = 0; i < 5000; i++)
        {
            var a = new Vector3(Coordinate(), Coordinate(), Coordinate());
            var b = new Vector3(Coordinate(), Coordinate(), Coordinate());
            Assert.Equal(BitConverter.SingleToInt32Bits(Vector3.Distance(a, b)), BitConverter.SingleToInt32Bits(MathF.Sqrt(Vector3.DistanceSquared(a, b))));
        }
    }
}
