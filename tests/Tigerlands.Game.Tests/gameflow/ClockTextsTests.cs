/*
 * Checks that ClockTexts turns seconds into minutes and seconds, both inside and outside the
 * prepared range.
 */
namespace Tigerlands.Game.Tests.Gameflow;

public sealed class ClockTextsTests
{
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "00:00")]
    [InlineData(100_000, "1666:40")]
    public void Texts_read_minutes_and_seconds_made_ahead_or_not(int seconds, string text)
    {
        // Rows above 600 or below zero fall outside the prepared range: 100,000 is 1666 minutes
        // and 40 seconds, and -3 reads as zero.
        ClockTexts.Prepare(600);
        Assert.Equal(text, ClockTexts.Of(seconds));
    }

    [Fact]
    public void A_prepared_second_gives_the_same_text_each_time()
    {
        ClockTexts.Prepare(120);
        Assert.Same(ClockTexts.Of(75), ClockTexts.Of(75));
        Assert.Equal("01:15", ClockTexts.Of(75));
    }
}
