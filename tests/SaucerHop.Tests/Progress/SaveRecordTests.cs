/*
 * Checks the save record on intact data: the exact text of the file, which members a level reads
 * and writes, and what a reload, a restart or a deletion leaves. The usual path is to load a
 * scene, change the ship or the record, call one of the store's save methods, then read the file
 * through SaveText or load the scene again. The fixture looks up Store and Nave at each access, so
 * after a Load they must be read again and not kept from the scene before.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Progress;

public class SaveRecordTests
{
    /// <summary>
    /// Sets a member or two of each kind and leaves the others at their defaults. 1.5 and -2.25
    /// have fractions, so a decimal comma would show in the text.
    /// </summary>
    static Datos SmallRecord() => new()
    {
        deaths2 = 4, deaths10 = 1.5f,
        cronometro1 = "01:05",
        nivelCompletado3 = true,
        naveRecogida10 = true,
        nuevoSpawn1 = new Vector2(1.5f, -2.25f),
        navesRecolectadas = 2,
    };

    /// <summary>
    /// Spells the file out by hand and not through ATexto, so a change in the order, spacing or
    /// number format of the saved text fails the test. Members are grouped by kind, numbered 1 to
    /// 10 within each group.
    /// </summary>
    static string ExpectedSmallRecord()
    {
        var lines = new List<string> { "{" };
        for (int n = 1; n <= 10; n++) lines.Add($"  \"deaths{n}\": {(n == 2 ? "4" : n == 10 ? "1.5" : "0")},");
        for (int n = 1; n <= 10; n++) lines.Add($"  \"cronometro{n}\": \"{(n == 1 ? "01:05" : "")}\",");
        for (int n = 1; n <= 10; n++) lines.Add($"  \"nivelCompletado{n}\": {(n == 3 ? "true" : "false")},");
        for (int n = 1; n <= 10; n++) lines.Add($"  \"naveRecogida{n}\": {(n == 10 ? "true" : "false")},");
        for (int n = 1; n <= 10; n++)
        {
            lines.Add($"  \"nuevoSpawn{n}\": {{");
            lines.Add(n == 1 ? "    \"x\": 1.5," : "    \"x\": 0,");
            lines.Add(n == 1 ? "    \"y\": -2.25" : "    \"y\": 0");
            lines.Add("  },");
        }
        // The last member takes no comma.
        lines.Add("  \"navesRecolectadas\": 2");
        lines.Add("}");
        // Lines are joined by a bare line feed on every platform, with none after the closing
        // brace.
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Spanish, Italian and Brazilian Portuguese write 1.5 as 1,5, which would not be a JSON
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("es-ES")]
    [InlineData("it-IT")]
    [InlineData("pt-BR")]
    public void The_file_lists_every_member_in_order_with_invariant_numbers(string culture)
    {
        using var _ = new CultureScope(culture);
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        f.Store.datos = SmallRecord();
        f.Store.Guardar();
        Assert.Equal(ExpectedSmallRecord(), f.SaveText());
        Assert.Contains("Datos guardados en: " + f.SavePath, f.Logged(LogLevel.Info));
    }

    [Fact]
    public void A_record_survives_a_restart_whole()
    {
        using var _ = new CultureScope("es-ES");
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        var d = SmallRecord();
        // -0.1 and 3.3333333 have no exact binary form, so they come back equal only if the text
        // keeps enough digits to identify the float.
        d.deaths7 = 123456.5f; d.cronometro9 = "59:59"; d.nuevoSpawn10 = new Vector2(-0.1f, 3.3333333f);
        f.Store.datos = d;
        f.Store.Guardar();

        // Drops the old host and the record in its memory, so the next load depends on the disk.
        // No flush comes first: the save must have been written once the old host is disposed.
        f.Restart();
        f.Load("Nivel 1");
        Assert.Equal(ControladorDatosJuego.ATexto(d), ControladorDatosJuego.ATexto(f.Store.datos));
        Assert.Equal(new Vector2(-0.1f, 3.3333333f), f.Store.datos.nuevoSpawn10);
        Assert.Empty(f.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_save_writes_every_member_as_it_was_at_the_save()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        var d = new Datos();
        int n = 1;
        // Fills the fields by reflection, so a new member is covered without changing the test.
        // Values follow the counter: at 12 a float gets 12.5, an int 12, a bool true, a string
        // "12:00" and a point (12, -12). A field of another type would be handed a Vector2 and
        // make SetValue throw.
        foreach (var field in typeof(Datos).GetFields())
        {
            object value = field.FieldType == typeof(float) ? n + 0.5f : field.FieldType == typeof(int) ? n
                : field.FieldType == typeof(bool) ? n % 2 == 0 : field.FieldType == typeof(string) ? $"{n:00}:00" : new Vector2(n, -n);
            field.SetValue(d, value);
            n++;
        }
        var expected = ControladorDatosJuego.ATexto(d);
        f.Store.datos = d;
        // The values have to be captured during this call, because the write itself may still be
        // pending when d changes below.
        f.Store.Guardar();
        // Changes after the save are not in the file until the next one.
        d.deaths1 = 99;
        d.cronometro1 = "99:99";
        Assert.Equal(expected, f.SaveText());
    }

    [Fact]
    public void First_start_writes_a_new_record()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        Assert.Contains("No existe archivo, creando nuevo.", f.Logged(LogLevel.Info));
        Assert.Equal(ControladorDatosJuego.ATexto(new Datos()), f.SaveText());
        // A new record has empty clocks, unlike the "00:00" that deleting progress leaves.
        Assert.Equal("", new Datos().cronometro1);
    }

    /// <summary>
    /// The slot is the whole part of the level minus one, for levels from 1 up to but not including
    /// 11: 3.7 gives 3, then slot 2. Anything else gives -1, including NaN, the infinities and 3e9,
    /// which does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.99f, -1)]
    [InlineData(1f, 0)]
    [InlineData(3.7f, 2)]
    [InlineData(10f, 9)]
    [InlineData(10.99f, 9)]
    [InlineData(11f, -1)]
    [InlineData(-0.5f, -1)]
    [InlineData(float.NaN, -1)]
    [InlineData(float.PositiveInfinity, -1)]
    [InlineData(float.NegativeInfinity, -1)]
    [InlineData(3e9f, -1)]
    public void Level_slot_rule(float nivel, int slot) => Assert.Equal(slot, ControladorDatosJuego.SlotDeNivel(nivel));

    [Fact]
    public void The_current_level_is_set_before_any_set_up_outlives_a_scene_without_a_store_and_belongs_to_its_host()
    {
        using var a = new LevelFixture();
        using var b = new LevelFixture();
        NaveBot bot = null!;
        // The golden ship comes before the store in the scene, and still reads the level at set-up.
        a.levels.Add("Nivel 4", s =>
        {
            bot = s.CreateObject("NaveBot").AddComponent<NaveBot>();
            LevelObjects.Store(s, 4);
        });
        a.Load("Nivel 4");
        // This load falls between a's load and a's first frame, so a level shared between hosts
        // would give the bot 7 instead of 4.
        b.Level("Nivel 7", 7).Load("Nivel 7");
        a.Frames(1);
        Assert.Equal(4f, bot.nivelActual);

        // The fixture registers this scene empty, so no store sets a level and the 4 has to
        // remain.
        a.Load("Historia2");
        Assert.Equal((4f, 7f), (ProgramState.Of(a.host).nivelActual, ProgramState.Of(b.host).nivelActual));
    }

    [Fact]
    public void Level_3_7_writes_level_3()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 3", 3.7f).Load("Nivel 3");
        f.Nave.deaths = 5;
        f.Nave.tiempo = "00:42";
        f.Store.GuardarDatosDeaths();
        f.Store.GuardarDatosCronometros();
        f.Store.GuardarDatosNivelesCompletados();
        f.Restart();
        // Registers the scene again with a plain 3, which must find what was saved under 3.7.
        f.Level("Nivel 3", 3).Load("Nivel 3");
        var d = f.Store.datos;
        Assert.Equal((5f, "00:42", true), (d.deaths3, d.cronometro3, d.nivelCompletado3));
        Assert.Equal(5f, f.Nave.deaths);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(11f)]
    [InlineData(float.NaN)]
    public void An_invalid_level_changes_nothing(float nivel)
    {
        using var f = new LevelFixture();
        f.Level("X", nivel).Load("X");
        Assert.Contains("Nivel no válido", f.Logged(LogLevel.Warning));
        // The record as written by the load, before any change to the ship.
        var empty = f.SaveText();
        f.Nave.deaths = 9;
        // With the file gone, its return shows that a later call wrote it.
        f.DeleteSave();

        f.Store.GuardarDatosNivelesCompletados();
        Assert.Contains("Nivel no válido para guardar datos completados", f.Logged(LogLevel.Warning));
        Assert.False(f.SaveExists());

        // Unlike the call above, these two bring the file back, but with the text unchanged: the 9
        // deaths are not in it.
        f.Store.GuardarDatosDeaths();
        Assert.False(f.Store.GuardarDatosNaves());
        Assert.Equal(empty, f.SaveText());

        f.DeleteSave();
        f.Nave.tiempo = "03:21";
        f.Nave.transform.position = new Vector3(7, 8, 0);
        f.Store.GuardarDatosCronometros();
        f.Store.GuardarDatosNuevoSpawn();
        Assert.Equal(empty, f.SaveText());
    }

    [Fact]
    public void Deaths_accumulate_across_runs_and_the_last_clock_wins()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 2", 2).Load("Nivel 2");
        f.Nave.deaths = 4;
        f.Nave.tiempo = "00:30";
        f.Store.GuardarDatosDeaths();
        f.Store.GuardarDatosCronometros();

        f.Load("Nivel 2");
        Assert.Equal(4f, f.Nave.deaths);
        // The ship starts from the stored 4, so 7 is saved. Clocks are not added up: "02:00"
        // replaces "00:30".
        f.Nave.deaths += 3;
        f.Nave.tiempo = "02:00";
        f.Store.GuardarDatosDeaths();
        f.Store.GuardarDatosCronometros();

        f.Load("Nivel 2");
        Assert.Equal((7f, "02:00"), (f.Store.datos.deaths2, f.Store.datos.cronometro2));
    }

    [Fact]
    public void Without_a_ship_loading_warns_and_ship_saves_do_nothing()
    {
        using var f = new LevelFixture();
        // Level 2 is valid, so it is the missing ship alone that stops the saves.
        f.Level("Menu2", 2, withShip: false).Load("Menu2");
        Assert.Contains("No se encontró el jugador en la escena.", f.Logged(LogLevel.Warning));
        f.DeleteSave();
        f.Store.GuardarDatosDeaths();
        f.Store.GuardarDatosCronometros();
        f.Store.GuardarDatosNuevoSpawn();
        Assert.False(f.SaveExists());
    }

    [Fact]
    public void Deleting_progress_clears_clocks_to_00_00_and_keeps_spawn_points()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        f.Store.datos = SmallRecord();
        // Completes the last level too, so that clearing is checked at the end of the range.
        f.Store.datos.nivelCompletado10 = true;
        f.Store.BorrarDatos();
        f.Load("Nivel 1");
        var d = f.Store.datos;
        Assert.Contains("Borrando todos los datos...", f.Logged(LogLevel.Info));
        // cronometro10 was empty before and becomes "00:00" as well.
        Assert.Equal((0f, 0f, "00:00", "00:00"), (d.deaths2, d.deaths10, d.cronometro1, d.cronometro10));
        Assert.False(d.nivelCompletado3 || d.nivelCompletado10 || d.naveRecogida10);
        Assert.Equal((new Vector2(1.5f, -2.25f), 0), (d.nuevoSpawn1, d.navesRecolectadas));
    }

    [Fact]
    public void The_spawn_save_stores_the_ship_position()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 6", 6).Load("Nivel 6");
        f.Nave.transform.position = new Vector3(2.5f, -1f, 0);
        f.Store.GuardarDatosNuevoSpawn();
        f.Load("Nivel 6");
        Assert.Equal(new Vector2(2.5f, -1f), f.Store.datos.nuevoSpawn6);
    }

    [Fact]
    public void A_save_costs_the_game_thread_no_allocation()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        // Warm-up: one-time costs such as compiling the methods fall before the measurement.
        for (int i = 0; i < 50; i++) { f.Nave.deaths = i; f.Store.GuardarDatosDeaths(); }
        f.host.writer.Flush();

        const int Saves = 2000;
        // Counts this thread only, so allocations made on other threads are not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Saves; i++) { f.Nave.deaths = 100 + i; f.Store.GuardarDatosDeaths(); }
        // An average: 200 bytes a save over 2000 saves allows 400,000 bytes in all, which leaves
        // room for the log's list to grow.
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / Saves;

        // Only the log's list of entries grows (16 bytes an entry, doubling now and then); serialising the
        // record by reflection or into a new string would cost kilobytes.
        Assert.True(perSave < 200, $"{perSave} bytes a save");
        // The last count is 100 + 2000 - 1 = 2099; however many saves were pending, the newest
        // must reach the disk.
        Assert.Contains($"\"deaths1\": {100 + Saves - 1},", f.SaveText());
    }
}
