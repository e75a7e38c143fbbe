using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SeededRandomTests
{
    [Fact]
    public void A_seed_gives_the_same_numbers_for_ever()
    {
        // Cities are laid out from this sequence: a changed generator would move every level.
        var random = new SeededRandom(7);
        Assert.Equal(0xe0b9bd4265360ef8UL, random.NextULong());
        Assert.Equal(0x37902bf982e7c414UL, random.NextULong());
        Assert.Equal(0x9123146472fd678eUL, random.NextULong());
    }

    [Fact]
    public void A_float_is_the_top_24_bits_of_the_next_number()
    {
        // Cities and particles take floats: they must not move when the conversion is written otherwise.
        var floats = new SeededRandom(11);
        var twin = new SeededRandom(11);
        for (int i = 0; i < 10000; i++)
            Assert.Equal((float)((twin.NextULong() >> 40) / 16777216.0), floats.NextFloat());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void Numbers_stay_in_their_ranges(int count)
    {
        var random = new SeededRandom(count);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            float f = random.NextFloat();
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(random.Range(-2f, 5f), -2f, 5f);
            int n = random.Next(count);
            Assert.InRange(n, 0, count - 1);
            seen.Add(n);
        }
        Assert.Equal(count, seen.Count);
        Assert.Equal(0, random.Next(0));
    }
}
