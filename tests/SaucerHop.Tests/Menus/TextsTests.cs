/*
 * Checks the shipped texts: which column a stored language picks, that the table loads in order,
 * and that the font can draw it all. The table tests need only the content library, while the font
 * test opens a real window and therefore belongs to the "Window" collection, which doesn't run in
 * parallel.
 */
using System.Text;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Menus;

/// <summary>Raylib keeps one window per process: tests that open it run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

public sealed class TextsTests
{
    /// <summary>
    /// Static, so the content is loaded once and not again for each theory case.
    /// </summary>
    static readonly ContentLibrary Content = new(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);

    /// <summary>
    /// The match is exact: a lower-case "español" or a "Portugues" without its accent falls back to
    /// English, as the empty string does.
    /// </summary>
    [Theory]
    [InlineData("Español", "es")]
    [InlineData("Inglés", "en")]
    [InlineData("Italiano", "it")]
    [InlineData("Portugués", "pt")]
    [InlineData("español", "en")]
    [InlineData("Portugues", "en")]
    [InlineData("", "en")]
    [InlineData("Français", "en")]
    public void A_stored_language_value_picks_its_column_and_anything_else_english(string stored, string column) =>
        Assert.Equal(column, Idioma.Columna(stored));

    [Fact]
    public void The_shipped_texts_load_without_a_mistake_and_hold_the_skull_lists_in_order()
    {
        Assert.Empty(Content.texts.errors);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"skull.bienvenida{i}"), Content.texts.KeysOf("skull").Take(10));
        // Skip(10) has no Take after it, so a 41st skull key would fail here too.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"skull.burla{i}"), Content.texts.KeysOf("skull").Skip(10));
        // The trailing space is part of the text; trimming values on load would break this.
        Assert.Equal("Concluído ", Content.texts.Get("menu.completadoPrefijo", "pt"));
        Assert.Equal("Concluido", Content.texts.Get("menu.completado", "pt"));
    }
}

/// <summary>Every letter of every text in every language is drawn by the game's font, so no language shows boxes.</summary>
[Collection("Window")]
public sealed class FontCoverageTests
{
    [Fact]
    public void The_font_draws_every_character_of_every_text()
    {
        Display.Require();
        var texts = new ContentLibrary(ShippedGame.ContentRoot, [typeof(Nave).Assembly]).texts;
        // With no keys the loops below would check nothing and the test would pass.
        Assert.NotEmpty(texts.Keys);
        using var backend = RaylibBackend.Open(320, 180, 320, 180, fullscreen: false, out var error);
        Assert.True(backend != null, error);
        // The check itself tells drawn letters from stand-ins and empty cells.
        Assert.True(backend.DrawsGlyph('ñ'));
        Assert.False(backend.DrawsGlyph('中'));
        // Collects every gap before asserting, so one failing run lists them all, and a letter
        // repeated within a text appears once.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in texts.Keys)
            foreach (var column in TextTable.Columns)
                foreach (var rune in texts.Get(key, column).EnumerateRunes())
                    if (!Rune.IsWhiteSpace(rune) && !backend.DrawsGlyph(rune.Value))
                        missing.Add($"'{rune}' (U+{rune.Value:X4}) in {key} [{column}]");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
