/*
 * Holds ReseedableRandom to the exact sequence of System.Random for the same seed, and its Reseed
 * to allocating nothing.
 */
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class ReseedableRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7919 * 3 + 1001)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Gives_what_a_seeded_Random_gives_and_again_after_a_reseed(int seed)
    {
        // Traffic's turns were drawn from a seeded Random: the same seed must keep every car's route.
        var expected = new Random(seed);
        var random = new ReseedableRandom(seed);
        for (int i = 0; i < 500; i++)
            Assert.Equal(expected.NextDouble(), random.NextDouble());

        // Comes after 500 draws, so nothing of the old position in the sequence may survive the
        // reseed.
        random.Reseed(seed ^ 0x5A5A);
        var reseeded = new Random(seed ^ 0x5A5A);
        for (int i = 0; i < 500; i++)
            Assert.Equal(reseeded.NextDouble(), random.NextDouble());
    }

    [Fact]
    public void A_reseed_allocates_nothing()
    {
        var random = new ReseedableRandom(3);
        // One reseed before measuring keeps first-use costs out of the count.
        random.Reseed(4);
        // Counted per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        random.Reseed(5);
        _ = random.NextDouble();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
