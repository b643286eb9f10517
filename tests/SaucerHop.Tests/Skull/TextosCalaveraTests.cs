/*
 * Drives the TextosCalavera component frame by frame and checks when its speech box opens and
 * closes, what it says and how its face changes. Most tests go through Start, which loads "Nivel
 * 1", sets the language and the death count and runs one frame; they then change the count or call
 * hooks by hand and read the box through the Skull wrapper. The last two write a prefs file, let
 * Simulate run a scene and read the recorded values by frame. Times are exact frame counts, so a
 * welcome one frame late fails.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Skull;

/// <summary>The skull in "Nivel 1"'s HUD: its welcome at 3 s, its mockery at every seventh death, its languages.</summary>
public sealed class TextosCalaveraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own game
    /// and Dispose ends it.
    /// </summary>
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const int Second = 60;

    sealed class Skull
    {
        public readonly GameHost host;
        public readonly TextosCalavera calavera;
        public readonly Nave nave;
        public Skull(GameHost host)
        {
            this.host = host;
            calavera = host.scenes.activeScene!.FindObjectOfType<TextosCalavera>()!;
            nave = host.scenes.activeScene!.FindWithTag("Player")!.GetComponent<Nave>()!;
        }
        public bool Showing => calavera.cuadroTextos!.activeSelf;
        public string Text => calavera.textoDeFrases!.text;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }
    }

    /// <summary>"Nivel 1" at its first frame; <paramref name="idioma"/> null leaves the language unset.</summary>
    Skull Start(string? idioma = "Inglés", float deaths = 0f)
    {
        var host = game.Start("Nivel 1");
        // Language and deaths are set between loading the scene and its first Step, so that frame
        // already sees them.
        if (idioma != null) host.prefs.SetString("IdiomaSeleccionado", idioma);
        var skull = new Skull(host);
        skull.nave.deaths = deaths;   // as if the save file held this count
        // Runs the first frame here, so callers count from its end: the welcome opens on their
        // 180th step.
        skull.Step();
        return skull;
    }

    /// <summary>
    /// An unknown language ("Klingon") and an unset one must both give the English phrases.
    /// </summary>
    [Theory]
    [InlineData("Español", "Modo serio: DESACTIVADO (porque la vida ya es aburrida)", "7 muertes... y contando", "Próximo intento: año 2045")]
    [InlineData("Italiano", "Modalità serietà: DISATTIVATA (perché la vita è già noiosa)", "7 morti... e continua", "Prossimo tentativo: anno 2045")]
    [InlineData("Portugués", "Modo sério: DESATIVADO (porque a vida já é chata)", "7 mortes... e contando", "Próxima tentativa: ano 2045")]
    [InlineData("Inglés", "Serious mode: DEACTIVATED (because life's already boring enough)", "7 deaths... and counting", "See you next respawn... in 2045")]
    [InlineData("Klingon", "Serious mode: DEACTIVATED (because life's already boring enough)", "7 deaths... and counting", "See you next respawn... in 2045")]
    [InlineData(null, "Serious mode: DEACTIVATED (because life's already boring enough)", "7 deaths... and counting", "See you next respawn... in 2045")]
    public void The_phrases_come_in_the_stored_language_in_table_order(string? idioma, string welcome0, string mock5, string mock29)
    {
        var skull = Start(idioma);

        Assert.Equal(10, skull.calavera.frasesDeBienvenida.Count);
        Assert.Equal(30, skull.calavera.frasesDeBurla.Count);
        // Positions 0, 5 and 29 pin the order of the lists, 29 being the last mockery.
        Assert.Equal(welcome0, skull.calavera.frasesDeBienvenida[0]);
        Assert.Equal(mock5, skull.calavera.frasesDeBurla[5]);
        Assert.Equal(mock29, skull.calavera.frasesDeBurla[29]);
        // The table's keys look like skull.burla5, so this catches a key left in place of its
        // phrase.
        Assert.All(skull.calavera.frasesDeBurla, f => Assert.DoesNotContain("skull.", f));
    }

    [Fact]
    public void The_welcome_shows_at_three_seconds_for_five_with_one_hop_and_the_voice()
    {
        var skull = Start("Español");
        var image = skull.calavera.imagenCalavera!;
        var rest = image.anchoredPosition;
        var voice = skull.calavera.audioSource!;

        // After 179 steps the box is still shut; the next one, the 180th, opens it.
        skull.Step(3 * Second - 1);
        Assert.False(skull.Showing);
        skull.Step();
        Assert.True(skull.Showing);
        Assert.Contains(skull.Text, skull.calavera.frasesDeBienvenida);
        Assert.True(voice.isPlaying);
        Assert.Equal(rest + new Vector2(0f, 20f), image.anchoredPosition);

        // The hop lasts a fifth of a second: 12 frames after the image rose by 20 it is back at
        // rest.
        skull.Step(Second / 5);
        Assert.Equal(rest, image.anchoredPosition);

        // 12 steps of the five seconds are spent, so 300 - 12 - 1 = 287 more reach the last frame
        // with the box up, and one more closes it.
        skull.Step(5 * Second - Second / 5 - 1);
        Assert.True(skull.Showing);
        skull.Step();
        Assert.False(skull.Showing);
        Assert.False(skull.calavera.mensajeEnProgreso);
    }

    [Fact]
    public void The_ship_inside_the_skulls_zone_at_three_seconds_silences_the_welcome_for_good()
    {
        var skull = Start();
        // Calling the hook directly spares moving the ship; the four seconds that follow span the
        // welcome's moment at three.
        Hooks.TriggerEnter(skull.calavera, skull.nave.GetComponent<BoxCollider2D>()!);
        skull.Step(4 * Second);
        Hooks.TriggerExit(skull.calavera, skull.nave.GetComponent<BoxCollider2D>()!);
        // Leaving the zone must not bring a late welcome, so the text is still empty ten seconds
        // on.
        skull.Step(10 * Second);
        Assert.False(skull.Showing);
        Assert.Equal("", skull.Text);
    }

    /// <summary>Runs frames and counts how often the speech box comes up.</summary>
    static int Shows(Skull skull, int frames)
    {
        int shows = 0;
        for (int i = 0; i < frames; i++)
        {
            // Only a change from hidden to shown counts, so a box already up when the call starts
            // adds nothing.
            bool before = skull.Showing;
            skull.Step();
            if (!before && skull.Showing) shows++;
        }
        return shows;
    }

    /// <summary>
    /// With 7, 8, 14 the box opens at 7, 8 re-arms it and 14 opens it again, giving 2. Start's own
    /// frame runs with a count of 0, also a multiple of seven, yet it must not mock, as the empty
    /// text of the last case shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7f, 8f, 14f }, 2)]
    [InlineData(new[] { 6f, 7f, 8f, 9f }, 1)]
    [InlineData(new[] { 7f, 8f, 14f, 15f, 21f }, 3)]
    [InlineData(new[] { 7f, 14f }, 1)]     // re-armed only by a count that is not a multiple
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, 0)]
    public void Mockeries_come_at_every_multiple_of_seven_and_only_once_each(float[] counts, int mockeries)
    {
        var skull = Start();
        skull.calavera.CancelInvoke();    // no welcome in the way
        int shows = 0;
        foreach (var count in counts)
        {
            skull.nave.deaths = count;
            // The box is shut again before the next count is set, so a new mockery can be seen as
            // a new opening.
            shows += Shows(skull, 6 * Second);    // longer than a phrase
        }
        Assert.Equal(mockeries, shows);
        if (mockeries > 0) Assert.Contains(skull.Text, skull.calavera.frasesDeBurla);
        else Assert.Equal("", skull.Text);
    }

    [Fact]
    public void A_stored_count_of_fourteen_mocks_on_the_first_frame_and_the_welcome_is_skipped()
    {
        var skull = Start(deaths: 14f);
        Assert.True(skull.Showing);
        var mockery = skull.Text;
        Assert.Contains(mockery, skull.calavera.frasesDeBurla);

        // 181 steps go past the welcome's moment at step 180; no new opening and an unchanged text
        // show that it never replaced the mockery.
        Assert.Equal(0, Shows(skull, 3 * Second + 1));
        Assert.Equal(mockery, skull.Text);
        skull.Step(2 * Second);
        Assert.False(skull.Showing);
        Assert.Equal(0, Shows(skull, 5 * Second));
    }

    [Theory]
    [InlineData(false, 1)]   // the mockery waits for the welcome to end
    [InlineData(true, 0)]    // an eighth death before that cancels it
    public void The_seventh_death_during_the_welcome_mocks_once_the_welcome_ends_unless_another_death_came(bool eighth, int mockeries)
    {
        var skull = Start();
        skull.Step(3 * Second);
        Assert.True(skull.Showing);
        var welcome = skull.Text;

        // The count reaches 7 while the welcome is up, and the mockery must not overwrite its
        // text.
        skull.nave.deaths = 7f;
        skull.Step(Second);
        Assert.Equal(welcome, skull.Text);
        if (eighth) skull.nave.deaths = 8f;

        // 60 + 240 = 300 steps since the welcome opened, its full length, so the box is shut when
        // Shows starts and a mockery has two frames to open it.
        skull.Step(4 * Second);    // the welcome has just ended
        int shows = Shows(skull, 2);
        Assert.Equal(mockeries, shows);
        if (mockeries > 0) Assert.Contains(skull.Text, skull.calavera.frasesDeBurla);
    }

    [Fact]
    public void A_crash_in_nivel_1_makes_the_skull_angry()
    {
        var skull = Start();
        // Calls the crash directly instead of flying the ship into the ground; one frame later
        // both the animator's state and the image's sprite must have changed.
        skull.nave.ChocaSuelo();
        skull.Step();
        var face = skull.calavera.GetComponent<Animator>()!;
        Assert.Equal("CalaveraEnojada", face.currentState);
        Assert.Equal("skull_angry", skull.calavera.imagenCalavera!.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void In_the_skull_room_the_welcome_and_the_fourteenth_death_show_in_the_stored_language_and_the_seventh_is_dropped()
    {
        Directory.CreateDirectory(game.dataFolder);
        // The language goes to disk before Simulate runs, since the test holds no host whose prefs
        // it could set.
        File.WriteAllText(Path.Combine(game.dataFolder, "prefs.json"), """{ "IdiomaSeleccionado": { "text": "Portugués" } }""");
        var run = game.Simulate("Prueba Calavera", 600, "", "Nave/Nave.deaths,HUD/Calavera/Cuadro.active,HUD/Calavera/Cuadro/Texto.text");

        var table = game.content.texts;
        // Looking the phrases up under "pt" ties the stored name "Portugués" to that column of the
        // table.
        var welcomes = Enumerable.Range(0, 10).Select(i => table.Get($"skull.bienvenida{i}", "pt")).ToList();
        var mockeries = Enumerable.Range(0, 30).Select(i => table.Get($"skull.burla{i}", "pt")).ToList();
        var shown = run.Changes("HUD/Calavera/Cuadro.active").Where(c => c.value == "true").Select(c => c.frame).ToList();
        string TextAt(int frame) => run.frames[frame].GetProperty("HUD/Calavera/Cuadro/Texto.text").GetString()!;
        float DeathsAt(int frame) => run.frames[frame].GetProperty("Nave/Nave.deaths").GetSingle();

        Assert.Equal(2, shown.Count);
        Assert.Equal(3 * 60 + 1, shown[0]);                  // 3 s after the first frame's set-up
        Assert.Contains(TextAt(shown[0]), welcomes);
        Assert.Equal(14f, DeathsAt(shown[1]));               // 7 came during the welcome, 8 before it ended
        Assert.Contains(TextAt(shown[1]), mockeries);
    }

    [Fact]
    public void In_nivel_1_the_welcome_comes_at_three_seconds_and_the_seventh_crash_mocks_in_the_stored_language()
    {
        Directory.CreateDirectory(game.dataFolder);
        File.WriteAllText(Path.Combine(game.dataFolder, "prefs.json"), """{ "IdiomaSeleccionado": { "text": "Español" } }""");
        var script = File.ReadAllText(ShippedGame.ScriptPath("nivel1-crashes.txt"));
        var run = game.Simulate("Nivel 1", 2100, script, "Nave/Nave.deaths,HUD/Calavera/Cuadro.active,HUD/Calavera/Cuadro/Texto.text,HUD/Calavera/Animator.currentState");

        var table = game.content.texts;
        var shown = run.Changes("HUD/Calavera/Cuadro.active").Where(c => c.value == "true").Select(c => c.frame).ToList();
        var deaths = run.Changes("Nave/Nave.deaths");
        string TextAt(int frame) => run.frames[frame].GetProperty("HUD/Calavera/Cuadro/Texto.text").GetString()!;

        Assert.Equal(2, shown.Count);
        Assert.Equal(3 * 60 + 1, shown[0]);
        Assert.Contains(TextAt(shown[0]), Enumerable.Range(0, 10).Select(i => table.Get($"skull.bienvenida{i}", "es")));
        // Single also demands that the count changes to 7 exactly once in the run.
        Assert.Equal(deaths.Single(d => d.value == "7").frame, shown[1]);     // the crash's own frame
        Assert.Contains(TextAt(shown[1]), Enumerable.Range(0, 30).Select(i => table.Get($"skull.burla{i}", "es")));
        // The first recorded value is left out; at each later change of the count the face must be
        // angry in that same frame.
        Assert.All(deaths.Skip(1), d => Assert.Equal("CalaveraEnojada", run.frames[d.frame].GetProperty("HUD/Calavera/Animator.currentState").GetString()));
    }
}
