/*
 * Loads the shipped "Menu" scene against a prepared save file and checks what UIManager makes of
 * it on screen and in its totals. A test calls WriteSave first, if it needs progress at all, and
 * OpenMenu second, because the menu dresses itself from the file as it starts. OpenMenu runs one
 * frame and hands back the manager, whose public widgets are read directly and whose private
 * totals come through reflection. The test framework builds a new instance for each case, so no
 * save or preference carries over from one to the next.
 */
using System.Reflection;
using System.Text.Json;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Menus;

/// <summary>The shipped "Menu" scene dressed from prepared save files: unlocks, stats, achievements and the title.</summary>
public sealed class MenuTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>A save file: per level 1 to 10 (deaths, clock, completed, golden ship), then the ship count.</summary>
    void WriteSave(IReadOnlyList<(float deaths, string clock, bool done, bool ship)> levels, int naves)
    {
        // Levels past the end of the list still get their keys, with 0 deaths, an empty clock and
        // both flags false. With one level given, deaths1 comes from the list and deaths2 to
        // deaths10 are 0. The key names must match what the game reads.
        var d = new Dictionary<string, object>();
        for (int n = 1; n <= 10; n++) d["deaths" + n] = n <= levels.Count ? levels[n - 1].deaths : 0f;
        for (int n = 1; n <= 10; n++) d["cronometro" + n] = n <= levels.Count ? levels[n - 1].clock : "";
        for (int n = 1; n <= 10; n++) d["nivelCompletado" + n] = n <= levels.Count && levels[n - 1].done;
        for (int n = 1; n <= 10; n++) d["naveRecogida" + n] = n <= levels.Count && levels[n - 1].ship;
        for (int n = 1; n <= 10; n++) d["nuevoSpawn" + n] = new { x = 0, y = 0 };
        d["navesRecolectadas"] = naves;
        // WriteAllText does not create folders, and this runs before any host has been asked for.
        // CreateDirectory does nothing when the folder is already there.
        Directory.CreateDirectory(game.dataFolder);
        File.WriteAllText(game.SavePath, JsonSerializer.Serialize(d));
    }

    /// <summary>
    /// A completed level with no deaths and no golden ship unless told otherwise, so the clock is
    /// often all a test has to give.
    /// </summary>
    static (float, string, bool, bool) Done(string clock, float deaths = 0, bool ship = false) => (deaths, clock, true, ship);

    /// <summary>
    /// The preferences are written before the scene loads, so the menu already sees them when it
    /// starts. The one step runs its first frame before any check.
    /// </summary>
    UIManager OpenMenu(Action<PreferenceStore>? prefs = null)
    {
        var host = game.Host();
        prefs?.Invoke(host.prefs);
        host.scenes.LoadNow("Menu");
        host.Step();
        return host.scene.FindObjectOfType<UIManager>()!;
    }

    /// <summary>
    /// The field is found by its name as text, so renaming it in UIManager still compiles and only
    /// fails here at run time. The cast unboxes, so T has to be the field's exact type: asking for
    /// int on a float field throws.
    /// </summary>
    static T Private<T>(UIManager m, string field) =>
        (T)typeof(UIManager).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(m)!;

    /// <summary>
    /// Buttons count from 0 and levels from 1, so the button at index 0 is reported as level 1.
    /// </summary>
    static int[] Open(UIManager m) => m.levelButtons.Select((b, i) => (b, i)).Where(x => x.b.interactable).Select(x => x.i + 1).ToArray();

    /// <summary>
    /// No save file is written here, so these are the values the menu falls back to without one.
    /// </summary>
    [Fact]
    public void A_first_start_opens_only_level_one_and_shows_no_stats_or_achievements()
    {
        var m = OpenMenu();
        Assert.Equal(10, m.levelButtons.Length);
        Assert.Equal([1], Open(m));
        Assert.Equal("0/5", m.textoNivelBloqueadoNaves!.text);
        Assert.All(m.navesNivel, i => Assert.False(i.sceneObject.activeSelf));
        Assert.All(m.textosCronometros, l => Assert.False(l.sceneObject.activeSelf));
        Assert.False(m.logro1Completado || m.logro2Completado || m.logro3Completado);
        Assert.Equal(["finish the game in 7 minutes", "collect the golden UFO ships", "complete the levels without dying a single time"],
            m.textosLogros.Select(l => l.text));
        Assert.Equal("title_saucer", m.ufo!.sprite!.name);
        Assert.False(m.particulasBrilloTitulo!.isPlaying);
        Assert.Equal("NextLevelOpen", m.transitionAnimator!.currentState);
    }

    [Fact]
    public void A_completed_level_opens_the_next_turns_black_and_shows_its_ship_skull_and_clock()
    {
        WriteSave([Done("01:05")], 0);
        var m = OpenMenu();
        Assert.Equal([1, 2], Open(m));
        m.host.Step(); // padlocks follow the buttons at the end of the frame
        // Levels 1 and 2 are open, so their padlocks are hidden, while those of 3 and 4 still
        // show.
        Assert.Equal([false, false, true, true], m.levelButtons.Take(4).Select(b => b.sceneObject.transform.Find("Candado")!.sceneObject.activeSelf));
        Assert.Equal(new Color(0, 0, 0, 1), m.levelButtons[0].GetComponent<Image>()!.color);
        Assert.NotEqual(new Color(0, 0, 0, 1), m.levelButtons[1].GetComponent<Image>()!.color);
        var ship = m.navesNivel[0];
        Assert.True(ship.sceneObject.activeSelf);
        Assert.Equal("golden_ship", ship.sprite!.name);
        Assert.NotEqual(new Color(1, 1, 1, 1), ship.color); // the scene's dim look: not collected
        Assert.True(m.calaveraDorada[0].sceneObject.activeSelf);
        Assert.False(m.textosDeaths[0].sceneObject.activeSelf);
        Assert.Equal("01:05", m.textosCronometros[0].text);
        // One minute and five seconds: 1 * 60 + 5 = 65. The other levels have empty clocks and add
        // nothing.
        Assert.Equal(65f, Private<float>(m, "tiempoTotalEnSegundos"));
        Assert.Equal("01:05", Private<string>(m, "tiempoTotal"));
        Assert.Contains(m.host.log.Entries, e => e.message == "sisa");
    }

    [Fact]
    public void Deaths_show_as_a_number_a_golden_ship_lights_up_and_level_five_opens_level_six_only()
    {
        // Seven levels are completed, the second with half a death and the only golden ship. That
        // covers the number, the skull and the lit ship in one menu.
        WriteSave([Done("01:00", 12), Done("01:00", 0.5f, ship: true), Done("01:00"), Done("01:00"), Done("01:00"),
            Done("01:00"), Done("01:00")], 1);
        var m = OpenMenu();
        // Levels 6 and 7 are completed in the file too, but the menu reads levels 1 to 5 only.
        Assert.Equal([1, 2, 3, 4, 5, 6], Open(m));
        Assert.Equal("12", m.textosDeaths[0].text);
        Assert.True(m.textosDeaths[0].sceneObject.activeSelf);
        Assert.False(m.calaveraDorada[0].sceneObject.activeSelf);
        // Fewer than one death counts as none.
        Assert.True(m.calaveraDorada[1].sceneObject.activeSelf);
        Assert.Equal((new Color(1, 1, 1, 1), "golden_ship"), (m.navesNivel[1].color, m.navesNivel[1].sprite!.name));
        // Level 2 stores 0.5, yet the total stays at 12 and not 12.5: a part of a death is left
        // out of the sum as well.
        Assert.Equal(12f, Private<float>(m, "deathsTotal"));
    }

    /// <summary>
    /// The limit is 420 seconds, inclusive: 60 + 60 + 60 + 120 + 120 = 420 earns it and 421 does
    /// not. Five empty clocks add up to 0 and earn nothing, so a total of zero is not taken for a
    /// fast run. In the last row the malformed clock is skipped and the 30 seconds left still earn
    /// it.
    /// </summary>
    public static TheoryData<string[], bool, string> TimeCases => new()
    {
        { ["01:00", "01:00", "01:00", "02:00", "02:00"], true, "Completed 07:00" },
        { ["01:00", "01:00", "01:00", "02:00", "02:01"], false, "finish the game in 7 minutes" },
        { ["", "", "", "", ""], false, "finish the game in 7 minutes" },
        { ["00:30", "", "ab:cd", "", ""], true, "Completed 00:30" },
    };

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void The_time_achievement_needs_level_five_and_at_most_seven_minutes_in_total(string[] clocks, bool earned, string text)
    {
        // Done marks all five levels as completed, so only the clocks decide between the rows.
        WriteSave(clocks.Select(c => Done(c)).ToList(), 0);
        var m = OpenMenu();
        Assert.Equal(earned, m.logro1Completado);
        Assert.Equal(text, m.textosLogros[0].text);
        Assert.Equal(earned ? "achievement_clock" : "icon_clock", m.imageLogro10Segundos!.sprite!.name);
    }

    /// <summary>
    /// One death in level 3 is enough to lose it, and with four levels done it stays locked even
    /// though every death count is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, true)]
    [InlineData(1f, 5, false)]
    [InlineData(0f, 4, false)]
    public void The_no_deaths_achievement_counts_levels_one_to_five_once_level_five_is_done(float deathsInLevel3, int levelsDone, bool earned)
    {
        var levels = new List<(float, string, bool, bool)>();
        // Levels above levelsDone keep their clock and deaths but are not completed, so 4 leaves
        // just level 5 open.
        for (int n = 1; n <= 5; n++) levels.Add((n == 3 ? deathsInLevel3 : 0f, "01:00", n <= levelsDone, false));
        levels.Add((40f, "", true, false)); // deaths of level 6 are never looked at
        WriteSave(levels, 0);
        var m = OpenMenu();
        Assert.Equal(earned, m.logro3Completado);
        Assert.Equal(earned ? "Completed" : "complete the levels without dying a single time", m.textosLogros[2].text);
    }

    [Theory]
    [InlineData(4, "4/5", false)]
    [InlineData(5, "5/5", true)]
    [InlineData(7, "7/5", true)]
    public void The_golden_ship_counter_and_achievement(int naves, string counter, bool earned)
    {
        // The list of levels is empty, so the counter and the achievement rest on the stored ship
        // count alone, not on the ship flags of the levels. Seven shows as "7/5": the count is not
        // capped, and five or more earns.
        WriteSave([], naves);
        var m = OpenMenu();
        Assert.Equal(counter, m.textoNivelBloqueadoNaves!.text);
        Assert.Equal(earned, m.logro2Completado);
        Assert.Equal(earned ? "lock_gold" : "lock", m.imageNivelBloqueadoOro!.sprite!.name);
        Assert.Equal(earned ? "Completed" : "collect the golden UFO ships", m.textosLogros[1].text);
    }

    /// <summary>
    /// "3:7" is 3 * 60 + 7 = 187 and comes out padded as "03:07". Of "01:02:03" only the first two
    /// parts count, as minutes and seconds: 62. Minutes do not roll over into hours, so 7200
    /// seconds read "120:00". A clock with letters, without a colon or with far too many minutes
    /// adds 0.
    /// </summary>
    [Theory]
    [InlineData("3:7", 187f, "03:07", false)]
    [InlineData("01:02:03", 62f, "01:02", false)]
    [InlineData("ab:cd", 0f, "00:00", true)]
    [InlineData("1500", 0f, "00:00", true)]
    [InlineData("99999999:00", 0f, "00:00", true)]
    [InlineData("120:00", 7200f, "120:00", false)]
    public void Level_clocks_add_up_and_a_malformed_one_is_logged_and_left_out(string clock, float seconds, string total, bool logged)
    {
        WriteSave([Done(clock)], 0);
        var m = OpenMenu();
        Assert.Equal(seconds, Private<float>(m, "tiempoTotalEnSegundos"));
        Assert.Equal(total, Private<string>(m, "tiempoTotal"));
        Assert.Equal(clock, m.textosCronometros[0].text); // shown as stored
        // Compares both ways: a malformed clock must leave this error in the log, and a readable
        // one must not.
        Assert.Equal(logged, m.host.log.Entries.Any(e => e.level == LogLevel.Error && e.message == "Formato de tiempo inválido: " + clock));
    }

    [Fact]
    public void All_three_achievements_turn_the_title_golden_and_start_the_sparkle_in_spanish()
    {
        // The clocks are 65 + 70 + 80 + 90 + 75 = 380 seconds, or 06:20, under the seven minutes.
        // No deaths and a ship count of 5 bring in the other two achievements.
        WriteSave([Done("01:05", ship: true), Done("01:10", ship: true), Done("01:20", ship: true), Done("01:30", ship: true), Done("01:15", ship: true)], 5);
        var m = OpenMenu(p => p.SetString("IdiomaSeleccionado", "Español"));
        Assert.True(m.logro1Completado && m.logro2Completado && m.logro3Completado);
        Assert.Equal(["Completado 06:20", "Completado", "Completado"], m.textosLogros.Select(l => l.text));
        Assert.Equal(("title_saucer_gold", "title_hop_gold"), (m.ufo!.sprite!.name, m.pixel!.sprite!.name));
        Assert.True(m.particulasBrilloTitulo!.isPlaying);
    }
}
