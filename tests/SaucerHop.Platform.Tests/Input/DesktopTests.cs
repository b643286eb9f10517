/*
 * Exercises the desktop side without opening a window: the raylib key table, icon pixels, muted
 * audio, settings values and the host menu. The menu tests load a small scene through TestHost,
 * open a page or report lost focus, and then, where keys are needed, feed one press per Step
 * through Scripted. What they compare is the focused row, the page, the paused flag and the
 * current scene. While a menu page is open a Step still counts as a step, but no game frame runs.
 */
using Raylib_cs;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

/// <summary>The desktop layer's pieces that need no window: the key map, the icon, the host menu, muting.</summary>
public sealed class DesktopTests
{
    [Fact]
    public void Every_key_a_player_can_bind_comes_from_exactly_one_raylib_key()
    {
        var codes = RaylibBackend.KeyMap.Select(m => m.code).ToList();
        var all = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();
        // Comparing sorted lists catches a missing key and a doubled one alike. The distinct count
        // below covers the raylib side, and the two sample pairs pin down actual matches, which
        // neither check would notice being swapped.
        Assert.Equal(all.OrderBy(k => k), codes.OrderBy(k => k));
        Assert.Equal(RaylibBackend.KeyMap.Length, RaylibBackend.KeyMap.Select(m => m.key).Distinct().Count());
        Assert.Contains((KeyCode.Alpha1, KeyboardKey.One), RaylibBackend.KeyMap);
        Assert.Contains((KeyCode.F5, KeyboardKey.F5), RaylibBackend.KeyMap);
    }

    [Fact]
    public void The_icon_is_the_sprite_centred_and_scaled_by_whole_steps()
    {
        // 4 wide, 2 high, into 16: scale 4, 4 rows of margin above and below.
        var red = new Color(1, 0, 0, 1);
        var clear = new Color(0, 0, 0, 0);
        // Pixels run row by row from the top, so the first entry is the top-left corner and the
        // last the bottom-right.
        var sprite = new Sprite("s", 4, 2, [red, clear, clear, clear, clear, clear, clear, red]);
        // The result holds four bytes per pixel with alpha last. Pixel (0, 4) starts at byte (4 *
        // 16 + 0) * 4 = 256, which is its red value.
        var px = IconImage.Rgba(sprite, 16);
        byte Alpha(int x, int y) => px[(y * 16 + x) * 4 + 3];
        Assert.Equal(255, px[(4 * 16 + 0) * 4]);       // top-left source pixel fills (0..3, 4..7)
        Assert.Equal(255, Alpha(3, 7));
        Assert.Equal(0, Alpha(4, 4));
        Assert.Equal(0, Alpha(0, 3));                   // margin
        Assert.Equal(255, Alpha(15, 11));               // bottom-right source pixel
        Assert.Equal(0, Alpha(15, 12));
    }

    [Fact]
    public void Muting_at_start_never_opens_the_sound_card()
    {
        using var t = new TestHost();
        // False reports that raylib audio was not taken up; the host keeps its silent device, with
        // the muted flag set.
        Assert.False(t.host.UseRaylibAudio(mute: true));
        Assert.IsType<NullAudioDevice>(t.host.audio);
        Assert.True(t.host.audio.muted);
    }

    [Fact]
    public void The_settings_page_opened_over_a_menu_closes_with_Escape_and_runs_no_frame_meanwhile()
    {
        var script = new Scripted();
        using var t = TestHost.With(s => s.CreateObject("o"));
        t.host.menu.OpenSettings();
        Assert.True(t.host.paused);
        Assert.Equal(HostMenuPage.Settings, t.host.menu.page);
        script.key = KeyCode.DownArrow;
        t.host.Step(script);
        Assert.Equal("settings.master", t.host.menu.focusedRow);
        script.key = KeyCode.Escape;
        t.host.Step(script);
        Assert.False(t.host.paused);
        // Loading the scene ran no frame and both steps went to the menu, the closing one
        // included, so frameCount is still 0 while stepCount is 2.
        Assert.Equal(0, t.host.time.frameCount);
        Assert.Equal(2, t.host.stepCount);
        t.host.Step();
        Assert.Equal(1, t.host.time.frameCount);
    }

