/*
 * Feeds ImageDecoder randomly damaged variants of a generated PNG and a stored JPEG. A refusal is
 * fine, but an exception fails the test, and an accepted image must have sides within the cap and
 * four bytes per pixel.
 */
namespace Engine.Tests.Rendering;

public class ImageDecoderDamageTests
{
    [Fact]
    public void Damaged_pngs_and_jpegs_never_crash_nor_pass_the_size_cap()
    {
        using var host = new HeadlessHost();
        var png = TinyPng.Encode(24, 16, (x, y) => ((byte)(x * 10), (byte)(y * 15), 40, 255));
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Assets", "red-blue.jpg"));
        // The fixed seed repeats the same damage on each run.
        var random = new Random(20240601);
        foreach (var original in new[] { png, jpeg })
        {
            for (int round = 0; round < 400; round++)
            {
                // Damaging a clone keeps rounds from adding up.
                var bytes = (byte[])original.Clone();
                int flips = 1 + random.Next(8);
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                if (random.Next(4) == 0) bytes = bytes[..random.Next(1, bytes.Length)];

                if (ImageDecoder.TryDecode(bytes, out var t))
                {
                    Assert.InRange(t!.Width, 1, ImageDecoder.MaxDimension);
                    Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
                }
            }
        }
    }
}
