using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

/// <summary>The car's written-out sums give the library's results to the bit: the cars' steps stay the same.</summary>
public class ArcadeCarMathsTests
{
    public static TheoryData<Vector3, Vector3> Pairs => new()
    {
        // Zero products of either sign: the sum's order decides the zero's sign.
        { new Vector3(1, 1, 1), new Vector3(-0f, -0f, -0f) },
        { new Vector3(-0f, 2, -3), new Vector3(5, -0f, 0f) },
        { new Vector3(0f, 0f, -1), new Vector3(0f, 0f, 0f) },
        // Products that cancel, and ones far apart in size, where the order decides the rounding.
        { new Vector3(1e8f, 1, -1e8f), new Vector3(1, 1, 1) },
        { new Vector3(1e-30f, 3e7f, 1), new Vector3(1e-10f, 7, 0.1f) },
        { new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.3f, 0.2f, 0.1f) },
        // A car's own kind: a velocity against a wheel's unit axis.
        { new Vector3(14.2f, -0.03f, 6.9f), Vector3.Normalize(new Vector3(0.41f, 0.002f, 0.91f)) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Dot_is_the_library_dot_to_the_bit(Vector3 a, Vector3 b) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(LibraryDot(a, b)), BitConverter.SingleToInt32Bits(ArcadeCarMaths.Dot(a, b)));

    [Fact]
    public void Dot_is_the_library_dot_to_the_bit_over_many_vectors()
    {
        var random = new Random(7);
        float Next() => random.Next(8) switch
        {
            0 => 0f,
            1 => -0f,
            _ => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-6, 7))),
        };
        for (int i = 0; i < 20000; i++)
        {
            var a = new Vector3(Next(), Next(), Next());
            var b = new Vector3(Next(), Next(), Next());
            Assert.True(BitConverter.SingleToInt32Bits(LibraryDot(a, b)) == BitConverter.SingleToInt32Bits(ArcadeCarMaths.Dot(a, b)), $"{a} · {b}");
        }
    }

    // Compiled as the game's step is, not left to the first tier's code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static float LibraryDot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
}
