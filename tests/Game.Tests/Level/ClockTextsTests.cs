namespace Game.Tests.Level;

public sealed class ClockTextsTests
{
    [Theory]
    [InlineData(90f, 0, 0, "00:00")]
    [InlineData(90f, 1, 30, "01:30")]      // the level's full time
    [InlineData(90f, 1, 31, "01:31")]      // beyond what was prepared: formatted on the spot
    [InlineData(90.2f, 1, 31, "01:31")]    // a fractional time rounds the prepared range up
    [InlineData(0f, 0, 0, "00:00")]
    [InlineData(6000f, 99, 59, "99:59")]
    [InlineData(6000f, 100, 0, "100:00")]
    [InlineData(float.NaN, 2, 5, "02:05")]
    [InlineData(90f, 0, 75, "00:75")]      // not whole minutes and seconds: shown as given, not as 01:15
    public void Texts_read_as_minutes_and_seconds(float maxSeconds, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, new ClockTexts(maxSeconds).For(minutes, seconds));
    }

    [Fact]
    public void Within_the_level_time_the_same_text_is_handed_out_each_time()
    {
        var texts = new ClockTexts(120f);
        Assert.Same(texts.For(1, 59), texts.For(1, 59));
        Assert.Same(texts.For(2, 0), texts.For(2, 0));
        Assert.NotSame(texts.For(2, 1), texts.For(2, 1));
    }
}
