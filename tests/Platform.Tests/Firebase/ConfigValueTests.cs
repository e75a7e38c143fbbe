/*
 * Checks how a config value, held as text with a source, is read as a boolean, an integer or a
 * double, and how typed defaults are turned into that text. Text that does not fit the requested
 * type throws FormatException, while an empty static value reads as zero or false.
 */
using Platform.Firebase;

namespace Platform.Tests.Firebase;

public class ConfigValueTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("t", true)]
    [InlineData("Yes", true)]
    [InlineData("y", true)]
    [InlineData("On", true)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("False", false)]
    [InlineData("f", false)]
    [InlineData("NO", false)]
    [InlineData("n", false)]
    [InlineData("off", false)]
    [InlineData("", false)]
    public void Boolean_words_read_as_the_service_reads_them(string text, bool expected)
    {
        Assert.Equal(expected, new ConfigValue(text, ValueSource.RemoteValue).BooleanValue);
    }

    /// <summary>
    /// A leading space or one extra letter is enough to fail, so text is neither trimmed nor
    /// matched by prefix. 2 fails too: being non-zero does not make it true.
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("2")]
    [InlineData(" true")]
    [InlineData("yess")]
    public void Other_text_is_not_a_boolean(string text)
    {
        Assert.Throws<FormatException>(() => new ConfigValue(text, ValueSource.RemoteValue).BooleanValue);
    }

    [Theory]
    [InlineData("7", 7L)]
    [InlineData("-12", -12L)]
    [InlineData("+3", 3L)]
    public void Integers_parse(string text, long expected)
    {
        Assert.Equal(expected, new ConfigValue(text, ValueSource.DefaultValue).LongValue);
    }

    /// <summary>
    /// The last number is above the largest long, about 9.2 × 10^18, and must surface as
    /// FormatException, not OverflowException.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData(" 7")]
    [InlineData("99999999999999999999")]
    public void Non_integers_fail(string text)
    {
        var e = Assert.Throws<FormatException>(() => new ConfigValue(text, ValueSource.RemoteValue).LongValue);
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void A_static_value_reads_as_empty_zero_and_false_without_failing()
    {
        var v = new ConfigValue("", ValueSource.StaticValue);
        Assert.Equal("", v.StringValue);
        Assert.Equal(0L, v.LongValue);
        Assert.Equal(0.0, v.DoubleValue);
        Assert.False(v.BooleanValue);
    }

    [Fact]
    public void Defaults_are_registered_as_invariant_text()
    {
        Assert.Equal("true", ConfigValue.TextOf(true));
        // A whole double loses its decimals, a fraction keeps a point whatever the machine's
        // culture, and a string passes through unchanged, comma included.
        Assert.Equal("80", ConfigValue.TextOf(80.0));
        Assert.Equal("0.25", ConfigValue.TextOf(0.25));
        Assert.Equal("-1", ConfigValue.TextOf(-1L));
        Assert.Equal("2,45", ConfigValue.TextOf("2,45"));
    }
}
