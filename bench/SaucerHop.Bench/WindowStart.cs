using System.Diagnostics;
using Raylib_cs;

namespace SaucerHop.Bench;

/// <summary>
/// Start-up to the first drawn frame in a window: the game's `screenshot` of one frame of a level
/// against a bare raylib window that draws one cleared frame and saves it the same way, each in
/// fresh processes, in turns. Needs a display (under CI, Xvfb).
/// </summary>
static class WindowStart
{
    /// <summary>The yardstick: a window, one cleared frame, its picture read back and written as a PNG, closed.</summary>
    public static int Bare(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        var target = Raylib.LoadRenderTexture(1280, 720);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.DrawTexture(target.Texture, 0, 0, Color.White);
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return ok ? 0 : 1;
    }

    public static void Compare(string game, string level)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  window start-up: not measured (no display; run under xvfb-run)");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The bench's own launcher, as the game's package has its own.
            var bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SaucerHop.Bench.exe" : "SaucerHop.Bench");
            var a = new List<double>();
            var b = new List<double>();
            for (int round = 0; round < 6; round++)
            {
                var g = Time(game, ["screenshot", "--scene", level, "--frames", "1", "--out", Path.Combine(folder, "game.png"), "--data-dir", Path.Combine(folder, "data")]);
                var w = Time(bench, ["bare-window", Path.Combine(folder, "bare.png")]);
                if (round == 0) continue; // the first pair warms the disk cache
                a.Add(g); b.Add(w);
            }
            a.Sort(); b.Sort();
            double ga = a[a.Count / 2], wb = b[b.Count / 2];
            Console.WriteLine($"  window start-up to the first drawn frame: {ga / wb:0.00}x a bare raylib window ({ga * 1e3:0} ms vs {wb * 1e3:0} ms, medians of {a.Count}; goal at most 1.5x)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Wall seconds of one run of a program in a fresh process, its output read and dropped; a failed run throws.</summary>
    internal static double Time(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double s = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}");
        return s;
    }
}
