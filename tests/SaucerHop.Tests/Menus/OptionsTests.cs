/*
 * Calls the methods behind the menu's buttons on the shipped scene and checks the panels, labels,
 * preferences, save file and scene that result. OpenMenu prepares the preferences, loads "Menu"
 * and keeps the host in a field, which Steps and the Menu property then use. Actions that wait for
 * the transition need frames to pass, so those tests step the host and look just before and just
 * after the change. A reload builds a new manager, so a reference taken earlier goes stale.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Menus;

/// <summary>The menu's buttons on the shipped scene: panels, language, deletion of progress, the social link and level 1.</summary>
public sealed class OptionsTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Set by OpenMenu, which each test has to call before it uses Steps or Menu. A second call
    /// replaces it.
    /// </summary>
    GameHost host = null!;

    /// <summary>
    /// Both kinds of preferences go in before the load, since the menu picks its language and state
    /// while it starts.
    /// </summary>
    UIManager OpenMenu(string? language = null, Action<PreferenceStore>? prefs = null)
    {
        host = game.Host();
        if (language != null) host.prefs.SetString("IdiomaSeleccionado", language);
        prefs?.Invoke(host.prefs);
        host.scenes.LoadNow("Menu");
        host.Step();
        return Menu;
    }

    /// <summary>
    /// Looked up again on each read, so after a reload it gives the new scene's manager and not the
    /// old one.
    /// </summary>
    UIManager Menu => host.scene.FindObjectOfType<UIManager>()!;

    void Steps(int n) { for (int i = 0; i < n; i++) host.Step(); }

    /// <summary>
    /// The order matters to the callers: index 0 is the levels label, 6 the language name and 10
    /// the "yes" button.
    /// </summary>
    static string[] Labels(UIManager m) =>
    [
        m.niveles!.text, m.logros!.text, m.opciones!.text, m.borrar!.text, m.borrarProgreso!.text, m.cambiarIdioma!.text,
        m.idioma!.text, m.panelOpcionesTexto!.text, m.panelLogrosTexto!.text, m.panelNivelesTexto!.text, m.si!.text, m.no!.text,
        m.textosLogros[0].text, m.textosLogros[1].text, m.textosLogros[2].text,
    ];

    // The stored value after each press from English, and a few of the labels that go with it.
    public static TheoryData<int, string, string, string, string> Cycle => new()
    {
        { 0, "Inglés", "levels", "english", "yes" },
        { 1, "Español", "niveles", "español", "Sí" },
        { 2, "Italiano", "livelli", "italiano", "Sí" },
        { 3, "Portugués", "níveis", "português", "Sim" },
        { 4, "Inglés", "levels", "english", "yes" },
    };

    [Theory]
    [MemberData(nameof(Cycle))]
    public void The_language_button_cycles_the_four_languages_stores_the_value_and_relabels_everything(
        int presses, string stored, string levels, string language, string yes)
    {
        var m = OpenMenu();
        for (int i = 0; i < presses; i++) m.CambiarIdioma();
        // Without a press nothing is written: the menu shows English while the preference still
        // reads as empty. The stored name in row 0 is therefore not compared.
        Assert.Equal(presses == 0 ? "" : stored, host.prefs.GetString("IdiomaSeleccionado"));
        var labels = Labels(m);
        Assert.Equal((levels, language, yes), (labels[0], labels[6], labels[10]));
        Assert.DoesNotContain(labels, string.IsNullOrEmpty);

        // The menu built again from the stored language shows exactly the same fifteen texts.
        host.scenes.LoadNow("Menu");
        host.Step();
        // Comparing the whole list catches a label that is set on a press but forgotten at
        // startup, or the other way round.
        Assert.Equal(labels, Labels(Menu));
    }

    [Fact]
    public void An_unknown_stored_language_reads_as_english_and_the_next_press_stores_spanish()
    {
        var m = OpenMenu("Klingon");
        Assert.Equal("levels", m.niveles!.text);
        // The unknown name counts as English, so the press moves on to the language after English
        // in the cycle.
        m.CambiarIdioma();
        Assert.Equal("Español", host.prefs.GetString("IdiomaSeleccionado"));
        Assert.Equal("niveles", m.niveles.text);
    }

    [Fact]
    public void Changing_the_language_puts_the_descriptions_back_over_earned_achievements()
    {
        var m = OpenMenu();
        m.TraduccionCompletado(1);
        Assert.Equal("Completed", m.textosLogros[1].text);
        // The change writes all descriptions afresh, including over an earned one, so "completed"
        // has to be set again afterwards to show in the new language.
        m.CambiarIdioma();
        Assert.Equal("recoge las naves ufo doradas", m.textosLogros[1].text);
        m.TraduccionCompletado(1);
        Assert.Equal("Completado", m.textosLogros[1].text);
    }

    [Fact]
    public void Panel_buttons_show_one_panel_at_a_time_with_a_click()
    {
        var m = OpenMenu();
        Assert.Equal((true, false, false), (m.panelLevels!.activeSelf, m.panelLogros!.activeSelf, m.panelOpciones!.activeSelf));
        m.LogrosPanel();
        Assert.Equal((false, true, false), (m.panelLevels.activeSelf, m.panelLogros.activeSelf, m.panelOpciones.activeSelf));
        m.Opciones();
        Assert.Equal((false, false, true), (m.panelLevels.activeSelf, m.panelLogros.activeSelf, m.panelOpciones.activeSelf));
        m.LevelsPanel();
        Assert.Equal((true, false, false), (m.panelLevels.activeSelf, m.panelLogros.activeSelf, m.panelOpciones.activeSelf));
        var audio = m.GetComponent<AudioSource>()!;
        Assert.Equal(("click", true), (audio.clip!.name, audio.isPlaying));
    }

    [Fact]
    public void Deleting_progress_asks_first_then_resets_the_record_and_keys_but_keeps_the_language()
    {
        File.WriteAllText(game.SavePath, "{\"nivelCompletado1\": true, \"cronometro1\": \"01:05\", \"navesRecolectadas\": 3}");
        var m = OpenMenu("Italiano", p => { p.SetInt("yaSeMostroComoJugar", 1); p.SetInt("NavesRecolectadas", 3); p.SetFloat("deathsDeAd", 4); });
        // Level 1 is completed in the file, which opens level 2 and leaves level 3 shut.
        Assert.Equal([true, true, false], m.levelButtons.Take(3).Select(b => b.interactable));

        m.ClearAllData();
        Assert.Equal((false, true, true), (m.botonBorrar!.activeSelf, m.botonSi!.activeSelf, m.botonNo!.activeSelf));
        m.No();
        Assert.Equal((true, false, false), (m.botonBorrar.activeSelf, m.botonSi.activeSelf, m.botonNo.activeSelf));
        // Asking and then declining must leave the file untouched.
        Assert.Contains("\"nivelCompletado1\": true", File.ReadAllText(game.SavePath));

        m.ClearAllData();
        m.Si();
        Assert.Equal("NextLevel", m.transitionAnimator!.currentState);
        // Thirty steps make half a second here, so after 29 the old menu and its keys must still
        // be there. Two more go past the delay.
        Steps(29); // 0.5 s: not yet
        Assert.Same(m, Menu);
        Assert.True(host.prefs.HasKey("yaSeMostroComoJugar"));
        Steps(2);
        // The scene that comes back is "Menu" again, so its name cannot show a reload. A different
        // manager object does.
        Assert.NotSame(m, Menu);
        Assert.Equal("Menu", host.scene.name);
        Assert.False(host.prefs.HasKey("yaSeMostroComoJugar"));
        Assert.False(host.prefs.HasKey("NavesRecolectadas"));
        Assert.Equal("Italiano", host.prefs.GetString("IdiomaSeleccionado"));
        // Progress is removed key by key rather than by wiping the store, so this key and the
        // language outlive it.
        Assert.Equal(4f, host.prefs.GetFloat("deathsDeAd"));
        Assert.Contains("\"nivelCompletado1\": false", File.ReadAllText(game.SavePath));
        host.Step();
        Assert.Equal([1], Menu.levelButtons.Select((b, i) => (b, i)).Where(x => x.b.interactable).Select(x => x.i + 1));
        Assert.Equal("livelli", Menu.niveles!.text);
        Assert.Equal("0/5", Menu.textoNivelBloqueadoNaves!.text);
    }

    [Theory]
    [InlineData("https://saucerhop.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void The_social_button_opens_only_web_addresses(string address, bool opened)
    {
        var m = OpenMenu();
        // The address is replaced after the menu has started, so the check on it has to happen at
        // the click. The scripted browser only records what it is asked to open.
        m.tiktokEnlace = address;
        m.TikTok();
        var browser = Assert.IsType<ScriptedBrowser>(host.browser);
        Assert.Equal(opened, browser.openedAddresses.Count == 1);
    }

    [Fact]
    public void Level_one_goes_through_the_story_until_the_first_hop_then_straight_in_behind_the_transition()
    {
        // Without the "yaSeMostroComoJugar" key the story scene is there after a single step, with
        // no half-second wait.
        var m = OpenMenu();
        m.LoadNivel1();
        host.Step();
        Assert.Equal("Historia1", host.scene.name);

        // With the key set the same button plays the transition first: still in the menu after 29
        // steps, in the level on the 30th.
        m = OpenMenu(prefs: p => p.SetInt("yaSeMostroComoJugar", 1));
        m.LoadNivel1();
        Assert.Equal("NextLevel", m.transitionAnimator!.currentState);
        Steps(29);
        Assert.Equal("Menu", host.scene.name);
        Steps(1); // 0.5 s after the click
        Assert.Equal("Nivel 1", host.scene.name);
    }
}
