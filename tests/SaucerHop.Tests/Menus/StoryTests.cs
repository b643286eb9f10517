/*
 * Runs the intro and the story scenes frame by frame and checks what is on screen at given times.
 * Open makes the host, stores the language and only then loads the scene, so it must come before
 * anything that uses host. RunTo then advances the clock to an absolute time, not by a length of
 * time, so the times within one test have to rise. xUnit builds a new instance for each test, so
 * no host or stored language carries over.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Menus;

/// <summary>The intro and the two story scenes as shipped: texts by language, the typewriter and the scene flow.</summary>
public sealed class StoryTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    GameHost host = null!;

    void Open(string scene, string? language = null)
    {
        host = game.Host();
        if (language != null) host.prefs.SetString("IdiomaSeleccionado", language);
        host.scenes.LoadNow(scene);
    }

    /// <summary>Runs frames until the time since start reaches <paramref name="seconds"/>; returns the frames run.</summary>
    int RunTo(double seconds)
    {
        int n = 0;
        // The small tolerance keeps a clock that rounding left a hair under the target from
        // costing one frame too many.
        while (host.time.time < seconds - 1e-6) { host.Step(); n++; }
        return n;
    }

    /// <summary>
    /// Searched anew at each use, so it works only while a scene with a Historia is loaded.
    /// </summary>
    Label Narrator => host.scene.FindObjectOfType<Historia>()!.textoNarrador!;

    [Theory]
    [InlineData(null, "Thanks for downloading my game :)")]
    [InlineData("Español", "Gracias por descargar mi juego :)")]
    [InlineData("Italiano", "Grazie per aver scaricato il mio gioco:)")]
    [InlineData("Portugués", "Obrigado por baixar meu jogo :)")]
    public void The_intro_thanks_in_the_stored_language_and_moves_on_to_the_loading_screen_after_3_s(string? language, string thanks)
    {
        Open("Inicio", language);
        host.Step();
        Assert.Equal(thanks, host.scene.FindObjectOfType<Inicio>()!.texto!.text);
        RunTo(2.99);
        Assert.Equal("Inicio", host.scene.name);
        RunTo(3.01);
        Assert.Equal("PantallaDeCarga", host.scene.name);
    }

    [Fact]
    public void The_first_story_types_its_sentence_in_3_35_s_closes_at_8_s_and_opens_level_one_at_10_s()
    {
        const string sentence = "A strange UFO craft landed on the planet that already had an owner.";
        // The times below rest on this length: 67 letters at 0.05 s each make 3.35 s.
        Assert.Equal(67, sentence.Length);
        Open("Historia1");
        var historia = host.scene.FindObjectOfType<Historia>()!;
        var typing = historia.audioSourceTeclas!;
        host.Step();
        Assert.Equal("A", Narrator.text);
        Assert.True(typing.isPlaying);
        // The first letter comes on the first frame and one more every 0.05 s, which makes 20 by
        // the first second.
        RunTo(1.0);
        Assert.Equal(sentence[..20], Narrator.text);
        RunTo(3.3);
        Assert.NotEqual(sentence, Narrator.text);
        RunTo(3.36);
        Assert.Equal(sentence, Narrator.text);
        Assert.False(typing.isPlaying);

        RunTo(7.99);
        Assert.Equal("NextLevelOpen", historia.animatorNextLevel!.currentState);
        RunTo(8.01);
        Assert.Equal("NextLevel", historia.animatorNextLevel.currentState);
        RunTo(9.99);
        Assert.Equal("Historia1", host.scene.name);
        RunTo(10.01);
        Assert.Equal("Nivel 1", host.scene.name);
    }

    [Fact]
    public void The_second_story_types_its_three_lines_in_the_language_read_at_set_up_and_returns_to_the_menu()
    {
        Open("Historia2", "Portugués");
        // Set-up has to run before the preference changes, otherwise the lines would come out in
        // Spanish.
        host.Step();
        host.prefs.SetString("IdiomaSeleccionado", "Español"); // read once, at set-up
        // Held in a local because the loop still reads the text after the frame that loads the
        // menu, where the Narrator search would find no Historia.
        var narrator = Narrator;
        // Each typewriter clears the box: the text before a shorter one is a finished line.
        var lines = new List<string>();
        string last = narrator.text;
        // The 20 s limit ends the loop if the scene never changes; the check for "Menu" then fails
        // instead of the test hanging.
        while (host.scene.name == "Historia2" && host.time.time < 20)
        {
            host.Step();
            if (narrator.text.Length < last.Length) lines.Add(last);
            last = narrator.text;
        }
        // No shorter text follows the last line, so the loop can't add it. Empty entries from a
        // cleared box are filtered out below.
        lines.Add(last);
        var scene = host.scene.name;
        Assert.Equal("Menu", scene);
        Assert.Equal(["A nave OVNI finalmente conseguiu escapar.",
            "Mas a nave OVNI não percebeu que o robô dono do planeta não gostava de perder.", "Continua..."],
            lines.Where(t => t.Length > 0));
        // 13.5 s of story, then the menu 3 s later.
        Assert.InRange(host.time.time, 16.5, 16.55);
    }

    [Fact]
    public void An_empty_text_clears_the_box_and_starts_and_stops_the_sound_at_once()
    {
        Open("Historia2");
        host.Step();
        var historia = host.scene.FindObjectOfType<Historia>()!;
        Narrator.text = "old";
        // StartCoroutine runs the body up to its first wait within the call, so the results can be
        // checked without a Step.
        historia.StartCoroutine(historia.MostrarTextoLetraPorLetra(""));
        Assert.Equal("", Narrator.text);
        Assert.False(historia.audioSourceTeclas!.isPlaying);
    }
}
