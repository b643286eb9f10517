using System.Diagnostics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Where a fresh process spends its start-up before the first frame of a level: the content
/// library, the host, the scene load and the first frame. Run it in a fresh process to see the
/// code's first compilation too: `bench startup "Nivel 1"`.
/// </summary>
static class StartUp
{
    public static void Run(string level, bool twice)
    {
        if (twice) Once(level, "first");
        Once(level, twice ? "again, with a fresh library" : "fresh process");
    }

    static void Once(string level, string what)
    {
        var process = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        long t0 = Stopwatch.GetTimestamp();
        double Ms(long a, long b) => (b - a) * 1e3 / Stopwatch.Frequency;
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var library = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "Content"), [typeof(SaucerHop.Program).Assembly]);
            long t1 = Stopwatch.GetTimestamp();
            using var host = new GameHost(new HostOptions { dataFolder = folder, seed = 1, logToStandardError = false, scenes = library.Scenes });
            SaucerHop.Program.Configure(host);
            long t2 = Stopwatch.GetTimestamp();
            host.scenes.LoadNow(level);
            long t3 = Stopwatch.GetTimestamp();
            host.Step();
            long t4 = Stopwatch.GetTimestamp();
            RenderCollector.Build(host, new DrawList());
            long t5 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 60; i++) host.Step();
            long t6 = Stopwatch.GetTimestamp();
            Console.WriteLine($"start-up of {level} ({what}): process to Main {(DateTime.UtcNow - process).TotalMilliseconds - Ms(t0, t6):0} ms, content library {Ms(t0, t1):0.0} ms, "
                + $"host {Ms(t1, t2):0.0} ms, scene load {Ms(t2, t3):0.0} ms, first frame {Ms(t3, t4):0.0} ms, first draw list {Ms(t4, t5):0.0} ms, next 60 frames {Ms(t5, t6):0.0} ms");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
