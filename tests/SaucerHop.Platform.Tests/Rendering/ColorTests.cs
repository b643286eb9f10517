/*
 * Checks that colour text parses to channels from 0 to 1, that malformed text is refused without
 * throwing, and that a parsed colour can be written back.
 */
namespace SaucerHop.Platform.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Three digits are each doubled, so "a" becomes AA, 170; without alpha digits the colour is
    /// opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("101828", 16 / 255f, 24 / 255f, 40 / 255f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#fa0", 1f, 170 / 255f, 0f, 1f)]
    [InlineData(" #ffffff ", 1f, 1f, 1f, 1f)]
    [InlineData("Black", 0f, 0f, 0f, 1f)]
    [InlineData("clear", 0f, 0f, 0f, 0f)]
    public void HtmlTextGivesItsColour(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(r, c.r, 4); Assert.Equal(g, c.g, 4); Assert.Equal(b, c.b, 4); Assert.Equal(a, c.a, 4);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("purple-ish")]
    public void TextThatIsNoColourIsRefused(string? text) => Assert.False(Color.TryParseHtml(text, out _));

    /// <summary>
    /// The output carries alpha even when the input had none; a failed parse would fall back to
    /// clear and miss the expected text.
    /// </summary>
    [Fact]
    public void HtmlRoundTrips() =>
        Assert.Equal("#2E3440FF", (Color.TryParseHtml("#2E3440", out var c) ? c : Color.clear).ToHtml());
}
