using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Progress;

public class SaveFileRecoveryTests
{
    const string GoodBackup = "{ \"deaths2\": 5, \"navesRecolectadas\": 3 }";

    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("{\n  \"deaths1\": 3,\n  \"deaths2\": ", true)]
    [InlineData("{\n  \"deaths1\": 3,\n  \"deaths2\": ", false)]
    [InlineData("not json at all", true)]
    [InlineData("\u0000\u0001\u0002garbage", false)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("null", false)]
    [InlineData("{ \"cronometro1\": \"\\uD800\" }", true)]
    [InlineData("{ \"\\uDC00\": 1 }", false)]
    public void A_broken_file_is_set_aside_and_the_backup_or_a_new_record_used(string broken, bool withBackup)
    {
        using var f = new LevelFixture();
        f.WriteSave(broken, withBackup ? GoodBackup : null);

        f.Level("Nivel 2", 2).Load("Nivel 2");

        Assert.Equal(broken, File.ReadAllText(f.SavePath + ".corrupt"));
        Assert.Contains(f.Logged(LogLevel.Warning), m => m.Contains(f.SavePath) && m.Contains(".corrupt"));
        var d = f.Store.datos;
        Assert.Equal(withBackup ? (5f, 3) : (0f, 0), (d.deaths2, d.navesRecolectadas));
        Assert.Equal(d.deaths2, f.Nave.deaths);
        // The recovered record is written back at once, and the backup is left alone.
        Assert.Equal(ControladorDatosJuego.ATexto(d), File.ReadAllText(f.SavePath));
        if (withBackup) Assert.Equal(GoodBackup, File.ReadAllText(f.SavePath + ".bak"));
        Assert.DoesNotContain(f.Logged(LogLevel.Error), m => m.Contains("hook failed"));
    }

    [Fact]
    public void A_broken_backup_too_gives_a_new_record()
    {
        using var f = new LevelFixture();
        f.WriteSave("{", backup: "{\"deaths1\": ");
        f.Level("Nivel 1", 1).Load("Nivel 1");
        Assert.Equal(ControladorDatosJuego.ATexto(new Datos()), ControladorDatosJuego.ATexto(f.Store.datos));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_backup()
    {
        using var f = new LevelFixture();
        f.Level("Nivel 1", 1).Load("Nivel 1");
        f.Nave.deaths = 1;
        f.Store.GuardarDatosDeaths();
        var first = File.ReadAllText(f.SavePath);
        f.Nave.deaths = 2;
        f.Store.GuardarDatosDeaths();
        Assert.Equal(first, File.ReadAllText(f.SavePath + ".bak"));
        Assert.Contains("\"deaths1\": 2,", File.ReadAllText(f.SavePath));
    }

    [Fact]
    public void Wrong_types_take_defaults_with_a_warning_and_the_rest_is_kept()
    {
        using var f = new LevelFixture();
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
        Assert.Equal((Vector2.Zero, new Vector2(1.5f, -2f), 0), (d.nuevoSpawn1, d.nuevoSpawn2, d.navesRecolectadas));
        // Members missing from the file keep the new-record values.
        Assert.Equal(("", false), (d.cronometro3, d.naveRecogida10));
        var warnings = f.Logged(LogLevel.Warning).ToList();
        foreach (var member in new[] { "deaths1", "cronometro1", "nivelCompletado1", "nuevoSpawn1", "navesRecolectadas" })
            Assert.Contains(warnings, m => m.Contains($"\"{member}\""));
        Assert.Equal(5, warnings.Count);
        Assert.False(File.Exists(f.SavePath + ".corrupt"));
        Assert.Equal(4f, f.Nave.deaths);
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
            data = Path.Combine(blocker, "data");
            unblock = () => { if (File.Exists(blocker)) File.Delete(blocker); Directory.CreateDirectory(data); };
        }
        else
        {
            if (OperatingSystem.IsWindows()) return;
            data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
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
            Assert.Contains(f.Logged(LogLevel.Error), m => m.StartsWith("No se pudieron guardar los datos en: " + f.SavePath));

            f.Nave.deaths = 3;
            f.Store.GuardarDatosDeaths();
            f.Frames(3);
            Assert.Equal(3f, f.Store.datos.deaths1);
            Assert.Equal(2, f.Logged(LogLevel.Error).Count(m => m.StartsWith("No se pudieron guardar")));
            Assert.DoesNotContain("Datos guardados en: " + f.SavePath, f.Logged(LogLevel.Info));

            unblock();
            f.Nave.deaths = 4;
            f.Store.GuardarDatosDeaths();
            Assert.Contains("\"deaths1\": 4,", File.ReadAllText(f.SavePath));
            Assert.DoesNotContain(f.Logged(LogLevel.Error), m => m.Contains("hook failed"));
        }
        finally
        {
            try { unblock(); } catch (IOException) { }
        }
    }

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
