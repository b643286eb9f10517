/*
 * Compares the texts the desktop pages ask for with the "desktop" entries of the shipped table,
 * then reads two of them through a configured host's menu to see that they follow the stored
 * language.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Menus;

/// <summary>The pause, settings and controls pages find every one of their texts in the game's table.</summary>
public sealed class DesktopTextsTests
{
    [Fact]
    public void Every_desktop_text_is_in_the_table_and_the_table_holds_no_others()
    {
        var content = new ContentLibrary(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);
        var table = content.Scenes.texts;
        // Dots turn into underscores, so "pause.title" is looked up as "desktop.pause_title". Both
        // sides are sorted and compared whole, so a missing text and a leftover one each fail.
        var wanted = HostMenuTexts.English.Keys.Select(k => "desktop." + k.Replace('.', '_')).Concat(OpcionesEscritorio.Textos).ToHashSet();
        Assert.Equal(wanted.Order(), table.KeysOf("desktop").Order());
        // The English column is what the engine falls back to.
        foreach (var (key, english) in HostMenuTexts.English)
            Assert.Equal(english, table.Get("desktop." + key.Replace('.', '_'), "en"));
    }

    [Theory]
    [InlineData("Español", "Pausa", "Tecla")]
    [InlineData("Italiano", "Pausa", "Tasto")]
    [InlineData("Portugués", "Pausa", "Tecla")]
    [InlineData("Inglés", "Paused", "Key")]
    [InlineData("Klingon", "Paused", "Key")]
    public void The_pages_speak_the_stored_language(string language, string title, string key)
    {
        using var game = new ShippedGame();
        var host = game.Start("Nivel 1");
        Program.Configure(host);
        // Stored after Configure, so the menu has to pick up a language that changes once it is
        // set up.
        host.prefs.SetString(Idioma.Clave, language);
        Assert.Equal((title, key), (host.menu.Text("pause.title"), host.menu.Text("controls.key")));
    }
}
