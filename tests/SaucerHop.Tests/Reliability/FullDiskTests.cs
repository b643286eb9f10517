/*
 * Mounts a small tmpfs, fills it with one file, saves against it through LevelFixture, then
 * deletes that file and saves again. The disk has to be full before the level loads, since loading
 * already writes a record.
 */
using System.Diagnostics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// A full disk, on a 64 KB memory file system mounted for the test: the game plays on, says so
/// once, keeps the newest record and writes it when space comes back. Full mode only, and only
/// where the test may mount one (root on Linux).
/// </summary>
public sealed class FullDiskTests
{
    [Fact]
    public void A_full_disk_is_said_once_and_the_newest_record_written_when_space_returns()
    {
        if (!Reliability.Full || !OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        using var folder = new TempFolder("full-disk");
        var mount = Path.Combine(folder.path, "disk");
        Directory.CreateDirectory(mount);
        // Leaves before the try block, so nothing is unmounted that was never mounted.
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount) != 0) return;
        try
        {
            var data = Path.Combine(mount, "data");
            Directory.CreateDirectory(data);
            var fill = Path.Combine(mount, "fill");
            using (var s = File.Create(fill))
            {
                var block = new byte[4096];
                // The IOException is the expected end of the loop: at most 16 blocks of 4096 bytes
                // fit in 64 KB.
                try { while (true) { s.Write(block); s.Flush(); } }
                catch (IOException) { }
            }

            using var f = new LevelFixture(data, "full-disk");
            f.Level("Nivel 1", 1).Load("Nivel 1");
            for (int i = 1; i <= 50; i++)
            {
                f.Nave.deaths = i;
                f.Store.GuardarDatosDeaths();
            }
            f.host.writer.Flush();
            Assert.Single(f.Logged(LogLevel.Error), m => m.StartsWith("No se pudieron guardar los datos en: " + f.SavePath));
            Assert.DoesNotContain("Datos guardados en: " + f.SavePath, f.Logged(LogLevel.Info));

            File.Delete(fill);
            f.Nave.deaths = 51;
            f.Store.GuardarDatosDeaths();
            Assert.Contains("\"deaths1\": 51,", f.SaveText());
            Assert.Contains("Datos guardados en: " + f.SavePath, f.Logged(LogLevel.Info));
            Reliability.Report("full disk: one error while full, play went on, the newest record written once space came back");
        }
        finally
        {
            // The fixture is declared inside the try block, so its host is disposed before this
            // runs; a file still open on the mount would make umount fail as busy.
            Run("umount", mount);
        }
    }

    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child that filled the error pipe would otherwise block
        // and never exit.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
