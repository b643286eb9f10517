using System.Diagnostics;
using System.Text.Json;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Kills a real <c>simulate</c> process (SIGKILL) at random moments while its ship crashes every
/// other frame, so the record is being written all the time, over and over on one data folder.
/// After every kill the record and its backup are whole and no progress is lost; the next start
/// removes the temporary files a kill left. Quick: 4 kills; full: 200.
/// </summary>
public sealed class KillDuringSaveTests
{
    [Fact]
    public void A_killed_game_never_leaves_a_broken_record_or_backup()
    {
        int kills = Reliability.Count(quick: 4, full: 200);
        var random = new Random(Reliability.Seed);
        using var folder = new TempFolder("kill");
        var data = Path.Combine(folder.path, "data");
        var script = Path.Combine(folder.path, "crashes.txt");
        File.WriteAllLines(script, Enumerable.Range(1, 100_000).Select(i => $"{2 * i} call Nave.ChocaSuelo"));

        float deaths = 0;
        int landed = 0, tempLeft = 0, withBackup = 0;
        for (int k = 0; k < kills; k++)
        {
            using var p = Start(data, script, frames: 10_000_000);
            Thread.Sleep(random.Next(150, 1200));
            p.Kill();
            p.WaitForExit();
            landed++;

            var record = Path.Combine(data, "datos.json");
            if (!File.Exists(record)) continue;   // killed before the first write
            float now = DeathsOf(record, $"kill {k}: datos.json");
            Assert.True(now >= deaths, $"kill {k}: deaths went back from {deaths} to {now}");
            deaths = now;
            if (File.Exists(record + ".bak"))
            {
                withBackup++;
                Assert.True(DeathsOf(record + ".bak", $"kill {k}: datos.json.bak") <= now);
            }
            tempLeft += Directory.GetFiles(data, ".*.tmp").Length;
            Assert.Empty(Directory.GetFileSystemEntries(data, "*.corrupt"));
        }

        // A clean start after the last kill: the leftovers go, the record is read without a word.
        using (var last = Start(data, script, frames: 4))
        {
            Assert.True(last.WaitForExit(60_000));
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        Assert.DoesNotContain("[warning]", File.ReadAllText(Path.Combine(data, "saucerhop.log")));
        Assert.True(DeathsOf(Path.Combine(data, "datos.json"), "after the last start") >= deaths);
        Reliability.Report($"kill during save: {landed} kills, {deaths} crashes saved, {withBackup} times with a backup, " +
                           $"{tempLeft} temporary files left by kills (all removed at the next start), 0 broken files");
    }

    /// <summary>Ctrl+C (SIGINT) or a SIGTERM from a service manager.</summary>
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_stop_signal_ends_the_frame_prints_it_and_writes_the_pending_record(string signal)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("sends signals with kill(1)");
        // A job started in the background by a shell without job control ignores SIGINT, and so do
        // the processes it starts: the game then rightly leaves Ctrl+C to the job in the foreground.
        if (signal == "INT" && Ignored(2)) Assert.Skip("this test run ignores SIGINT (started in the background), so the game it starts does too");
        using var folder = new TempFolder("interrupt");
        var data = Path.Combine(folder.path, "data");
        var script = Path.Combine(folder.path, "crashes.txt");
        File.WriteAllLines(script, Enumerable.Range(1, 100_000).Select(i => $"{2 * i} call Nave.ChocaSuelo"));
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = Start(data, script, frames: 10_000_000, out var reader, lines.Enqueue, "--watch", "Nave.deaths", "--every", "10000000");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (lines.Count(l => l.Contains("Datos guardados")) < 20 && DateTime.UtcNow < until) Thread.Sleep(20);
        int before = lines.Count;
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill.WaitForExit();

        Assert.True(p.WaitForExit(60_000), $"simulate went on after SIG{signal} ({lines.Count - before} lines since)");
        reader.Join();   // and its output has been read to the end
        Assert.Equal(130, p.ExitCode);
        // The last line is the frame it stopped at, whole, and the record on disk has every crash of it.
        using var last = JsonDocument.Parse(lines.Last());
        float deaths = last.RootElement.GetProperty("Nave.deaths").GetSingle();
        Assert.True(deaths >= 10, lines.Last());
        Assert.Equal(deaths, DeathsOf(Path.Combine(data, "datos.json"), "after SIGINT"));
    }

    static Process Start(string data, string script, int frames) => Start(data, script, frames, out _);

    // Its output is read on threads of their own, not the thread pool's, which the other tests keep busy.
    static Process Start(string data, string script, int frames, out Thread reader, Action<string>? line = null, params string[] more)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaucerHop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "simulate", "--scene", "Nivel 1", "--frames", frames.ToString(), "--input", script, "--data-dir", data }.Concat(more))
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        reader = Read(p.StandardOutput, line);
        Read(p.StandardError, null);
        return p;
    }

    /// <summary>Whether this process ignores the signal (and so passes its being ignored on to the processes it starts).</summary>
    static bool Ignored(int signo)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signo - 1))) != 0;
    }

    static Thread Read(StreamReader from, Action<string>? line)
    {
        var t = new Thread(() =>
        {
            try { for (string? s; (s = from.ReadLine()) != null;) line?.Invoke(s); }
            catch (IOException) { } // the process was killed mid-line
            catch (ObjectDisposedException) { }
        }) { IsBackground = true };
        t.Start();
        return t;
    }

    /// <summary>The deaths of level 1 in a record that must be whole: valid JSON with all 51 members.</summary>
    static float DeathsOf(string path, string what)
    {
        var text = File.ReadAllText(path);
        try
        {
            using var doc = JsonDocument.Parse(text);
            Assert.Equal(51, doc.RootElement.EnumerateObject().Count());
            return doc.RootElement.GetProperty("deaths1").GetSingle();
        }
        catch (JsonException e)
        {
            Assert.Fail($"{what} is broken ({e.Message}): {text.Length} characters");
            return 0;
        }
    }
}