    /// <summary>The host menu reads the same navigation keys as the game's menus.</summary>
    [Theory]
    [InlineData("Tab", "settings.master", HostMenuPage.Settings)]
    [InlineData("Tab Tab Shift+Tab", "settings.master", HostMenuPage.Settings)]
    [InlineData("Shift+Tab", "menu.back", HostMenuPage.Settings)]
    [InlineData("UpArrow UpArrow KeypadEnter", "controls.HopLeft", HostMenuPage.Controls)]
    public void The_settings_page_moves_and_presses_with_the_menus_keys(string presses, string focused, HostMenuPage page)
    {
        var script = new Scripted();
        using var t = TestHost.With(s => s.CreateObject("o"));
        t.host.menu.OpenSettings();
        // One press per Step, so focus moves a row at a time. Going backwards from the freshly
        // opened page lands on menu.back, and two steps up reach the row whose Enter opens the
        // Controls page.
        foreach (var press in presses.Split(' '))
        {
            script.shift = press.StartsWith("Shift+", StringComparison.Ordinal);
            // "Shift+" is six characters long, so press[6..] leaves the bare key name. Enum.Parse
            // throws on a misspelt name, which fails the test row at once.
            script.key = Enum.Parse<KeyCode>(script.shift ? press[6..] : press);
            t.host.Step(script);
        }
        Assert.Equal((focused, page), (t.host.menu.focusedRow, t.host.menu.page));
    }

    [Fact]
    public void Volumes_step_in_tenths_between_0_and_1_and_the_language_cycles_as_the_menu_button_does()
    {
        using var t = new TestHost();
        var s = t.host.settings;
        Assert.Equal((1f, 1f, true, false, "Inglés"), (s.effectsVolume, s.masterVolume, s.screenShake, s.fullscreen, s.language));
        // An out-of-range volume is clamped when set, so 7 reads back as 1.
        s.masterVolume = 7f;
        Assert.Equal(1f, s.masterVolume);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { s.NextLanguage(); seen.Add(s.language); }
        Assert.Equal(["Español", "Italiano", "Portugués", "Inglés"], seen);
        // A language outside the list is accepted as it is, and the next step then leads to
        // Español, just as it does from Inglés.
        s.language = "Klingon";
        s.NextLanguage();
        Assert.Equal("Español", s.language);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_only_where_the_game_allows_pausing()
    {
        using var t = TestHost.With(s => s.CreateObject("o"));
        t.host.menu.FocusLost();
        Assert.False(t.host.paused);
        // Until the game supplies this predicate, losing focus does not pause. It receives the
        // current scene, so pausing can be allowed per scene.
        t.host.menu.canPause = scene => scene.name == "Test";
        t.host.menu.FocusLost();
        Assert.True(t.host.paused);
        Assert.Equal(HostMenuPage.Pause, t.host.menu.page);
    }

    [Theory]
    [InlineData(null, "Test")]          // the engine knows no menu scene of its own
    [InlineData("Portada", "Portada")]
    public void The_pause_pages_menu_button_goes_to_the_scene_the_game_names(string? menuScene, string after)
    {
        using var t = new TestHost(new CodeScenes().Add("Test", s => s.CreateObject("o")).Add("Portada", s => s.CreateObject("p")));
        t.host.scenes.LoadNow("Test");
        t.host.menu.canPause = _ => true;
        t.host.menu.menuScene = menuScene;
        t.host.menu.Pause();
        var input = new Scripted();
        // Resume, Restart level, Options, Main menu: three steps down, then Enter.
        foreach (var k in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return })
        {
            input.key = k;
            t.host.Step(input);
        }
        // The key was cleared by the last Fill, so this step presses nothing; it gives a requested
        // scene change time to take effect before the name is read.
        t.host.Step(input);
        Assert.False(t.host.paused);
        Assert.Equal(after, t.scene.name);
        Assert.Equal(menuScene == null, t.host.log.Entries.Any(e => e.level == LogLevel.Warning && e.message.Contains("no menu scene")));
    }

    /// <summary>
    /// Plays one key press per assignment: Fill clears key after sending it, so a test must set it
    /// again before each Step that should press something. Shift instead stays as set and is sent
    /// as held only, never as a press.
    /// </summary>
    sealed class Scripted : IInputSource
    {
        public KeyCode key;
        public bool shift;
        public void Fill(InputSnapshot input, GameHost host)
        {
            input.SetKey(KeyCode.LeftShift, held: shift, pressed: false, released: false);
            if (key != KeyCode.None) input.SetKey(key, held: true, pressed: true, released: false);
            key = KeyCode.None;
        }
    }
}
