/*
 * Checks the strings HudTexts makes for the clock, plain numbers and the ad counter, and that it
 * hands out the same string again instead of building a new one. The reuse tests make both calls
 * on one instance.
 */
using SaucerHop.Testing;

namespace SaucerHop.Tests.Ship;

public sealed class HudTextsTests
{
    /// <summary>
    /// Minutes are padded to two digits but may grow to three, as in 120:00.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "00:05")]
    [InlineData(59, 59, "59:59")]
    [InlineData(61, 2, "61:02")]
    [InlineData(120, 0, "120:00")]
    public void The_clock_reads_minutes_and_seconds_beyond_the_first_hour_too(int minutes, int seconds, string shown) =>
        Assert.Equal(shown, new HudTexts().Clock(minutes, seconds));

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12f, "12")]
    [InlineData(999f, "999")]
    [InlineData(1500f, "1500")]
    [InlineData(2.5f, "2.5")]
    [InlineData(-1f, "-1")]
    public void Numbers_read_as_the_invariant_culture_writes_them(float value, string shown) =>
        Assert.Equal(shown, new HudTexts().Number(value));

    [Fact]
    public void A_text_shown_again_is_the_same_string()
    {
        var texts = new HudTexts();
        Assert.Equal("AD: 3 / 10", texts.AdCounter(3f, 10f));
        // Assert.Same compares references, so an equal string built a second time would fail.
        Assert.Same(texts.AdCounter(3f, 10f), texts.AdCounter(3f, 10f));
        Assert.Same(texts.Clock(1, 2), texts.Clock(1, 2));
        Assert.Same(texts.Number(7f), texts.Number(7f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(13f)]
    public void The_ad_counter_lines_up_to_a_few_past_the_threshold_are_made_with_the_first(float count)
    {
        // Two crashes in one frame can pass the threshold before the count starts again.
        var texts = new HudTexts();
        // This one call has to prepare the lines for a threshold of 10. Counts 0, 10 and 13 were
        // not asked for before, yet must then come without an allocation.
        texts.AdCounter(4f, 10f);
        string? line = null;
        Assert.Equal(0, Allocations.Least(() => line = texts.AdCounter(count, 10f)));
        Assert.Equal($"AD: {count} / 10", line);
    }
}
