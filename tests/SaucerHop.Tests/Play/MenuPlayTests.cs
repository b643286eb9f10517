/*
 * Drives the menu and story scenes through the command-line simulator, in process, and checks what
 * it prints. Each test hands a scene, a frame count and an input script to Simulate, which sorts
 * the JSON output lines into a Run for the assertions on scene loads and watched values. Runs
 * within one test share the data folder of the game field, so what an earlier run saved shapes the
 * next one and their order matters. xUnit builds a new instance for each test, so tests do not
 * share that field.
 */
using System.Text.Json;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The frame of the game through the simulate command: the intro leads to the menu, level 1
/// goes through the story the first time, and the menu works by clicks in every language.
/// </summary>
public sealed class MenuPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Only loads keep their frame beside the value; log holds bare messages, and frames holds the
    /// remaining lines, whose number is read from their "frame" property.
    /// </summary>
    sealed record Run(List<(int frame, string scene)> loads, List<JsonElement> frames, List<string> log);

    /// <summary>
    /// The script travels as standard input, which "--input -" selects, and "--every 1" gives the
    /// tests a line for each frame they look up.
    /// </summary>
    Run Simulate(string scene, int frames, string script, string watch = "scene")
    {
        var env = Program.Environment();
        env.contentRoot = ShippedGame.ContentRoot;
        env.standardInput = new StringReader(script);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Platform.Cli.Run(
            ["simulate", "--scene", scene, "--frames", frames.ToString(), "--input", "-", "--watch", watch, "--every", "1", "--data-dir", game.dataFolder],
            output, errors, env);
        // Comparing code and error text as one pair makes a failed run show its error output in
        // the assertion message.
        Assert.Equal((0, ""), (code, errors.ToString()));
        var run = new Run([], [], []);
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var e = JsonDocument.Parse(line).RootElement.Clone();
            if (e.TryGetProperty("loaded", out var s)) run.loads.Add((e.GetProperty("frame").GetInt32(), s.GetString()!));
            else if (e.TryGetProperty("log", out _)) run.log.Add(e.GetProperty("message").GetString()!);
            else run.frames.Add(e);
        }
        return run;
    }

    [Fact]
    public void The_game_starts_at_the_intro_which_leads_through_the_loading_screen_to_the_menu()
    {
        Assert.Equal("Inicio", Platform.Cli.FirstScene(game.content.Scenes, Program.Environment().firstScenes, game.content.SceneNames));
        var run = Simulate("Inicio", 60 * 7, "");
        Assert.Equal(["Inicio", "PantallaDeCarga", "Menu"], run.loads.Select(l => l.scene));
        // Three seconds at 60 frames each is 180, with one frame of slack either way; the loading
        // screen below gets a wider upper bound. Even at both upper limits the menu arrives by
        // frame 181 + 200 = 381, inside the 420 simulated.
        Assert.InRange(run.loads[1].frame, 179, 181);
        Assert.InRange(run.loads[2].frame - run.loads[1].frame, 179, 200);
    }

    [Fact]
    public void Level_one_goes_through_the_story_the_first_time_and_straight_in_once_the_player_has_hopped()
    {
        // First time: the story, then the level, where the first hop writes the key.
        var first = Simulate("Menu", 60 * 14, "30 click Lienzo/PanelNiveles/Nivel1\n700 key Right\n");
        // The story starts the frame after the click and lasts 10 s.
        Assert.Equal([(0, "Menu"), (30, "Historia1"), (31 + 600, "Nivel 1")], first.loads);

        // Relies on the hop made at frame 700 of the run above, 69 frames after the level loaded
        // at 631. The level now follows 30 frames after the click.
        var again = Simulate("Menu", 120, "30 click Lienzo/PanelNiveles/Nivel1\n");
        Assert.Equal([(0, "Menu"), (60, "Nivel 1")], again.loads);
    }

    [Fact]
    public void The_language_button_relabels_the_menu_in_each_language_and_deleting_keeps_it()
    {
        var script = "10 click Lienzo/Pestanas/BotonOpciones\n20 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n" +
                     "30 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n40 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n" +
                     "50 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n60 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n";
        // The four languages wrap around: clicks at 20, 30 and 40 reach Portuguese, 50 returns to
        // English and 60 ends on Spanish, which the deletion check below depends on.
        var run = Simulate("Menu", 70, script, "Lienzo/Pestanas/BotonNiveles/Texto.text,Lienzo/PanelOpciones/FilaIdioma/BotonIdioma/Texto.text");
        string At(int frame, string key) => run.frames.Single(f => f.GetProperty("frame").GetInt32() == frame).GetProperty(key).GetString()!;
        const string tab = "Lienzo/Pestanas/BotonNiveles/Texto.text", language = "Lienzo/PanelOpciones/FilaIdioma/BotonIdioma/Texto.text";
        Assert.Equal(new[] { "levels", "niveles", "livelli", "níveis", "levels", "niveles" },
            new[] { 10, 20, 30, 40, 50, 60 }.Select(f => At(f, tab)));
        Assert.Equal(new[] { "english", "español", "italiano", "português", "english", "español" },
            new[] { 10, 20, 30, 40, 50, 60 }.Select(f => At(f, language)));

        // Progress deleted: the grid starts over, Spanish stays.
        File.WriteAllText(game.SavePath, "{\"nivelCompletado1\": true, \"cronometro1\": \"01:05\"}");
        // The save was just overwritten with two keys and no language, so the Spanish label
        // expected here has to come from somewhere other than that file.
        var deleted = Simulate("Menu", 120,
            "10 click Lienzo/Pestanas/BotonOpciones\n20 click Lienzo/PanelOpciones/FilaBorrar/BotonBorrar\n30 click Lienzo/PanelOpciones/FilaBorrar/BotonSi\n",
            "Lienzo/PanelNiveles/Nivel2.interactable," + tab);
        Assert.Equal([(0, "Menu"), (60, "Menu")], deleted.loads);
        var last = deleted.frames[^1];
        Assert.False(last.GetProperty("Lienzo/PanelNiveles/Nivel2.interactable").GetBoolean());
        Assert.Equal("niveles", last.GetProperty(tab).GetString());
        // Level 2 being open at frame 10 shows the written save was read, so its being locked at
        // the end is the effect of the deletion.
        Assert.True(deleted.frames.Single(f => f.GetProperty("frame").GetInt32() == 10).GetProperty("Lienzo/PanelNiveles/Nivel2.interactable").GetBoolean());
    }

    [Fact]
    public void The_menu_works_from_the_keyboard_tab_and_arrows_move_the_focus_enter_presses_escape_goes_back()
    {
        // The first key focuses level 1; up reaches the tabs, right walks along them, Enter opens
        // the options, Escape shows the levels again.
        const string options = "Lienzo/Pestanas/BotonOpciones/Button.isFocused", level1 = "Lienzo/PanelNiveles/Nivel1/Button.isFocused";
        var run = Simulate("Menu", 60, "10 key Tab\n12 key Up\n14 key Right\n16 key Right\n18 key Enter\n22 key Escape\n",
            $"{options},{level1},Lienzo/PanelOpciones.active,Lienzo/PanelNiveles.active");
        JsonElement At(int frame) => run.frames.Single(f => f.GetProperty("frame").GetInt32() == frame);
        Assert.False(At(9).GetProperty(level1).GetBoolean());
        Assert.True(At(10).GetProperty(level1).GetBoolean());
        Assert.True(At(16).GetProperty(options).GetBoolean());
        Assert.True(At(18).GetProperty("Lienzo/PanelOpciones.active").GetBoolean());
        Assert.False(At(22).GetProperty("Lienzo/PanelOpciones.active").GetBoolean());
        Assert.True(At(22).GetProperty("Lienzo/PanelNiveles.active").GetBoolean());

        // The same data folder saw Right pressed in the menu above, yet the story still loads:
        // those presses do not count as the first hop.
        var start = Simulate("Menu", 40, "10 key Tab\n20 key Space\n");
        Assert.Equal([(0, "Menu"), (20, "Historia1")], start.loads);
    }
}
