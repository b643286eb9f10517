using System.Text.Json;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The desktop layer around "Nivel 1", through simulate: pausing (no game frame runs, so a run
/// with a pause prints the run without it, shifted by the paused frames), the pause page's
/// buttons from the keys, the pad and the mouse, settings that are written to the preferences,
/// and the pad playing the ship.
/// </summary>
public sealed class DesktopPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const string Watch =
        "scene,time,timeScale,Nave.position,Nave.rotation,Nave/Nave.deaths,Nave/Nave.inputActivo,Nave/Nave.tiempo," +
        "Main Camera.position,Main Camera/Camara.isShaking,Nave/CheckPoiint.vidas";

    /// <summary>The tutorial's two hops (right, then left back onto the start pad).</summary>
    const string Tutorial = "30 key Right\n120 key Left\n";

    /// <summary>The tutorial, then four hops off the start pad; the ship then falls onto the ground and crashes.</summary>
    const string CrashScript = Tutorial + "190 key Right\n220 key Right\n250 key Right\n280 key Right\n";

    sealed record Output(Dictionary<int, string> values, List<(int frame, string line)> events);

    string lastDataDir = "";

    Output Simulate(string script, int frames, string scene = "Nivel 1", string? watch = null)
    {
        var lines = game.Simulate(scene, script, frames, watch ?? (scene == "Nivel 1" ? Watch : "scene,time"), lastDataDir = Fresh());
        var values = new Dictionary<int, string>();
        var events = new List<(int, string)>();
        foreach (var line in lines)
        {
            var e = JsonDocument.Parse(line).RootElement;
            int f = e.GetProperty("frame").GetInt32();
            // The rest of the line after its frame number: what must repeat, shifted.
            var rest = line[(line.IndexOf(',') + 1)..];
            if (e.TryGetProperty("log", out _) || e.TryGetProperty("loaded", out _)) events.Add((f, rest));
            else values[f] = rest;
        }
        return new Output(values, events);
    }

    int runs;
    string Fresh() => Directory.CreateDirectory(Path.Combine(game.dataFolder, $"run{++runs}")).FullName;

    /// <summary>The script with every event from <paramref name="from"/> on moved <paramref name="by"/> frames later.</summary>
    static string Shift(string script, int from, int by)
    {
        var lines = new List<string>();
        foreach (var raw in script.Split('\n'))
        {
            var t = raw.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            int sp = t.IndexOf(' ');
            int f = int.Parse(t[..sp]);
            lines.Add($"{(f >= from ? f + by : f)}{t[sp..]}");
        }
        return string.Join("\n", lines) + "\n";
    }

    static string Recorded() => File.ReadAllText(ShippedGame.ScriptPath("nivel1-complete.txt"));

    static int Frame(Output run, string message) => run.events.First(e => e.line.Contains(message)).frame;

    public enum When { MidHop, CrashInputPause, GoalSequence, Interstitial }

    [Theory]
    [InlineData(When.MidHop, 12)]
    [InlineData(When.CrashInputPause, 90)]
    [InlineData(When.GoalSequence, 45)]
    [InlineData(When.Interstitial, 30)]
    public void A_paused_and_resumed_run_prints_the_unpaused_values_shifted_by_the_paused_frames(When when, int paused)
    {
        // The recorded play-through reaches the goal; its ad is closed a second after it opens.
        var (script, frames) = (CrashScript, 440);
        if (when is When.GoalSequence or When.Interstitial)
        {
            var probe = Simulate(Recorded(), 6000);
            int opened = Frame(probe, "Interstitial ad opened.");
            (script, frames) = (Recorded() + $"\n{opened + 60} ad close\n", opened + 200);
        }
        var plain = Simulate(script, frames);

        int at = when switch
        {
            When.MidHop => 33,                                          // three frames after the first hop
            When.CrashInputPause => plain.values.First(v => v.Value.Contains("\"Nave/Nave.inputActivo\":false")).Key + 7,
            When.GoalSequence => Frame(plain, "Guardando datos de niveles completados") + 60,
            _ => Frame(plain, "Interstitial ad opened.") + 20,                // the ad covers the screen, time scale 0
        };
        Assert.InRange(at, 2, frames - 100);

        var withPause = Simulate(Shift(script, at, paused) + $"{at} pause\n{at + paused} resume\n", frames + paused);

        for (int f = 1; f < at; f++) Assert.Equal(plain.values[f], withPause.values[f]);
        for (int f = at; f < at + paused; f++) Assert.Equal(plain.values[at - 1], withPause.values[f]);
        for (int f = at; f <= frames; f++) Assert.Equal(plain.values[f], withPause.values[f + paused]);

        // Log lines and scene loads come at the same shifted frames; the pause adds its own two lines.
        var expected = plain.events.Select(e => (e.frame >= at ? e.frame + paused : e.frame, e.line)).ToList();
        var got = withPause.events.Where(e => !e.line.Contains("\"paused\"") && !e.line.Contains("\"resumed\"")).ToList();
        Assert.Equal(expected.Select(e => (e.Item1, Masked(e.line))), got.Select(e => (e.frame, Masked(e.line))));
        Assert.Contains((at, "\"log\":\"info\",\"message\":\"paused\"}"), withPause.events);
        Assert.Contains((at + paused, "\"log\":\"info\",\"message\":\"resumed\"}"), withPause.events);
    }

    /// <summary>Log lines name the run's own data folder.</summary>
    static string Masked(string line) => System.Text.RegularExpressions.Regex.Replace(line, "/[^\"]*run[0-9]+", "DIR");

    [Fact]
    public void Escape_pauses_a_level_and_pauses_again_to_resume_while_the_menu_scene_ignores_it()
    {
        var plain = Simulate(CrashScript, 120);
        // Escape at 20 pauses (that frame is the menu's), Escape at 30 resumes (also the menu's): 11 frames paused.
        var run = Simulate(Shift(CrashScript, 20, 11) + "20 key Escape\n30 key Escape\n", 131);
        Assert.Contains((20, "\"log\":\"info\",\"message\":\"paused\"}"), run.events);
        Assert.Contains((30, "\"log\":\"info\",\"message\":\"resumed\"}"), run.events);
        for (int f = 20; f <= 120; f++) Assert.Equal(plain.values[f], run.values[f + 11]);

        // The pad's Start and the P key pause too.
        foreach (var key in new[] { "pad Start", "key P" })
        {
            var other = Simulate($"20 {key}\n", 40);
            Assert.Contains((20, "\"log\":\"info\",\"message\":\"paused\"}"), other.events);
            Assert.Equal(other.values[19], other.values[40]);
        }

        var menu = Simulate("20 key Escape\n21 pad Start\n", 40, "Menu");
        Assert.DoesNotContain(menu.events, e => e.line.Contains("\"paused\""));
        Assert.NotEqual(menu.values[19], menu.values[40]);
    }

    const string ShipWatch = "Nave/Rigidbody2D.velocity,Nave/Nave.deslizando,Nave/Nave.isGlidingHorizontal";

    [Theory]
    [InlineData("pad DpadRight", "[2,5]", false, false)]
    [InlineData("pad stick -0.9 0.1", "[-2,5]", false, false)]
    [InlineData("pad DpadDown", "[0,-5]", true, false)]
    [InlineData("pad RightShoulder", "[5,0]", false, true)]
    [InlineData("pad LeftShoulder", "[-5,0]", false, true)]
    public void The_pad_hops_dives_and_glides(string ev, string velocity, bool diving, bool gliding)
    {
        var run = Simulate($"{Tutorial}200 {ev}\n", 200, watch: ShipWatch);
        var at = JsonDocument.Parse("{" + run.values[200]).RootElement;
        Assert.Equal(velocity, at.GetProperty("Nave/Rigidbody2D.velocity").GetRawText());
        Assert.Equal((diving, gliding), (at.GetProperty("Nave/Nave.deslizando").GetBoolean(), at.GetProperty("Nave/Nave.isGlidingHorizontal").GetBoolean()));
    }

    // The pause page's rows: resume, restart, options, main menu, quit. The mouse clicks the
    // restart row at the middle of the screen, 0.528 of its height from the bottom.
    [Theory]
    [InlineData("6 key Down\n7 key Enter", "Nivel 1", 7)]
    [InlineData("6 pad DpadDown\n7 pad A", "Nivel 1", 7)]
    [InlineData("6 mouse-down 0.5 0.528\n7 mouse-up", "Nivel 1", 7)]
    [InlineData("6 key Down\n7 key Down\n8 key Down\n9 key Space", "Menu", 9)]
    [InlineData("6 pad stick 0 -1\n7 pad stick 0 0\n8 pad stick 0 -1\n9 pad stick 0 0\n10 pad stick 0 -1\n11 pad A", "Menu", 11)]
    public void The_pause_page_restarts_the_level_or_goes_to_the_menu_from_keys_pad_and_mouse(string script, string scene, int frame)
    {
        var run = Simulate("5 key Escape\n" + script + "\n", 40);
        Assert.Contains((frame, $"\"loaded\":\"{scene}\"}}"), run.events);
        Assert.Contains((frame, "\"log\":\"info\",\"message\":\"resumed\"}"), run.events);
        // The game runs again from the next frame.
        Assert.NotEqual(run.values[frame + 1], run.values[frame + 5]);
    }

    [Fact]
    public void Quit_on_the_pause_page_ends_the_run_after_that_frame()
    {
        var run = Simulate("5 key P\n6 key Up\n7 key Enter\n", 100);
        Assert.Contains((7, "\"log\":\"info\",\"message\":\"quit requested\"}"), run.events);
        Assert.Equal(7, run.values.Keys.Max());
    }

    [Fact]
    public void Settings_changed_on_the_pause_page_are_written_to_the_preferences()
    {
        // Options, then: effects down two tenths, master down one, shake off, language on once, back.
        var script = "5 key Escape\n6 key Down\n7 key Down\n8 key Enter\n"
                     + "9 key Left\n10 key Left\n11 key Down\n12 key Left\n13 key Down\n14 key Down\n15 key Enter\n"
                     + "16 key Down\n17 key Right\n18 key Escape\n";
        Simulate(script, 20);
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(lastDataDir, "prefs.json"))).RootElement;
        Assert.Equal(0.8f, prefs.GetProperty("settings.effectsVolume").GetProperty("float").GetSingle());
        Assert.Equal(0.9f, prefs.GetProperty("settings.masterVolume").GetProperty("float").GetSingle());
        Assert.Equal(0, prefs.GetProperty("settings.screenShake").GetProperty("int").GetInt32());
        Assert.Equal("Español", prefs.GetProperty("IdiomaSeleccionado").GetProperty("text").GetString());
    }

    [Fact]
    public void Keys_rebound_on_the_controls_page_hop_the_ship()
    {
        // Pause, Options, Controls (sixth row), the hop right row's first key cell: J; then the pad's
        // Start resumes at once, and the binding is kept all the same.
        var script = "5 key Escape\n6 key Down\n7 key Down\n8 key Enter\n"
                     + "9 key Up\n10 key Up\n11 key Enter\n12 key Down\n13 key Enter\n14 key J\n"
                     + "15 pad Start\n20 key Right\n30 key J\n";
        var run = Simulate(script, 30, watch: ShipWatch);
        Assert.Contains("\"Nave/Rigidbody2D.velocity\":[2,5]", run.values[30]);
        Assert.DoesNotContain("\"Nave/Rigidbody2D.velocity\":[2,5]", run.values[20]);
        var prefs = File.ReadAllText(Path.Combine(lastDataDir, "prefs.json"));
        Assert.Contains("\"bindings.HopRight.key1\"", prefs);
    }

    [Fact]
    public void The_icon_command_writes_the_ship_as_a_square_png()
    {
        var env = Program.Environment();
        env.contentRoot = ShippedGame.ContentRoot;
        var path = Path.Combine(Fresh(), "icon.png");
        var errors = new StringWriter();
        Assert.Equal(0, Platform.Cli.Run(["icon", "--out", path, "--size", "64"], new StringWriter(), errors, env));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // Width and height, big-endian, in the header chunk.
        Assert.Equal((64, 64), (BitConverter.ToInt32(bytes[16..20].Reverse().ToArray()), BitConverter.ToInt32(bytes[20..24].Reverse().ToArray())));
    }

    [Fact]
    public void The_menu_quits_opens_the_settings_page_and_its_labels_follow_the_language()
    {
        const string watch = "scene,Lienzo/BotonSalir/Texto.text,Lienzo/PanelOpciones/FilaAjustes/BotonAjustes/Texto.text";
        var quit = Simulate("10 click Lienzo/BotonSalir\n", 100, "Menu", watch);
        Assert.Contains((10, "\"log\":\"info\",\"message\":\"quit requested\"}"), quit.events);
        Assert.Equal(10, quit.values.Keys.Max());

        // The settings page stands the menu still until Escape closes it; the language button
        // (options panel) turns the labels Spanish at once.
        var run = Simulate("5 click Lienzo/Pestanas/BotonOpciones\n10 click Lienzo/PanelOpciones/FilaAjustes/BotonAjustes\n"
                           + "20 key Escape\n30 click Lienzo/PanelOpciones/FilaIdioma/BotonIdioma\n", 40, "Menu", watch);
        Assert.Contains((10, "\"log\":\"info\",\"message\":\"paused\"}"), run.events);
        Assert.Contains((20, "\"log\":\"info\",\"message\":\"resumed\"}"), run.events);
        Assert.Contains("\"Lienzo/BotonSalir/Texto.text\":\"quit\"", run.values[29]);
        Assert.Contains("\"Lienzo/BotonSalir/Texto.text\":\"salir\",\"Lienzo/PanelOpciones/FilaAjustes/BotonAjustes/Texto.text\":\"ajustes\"", run.values[31]);
    }

    [Fact]
    public void The_pad_drives_the_menu_focus_A_presses_and_B_goes_back()
    {
        // The first d-pad move shows the focus on level 1, the only open level; A starts it.
        var start = Simulate("10 pad DpadDown\n12 pad A\n", 20, "Menu", "Lienzo/PanelNiveles/Nivel1/Button.isFocused");
        Assert.Contains("true", start.values[10]);
        Assert.Contains((12, "\"loaded\":\"Historia1\"}"), start.events);

        var back = Simulate("5 click Lienzo/Pestanas/BotonOpciones\n10 pad B\n", 12, "Menu", "Lienzo/PanelOpciones.active,Lienzo/PanelNiveles.active");
        Assert.Equal("\"Lienzo/PanelOpciones.active\":true,\"Lienzo/PanelNiveles.active\":false}", back.values[9]);
        Assert.Equal("\"Lienzo/PanelOpciones.active\":false,\"Lienzo/PanelNiveles.active\":true}", back.values[10]);
    }

    [Fact]
    public void A_language_chosen_on_the_settings_page_over_the_menu_relabels_the_menu_as_it_closes()
    {
        // Options tab, settings, down to the language row (fifth), Enter: Spanish; Escape closes.
        var run = Simulate("5 click Lienzo/Pestanas/BotonOpciones\n10 click Lienzo/PanelOpciones/FilaAjustes/BotonAjustes\n"
                           + "11 key Down\n12 key Down\n13 key Down\n14 key Down\n15 key Enter\n20 key Escape\n",
                           25, "Menu", "Lienzo/Pestanas/BotonNiveles/Texto.text");
        Assert.Equal("\"Lienzo/Pestanas/BotonNiveles/Texto.text\":\"levels\"}", run.values[19]);
        Assert.Equal("\"Lienzo/Pestanas/BotonNiveles/Texto.text\":\"niveles\"}", run.values[20]);
    }
}
