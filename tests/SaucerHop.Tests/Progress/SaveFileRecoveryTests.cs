/*
 * Puts damaged, odd or unwritable save data in a temporary data folder, loads a level through
 * LevelFixture and checks what the store, the ship, the log and the disk hold afterwards. The bad
 * data has to be in place before Load, because loading the scene is what makes the store read it.
 * Saves go through the host's writer and may still be pending when a call returns, so saved text
 * is read with SaveText, which flushes first.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Progress;

public class SaveFileRecoveryTests
{
    /// <summary>
    /// Neither member has its default value, so a record read from this text cannot be mistaken for
    /// a new one, where both are 0.
    /// </summary>
    const string GoodBackup = "{ \"deaths2\": 5, \"navesRecolectadas\": 3 }";

    /// <summary>
    /// Being valid JSON is not enough: an array or null at the root counts as broken just like
    /// empty, cut-off or garbled text. The last case buries a value in dozens of nested arrays.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("{\n  \"deaths1\": 3,\n  \"deaths2\": ", true)]
    [InlineData("{\n  \"deaths1\": 3,\n  \"deaths2\": ", false)]
    [InlineData("not json at all", true)]
    [InlineData("\u0000\u0001\u0002garbage", false)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("null", false)]
    [InlineData("{ \"deaths1\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }", true)]
    public void A_broken_file_is_set_aside_and_the_backup_or_a_new_record_used(string broken, bool withBackup)
    {
        using var f = new LevelFixture();
        f.WriteSave(broken, withBackup ? GoodBackup : null);

        f.Level("Nivel 2", 2).Load("Nivel 2");

        // The file set aside must keep the broken text character for character, so nothing the
        // player had is lost.
        Assert.Equal(broken, f.SaveText(".corrupt"));
        Assert.Contains(f.Logged(LogLevel.Warning), m => m.Contains(f.SavePath) && m.Contains(".corrupt"));
        var d = f.Store.datos;
        Assert.Equal(withBackup ? (5f, 3) : (0f, 0), (d.deaths2, d.navesRecolectadas));
        // The scene is level 2, so the ship takes its count from deaths2: 5 with the backup, 0
        // without.
        Assert.Equal(d.deaths2, f.Nave.deaths);
        // The recovered record is written back at once, and the backup is left alone.
        Assert.Equal(ControladorDatosJuego.ATexto(d), f.SaveText());
        if (withBackup) Assert.Equal(GoodBackup, f.SaveText(".bak"));
        Assert.DoesNotContain(f.Logged(LogLevel.Error), m => m.Contains("hook failed"));
    }

    [Fact]
    public void A_broken_backup_too_gives_a_new_record()
    {
        using var f = new LevelFixture();
        // Both texts stop in the middle of an object, so neither file can supply a record.
        f.WriteSave("{", backup: "{\"deaths1\": ");
        f.Level("Nivel 1", 1).Load("Nivel 1");
        // Comparing through ATexto puts the whole record into one string, so a difference in any
        // member fails the test.
        Assert.Equal(ControladorDatosJuego.ATexto(new Datos()), ControladorDatosJuego.ATexto(f.Store.datos));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_backup()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        f.Nave.deaths = 1;
        f.Store.GuardarDatosDeaths();
        // SaveText flushes, so the file with deaths1 at 1 is really on disk before the second save
        // replaces it.
        var first = f.SaveText();
        f.Nave.deaths = 2;
        f.Store.GuardarDatosDeaths();
        Assert.Equal(first, f.SaveText(".bak"));
        // The comma closes the number: without it, 20 or 2.5 would match as well.
        Assert.Contains("\"deaths1\": 2,", f.SaveText());
    }

    [Fact]
    public void Wrong_types_take_defaults_with_a_warning_and_the_rest_is_kept()
    {
        using var f = new LevelFixture();
        // Sets a wrong value beside a right one for each kind of member. Repair works member by
        // member: the text "tres" turns deaths1 into 0 while deaths2 keeps its 4.
        f.WriteSave("""
            {
              "deaths1": "tres",
              "deaths2": 4,
              "cronometro1": 65,
              "cronometro2": "01:05",
              "nivelCompletado1": "true",
              "nivelCompletado2": true,
              "nuevoSpawn1": { "x": "a", "y": 2 },
              "nuevoSpawn2": { "x": 1.5, "y": -2 },
              "navesRecolectadas": 1.5,
              "unknownMember": { "any": [1, 2] }
            }
            """);
        f.Level("Nivel 2", 2).Load("Nivel 2");

        var d = f.Store.datos;
        Assert.Equal((0f, 4f, "", "01:05", false, true), (d.deaths1, d.deaths2, d.cronometro1, d.cronometro2, d.nivelCompletado1, d.nivelCompletado2));
        // One bad coordinate resets the whole point: nuevoSpawn1 becomes (0, 0) although its y of
        // 2 is valid. The fraction 1.5 is not rounded to a count of ships but replaced by 0.
        Assert.Equal((Vector2.Zero, new Vector2(1.5f, -2f), 0), (d.nuevoSpawn1, d.nuevoSpawn2, d.navesRecolectadas));
        // Members missing from the file keep the new-record values.
        Assert.Equal(("", false), (d.cronometro3, d.naveRecogida10));
        // One warning per load lists every repaired member, the missing ones and the unknown ones.
        var warning = Assert.Single(f.Logged(LogLevel.Warning));
        // The names are matched with their quotes, so "deaths1" is not found by accident inside
        // "deaths10", which is missing from the file and listed too.
        foreach (var member in new[] { "deaths1", "cronometro1", "nivelCompletado1", "nuevoSpawn1", "navesRecolectadas", "cronometro3", "naveRecogida10", "unknownMember" })
            Assert.Contains($"\"{member}\"", warning);
        Assert.DoesNotContain("\"deaths2\"", warning);
        Assert.StartsWith("Datos reparados al leer " + f.SavePath, warning);
        // A file that parses as an object is repaired, not set aside.
        Assert.False(File.Exists(f.SavePath + ".corrupt"));
        Assert.Equal(4f, f.Nave.deaths);
    }

    /// <summary>
    /// Covers half a surrogate pair in a value and in a name, a repeated name, a byte that is not
    /// UTF-8, and a leading byte order mark. In each case deaths1 must come out as 2; for the
    /// repeated name that means the later value wins over the 7.
    /// </summary>
    [Theory]
    [InlineData("{ \"cronometro1\": \"\\uD800\", \"deaths1\": 2 }", "valores no válidos \"cronometro1\"")]
    [InlineData("{ \"\\uDC00\": 1, \"deaths1\": 2 }", "1 nombres no válidos")]
    [InlineData("{ \"deaths1\": 7, \"deaths1\": 2 }", "repetidos \"deaths1\"")]
    [InlineData("{ \"cronometro1\": \"a\u00FFb\", \"deaths1\": 2 }", "texto UTF-8 no válido")]
    [InlineData("\uFEFF{ \"deaths1\": 2 }", "faltan \"deaths2\"")]
    public void Bad_text_and_repeated_members_are_repaired_and_said(string text, string said)
    {
        using var f = new LevelFixture();
        Directory.CreateDirectory(f.dataFolder);
        // U+00FF stands for a byte that is not UTF-8; the rest is written as UTF-8.
        var bytes = text.Split('\u00FF').Select(System.Text.Encoding.UTF8.GetBytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);
        // Written as bytes because a text write would encode U+00FF as the valid pair C3 BF, while
        // here a single FF has to land between "a" and "b".
        File.WriteAllBytes(f.SavePath, bytes);

        f.Level("Nivel 1", 1).Load("Nivel 1");

        Assert.Equal(2f, f.Store.datos.deaths1);
        Assert.Contains(f.Logged(LogLevel.Warning), m => m.StartsWith("Datos reparados al leer") && m.Contains(said));
        Assert.False(File.Exists(f.SavePath + ".corrupt"));
    }

    /// <summary>
    /// Opening a fifo for reading normally blocks until something opens it for writing, so a store
    /// that simply opened the path would hang this test instead of failing it.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_save_that_is_not_a_regular_file_is_set_aside_without_waiting(string kind)
    {
        // On Windows the fifo case passes without checking anything.
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        using var f = new LevelFixture();
        Directory.CreateDirectory(f.dataFolder);
        if (kind == "folder") Directory.CreateDirectory(f.SavePath);
        else TestFiles.MakeFifo(f.SavePath);

        f.Level("Nivel 1", 1).Load("Nivel 1");

        Assert.Contains(f.Logged(LogLevel.Warning), m => m.Contains("not a") && m.Contains(".corrupt"));
        Assert.Equal(ControladorDatosJuego.ATexto(new Datos()), f.SaveText());
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_blocks_the_record()
    {
        using var f = new LevelFixture();
        f.WriteSave(ControladorDatosJuego.ATexto(new Datos()));
        // A folder at the backup's path stops a file from being written there, while the save file
        // beside it stays writable.
        Directory.CreateDirectory(f.SavePath + ".bak");
        f.Level("Nivel 1", 1).Load("Nivel 1");
        for (int deaths = 1; deaths <= 3; deaths++)
        {
            f.Nave.deaths = deaths;
            f.Store.GuardarDatosDeaths();
            // Flushing in each round puts the three records on disk one by one, so the blocked
            // backup is met again and again and not just for the last record.
            f.host.writer.Flush();
        }
        Assert.Contains("\"deaths1\": 3,", f.SaveText());
        // Repeated failures of the same backup still give a single warning.
        Assert.Single(f.Logged(LogLevel.Warning), m => m.Contains(f.SavePath + ".bak"));
        Assert.Empty(f.Logged(LogLevel.Error));
    }

    [Fact]
    public void A_data_folder_removed_while_playing_is_made_again_at_the_next_save()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        // The first load writes a new record. That write must be finished before the folder is
        // deleted, or it could run into the deletion.
        f.host.writer.Flush();
        Directory.Delete(f.dataFolder, recursive: true);
        f.Nave.deaths = 5;
        f.Store.GuardarDatosDeaths();
        Assert.Contains("\"deaths1\": 5,", f.SaveText());
        Assert.Empty(f.Logged(LogLevel.Error));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start()
    {
        using var f = new LevelFixture();
        Directory.CreateDirectory(f.dataFolder);
        // Process id 0 is never a game that is still running.
        var leftovers = new[] { ".datos.json.0.1a2b.tmp", ".datos.json.0.1a2b.bak.tmp", ".prefs.json.0.9f.tmp" };
        foreach (var name in leftovers) File.WriteAllText(Path.Combine(f.dataFolder, name), "{");
        // The number after the file name is a process id: 0 in the leftovers, this process's own
        // here. It decides which files go and which stay.
        var mine = Path.Combine(f.dataFolder, $".datos.json.{Environment.ProcessId}.77.tmp");
        File.WriteAllText(mine, "{");

        // Level only registers the scene; Load is the first use of f.host and so creates it. The
        // files must lie in the folder before that.
        f.Level("Nivel 1", 1).Load("Nivel 1");

        foreach (var name in leftovers) Assert.False(File.Exists(Path.Combine(f.dataFolder, name)), name);
        Assert.True(File.Exists(mine));   // a write of this very process may still be under way
    }

    /// <summary>A data folder that cannot be written: below a regular file, or (without root rights) a read-only folder.</summary>
    [Theory]
    [InlineData("parent is a file")]
    [InlineData("read-only folder")]
    public void An_unwritable_folder_logs_an_error_play_goes_on_and_the_next_save_retries(string how)
    {
        using var folder = new TempFolder("ro");
        var root = folder.path;
        string data;
        Action unblock;
        if (how == "parent is a file")
        {
            var blocker = Path.Combine(root, "blocker");
            File.WriteAllText(blocker, "");
            // No folder can be made below a regular file, not even with root rights.
            data = Path.Combine(blocker, "data");
            // Can run twice, since the finally block calls it again: by then the blocker's path is
            // a folder, File.Exists gives false, and CreateDirectory accepts a folder that is
            // already there.
            unblock = () => { if (File.Exists(blocker)) File.Delete(blocker); Directory.CreateDirectory(data); };
        }
        else
        {
            if (OperatingSystem.IsWindows()) return;
            data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            // Reading and entering the folder stay allowed; only creating, renaming or deleting
            // files in it is refused.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            if (CanWrite(data))
            {
                // Running with root rights: the mode does not stop writes; the file case covers this.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return;
            }
            unblock = () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); };
        }
        try
        {
            using var f = new LevelFixture(data);
            f.Level("Nivel 1", 1).Load("Nivel 1");
            // Loading already tries to write the new record, so the error appears before the first
            // explicit save.
            Assert.Contains(f.Logged(LogLevel.Error), m => m.StartsWith("No se pudieron guardar los datos en: " + f.SavePath));

            f.Nave.deaths = 3;
            f.Store.GuardarDatosDeaths();
            f.Frames(3);
            f.host.writer.Flush();
            Assert.Equal(3f, f.Store.datos.deaths1);
            // Said once, not at every save; and no save is reported as done.
            Assert.Single(f.Logged(LogLevel.Error), m => m.StartsWith("No se pudieron guardar"));
            Assert.DoesNotContain("Datos guardados en: " + f.SavePath, f.Logged(LogLevel.Info));

            // A scene load keeps the newest record, which is still only in memory.
            f.Load("Nivel 1");
            Assert.Equal(3f, f.Nave.deaths);

            unblock();
            f.Nave.deaths = 4;
            f.Store.GuardarDatosDeaths();
            Assert.Contains("\"deaths1\": 4,", f.SaveText());
            // Exactly one entry: the save after unblocking reports success, the failed ones before
            // it did not.
            Assert.Single(f.Logged(LogLevel.Info), m => m == "Datos guardados en: " + f.SavePath);
            Assert.DoesNotContain(f.Logged(LogLevel.Error), m => m.Contains("hook failed"));
        }
        finally
        {
            // Also runs when an assertion has failed, and before the outer folder is disposed, so
            // the data folder is not left read-only.
            try { unblock(); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Tries a real write, since the mode bits do not tell what a process with root rights may do.
    /// Both a refusal and any other I/O failure count as not writable.
    /// </summary>
    static bool CanWrite(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, "probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}
