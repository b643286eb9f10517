/*
 * Checks SpriteFile.Parse against short sprite texts held in the code. Good texts are compared
 * with the size, pivot and pixels of the sprite they give. Bad ones must throw a ContentException
 * whose errors carry the file, a line counted from 1 and a message, first with one mistake per
 * text and then with several together.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

public class SpriteFileTests
{
    [Fact]
    public void ReadsHeaderPaletteAndRows_TopRowFirst_WithCommentsAndHashAsAPaletteCharacter()
    {
        // The raw string drops the indentation of its closing quotes, so header keys start at
        // column 0 and entries keep two spaces.
        const string text = """
            # a test sprite
            ppu: 8            # pixels per unit
            pivot: 0.5 0

            palette:
              . = transparent
              # = #FF0000       # red, named by the comment character itself
              c = #00FF0080
            pixels:
              .#c
              ##.   # bottom row
            """;
        var s = SpriteFile.Parse(text, "test", "sprites/test.txt");

        Assert.Equal(("test", 3, 2, 8f), (s.name, s.width, s.height, s.pixelsPerUnit));
        Assert.Equal(new Vector2(0.5f, 0f), s.pivot);
        Assert.Equal(new Vector2(3f / 8, 2f / 8), s.worldSize);
        // Pixels are indexed y * width + x from the top row: 0 to 2 are ".#c" and 3 to 5 are
        // "##.", whose trailing comment adds no pixels.
        Assert.Equal(Color.clear, s.pixels[0]);
        Assert.Equal(new Color(1, 0, 0, 1), s.pixels[1]);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), s.pixels[2]);
        Assert.Equal(new Color(1, 0, 0, 1), s.pixels[3]);
        Assert.Equal(Color.clear, s.pixels[5]);
    }

    [Fact]
    public void DefaultsAreSixteenPixelsPerUnitAndACentredPivot()
    {
        var s = SpriteFile.Parse("palette:\n  a = #112233\npixels:\n  aa\n", "d", "d.txt");
        Assert.Equal((16f, new Vector2(0.5f, 0.5f)), (s.pixelsPerUnit, s.pivot));
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 1f), s.pixels[1]);
    }

    const string Palette = "palette:\n  . = transparent\n  a = #2E3440\n";

    /// <summary>
    /// Row widths 2, 3, 3 blame row 1, while 3, 2 blames row 2.
    /// </summary>
    [Theory]
    [InlineData(Palette + "pixels:\n  ..a\n  .a\n", 6, "row 2 is 2 pixels wide")]
    [InlineData(Palette + "pixels:\n  .a\n  ..a\n  a.a\n", 5, "row 1 is 2 pixels wide; the other rows are 3")]
    [InlineData(Palette + "pixels:\n  ..a\n  .x.\n", 6, "unknown character 'x'")]
    [InlineData("palette:\n  a = #12345\npixels:\n  a\n", 2, "bad colour '#12345'")]
    [InlineData("palette:\n  a = red\npixels:\n  a\n", 2, "bad colour 'red'")]
    [InlineData("palette:\n  a = #GG0000\npixels:\n  a\n", 2, "bad colour")]
    [InlineData(Palette + "  a = #000000\npixels:\n  a\n", 4, "defined twice")]
    [InlineData(Palette, 4, "missing 'pixels:'")]
    [InlineData(Palette + "pixels:\n", 5, "no pixel rows")]
    [InlineData("ppu: zero\n" + Palette + "pixels:\n  a\n", 1, "ppu must be a positive number")]
    [InlineData("ppu: -4\n" + Palette + "pixels:\n  a\n", 1, "ppu must be a positive number")]
    [InlineData("pivot: 0.5\n" + Palette + "pixels:\n  a\n", 1, "pivot must be two numbers")]
    [InlineData("size: 4\n" + Palette + "pixels:\n  a\n", 1, "unexpected line")]
    [InlineData(Palette + "  b: #000000\npixels:\n  a\n", 4, "bad palette entry")]
    public void ReportsTheFileAndLineOfEachMistake(string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => SpriteFile.Parse(text, "bad", "sprites/bad.txt"));
        // One mistake must give one error: the entry with "#12345" must not also make the row's
        // "a" an unknown character.
        var error = Assert.Single(e.errors);
        Assert.Equal(("sprites/bad.txt", line), (error.file, error.line));
        Assert.Contains(message, error.message);
        Assert.StartsWith($"sprites/bad.txt:{line}: ", error.ToString());
    }

    [Fact]
    public void ReportsEveryMistakeAtOnce()
    {
        const string text = "palette:\n  a = #000000\n  b = #nothex\npixels:\n  aa\n  a\n  ac\n";
        var e = Assert.Throws<ContentException>(() => SpriteFile.Parse(text, "bad", "bad.txt"));
        // Sorted first, so the test does not depend on the order in which errors are reported.
        Assert.Equal(new[] { 3, 6, 7 }, e.errors.Select(x => x.line).Order());
    }
}
