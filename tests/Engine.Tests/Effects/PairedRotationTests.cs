/*
 * Holds PairedRotation.Turn, which rotates two vectors in one call, to the exact bits of
 * Vector3.Transform with the same quaternion. Each row of angles and scale gives one rotation,
 * tried on three hand-picked pairs and 500 seeded ones.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class PairedRotationTests
{
    public static TheoryData<float, float, float, float> Rotations => new()
    {
        // Yaw, pitch, roll in degrees, and the scale the place is taken at.
        { 0f, 0f, 0f, 1f },
        { 90f, 0f, 0f, 1f },
        { 37.5f, 4f, -2.5f, 1f },     // a car on a slope, turning
        { -170f, 12f, 30f, 2.5f },
        { 180f, 90f, 0f, 0.001f },
        { 359.9f, -45f, 179f, 1000f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Both_vectors_turn_to_the_bit_as_the_librarys_transform(float yaw, float pitch, float roll, float size)
    {
        // Without support there is nothing to compare, and the case passes at once.
        if (!PairedRotation.IsSupported) return;
        const float degrees = MathF.PI / 180f;
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * degrees, pitch * degrees, roll * degrees);
        var pair = new PairedRotation(rotation);
        var random = new SeededRandom(17);
        // Draws X, Y and Z in that order from the seeded generator, so a failing sample comes back
        // on the next run.
        Vector3 Any() => new Vector3(random.NextFloat() - 0.5f, random.NextFloat() - 0.5f, random.NextFloat() - 0.5f) * 40f * size;
        // Signed zeros and plain axes too: a drop's speed is (-0, s, -0).
        var samples = new List<(Vector3, Vector3)> { (Vector3.Zero, new Vector3(-0f, -18f, -0f)), (Vector3.UnitX, Vector3.UnitY), (new Vector3(-0f), Vector3.One) };
        for (int i = 0; i < 500; i++) samples.Add((Any(), Any()));

        foreach (var (first, second) in samples)
        {
            var (a, b) = pair.Turn(first, second);
            Assert.Equal(Bits(Vector3.Transform(first, rotation)), Bits(a));
            Assert.Equal(Bits(Vector3.Transform(second, rotation)), Bits(b));
        }
    }

    /// <summary>
    /// Float equality treats 0 and -0 as the same; comparing the raw bits as integers also catches
    /// a lost sign.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
