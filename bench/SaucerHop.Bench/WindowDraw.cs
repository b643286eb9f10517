using System.Diagnostics;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// The window's cost of drawing a frame under a display (Xvfb in CI): building the draw list, the
/// raylib draw calls and the present, on a level as its busy play goes. Each frame is drawn three
/// times, in turns: with the tile layers drawn from chunks, tile by tile (chunks switched off),
/// and with chunks on the same level holding seven more copies of each sprite far off screen (as a
/// level eight times as long would), and an empty frame. The window is open only while it measures.
/// </summary>
sealed class WindowDraw
{
    const int WarmUpFrames = 120, MeasuredFrames = 300;

    readonly RaylibBackend backend;

    WindowDraw(RaylibBackend backend) => this.backend = backend;

    /// <summary>Measures one level in a window of its own; without a display, says so.</summary>
    public static void Measure(string root, GamePlay.Play play)
    {
        using var display = RaylibBackend.HoldDisplay(out var error);
        using var backend = display == null ? null : RaylibBackend.Open(1280, 720, 1280, 720, fullscreen: false, out error, display);
        if (backend == null)
        {
            Console.WriteLine($"  window draw: not measured ({error})");
            return;
        }
        new WindowDraw(backend).Replay(root, play);
    }

    void Replay(string root, GamePlay.Play play)
    {
        var folders = new[] { Folder(), Folder() };
        var level = GamePlay.NewHost(root, folders[0]);
        var longer = GamePlay.NewHost(root, folders[1]);
        try
        {
            level.Shared<TileChunking>().textures = backend;
            longer.Shared<TileChunking>().textures = backend;
            level.scenes.LoadNow(play.level);
            longer.scenes.LoadNow(play.level);
            int added = AddFarCopies(longer.scene);
            var levelInput = GamePlay.ReadPlay(play);
            var longerInput = GamePlay.ReadPlay(play);
            var list = new DrawList();
            var chunked = new List<long>();
            var tiled = new List<long>();
            var far = new List<long>();
            var empty = new List<long>();
            var nothing = new DrawList();
            int chunkCommands = 0, tileCommands = 0;
            var levelChunks = level.Shared<TileChunking>();
            for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
            {
                level.Step(levelInput);
                longer.Step(longerInput);
                // The three drawings of a frame in a different order each frame, so none always comes first.
                for (int turn = 0; turn < 4; turn++)
                {
                    int which = (turn + frame) % 4;
                    levelChunks.enabled = which != 1;
                    long t = which == 3 ? Draw(nothing) : Draw(which == 2 ? longer : level, list);
                    if (frame < WarmUpFrames) continue;
                    (which == 0 ? chunked : which == 1 ? tiled : which == 2 ? far : empty).Add(t);
                    if (which == 0) chunkCommands += list.commands.Count;
                    else if (which == 1) tileCommands += list.commands.Count;
                }
            }
            levelChunks.enabled = true;
            double c = Us(Median(chunked)), t1 = Us(Median(tiled)), f = Us(Median(far)), e = Us(Median(empty));
            Console.WriteLine($"  window draw (draw list, raylib, present; under this display): chunks {c / t1:0.00}x tile by tile "
                + $"({c:0} us vs {t1:0} us, medians of {MeasuredFrames} frames; {chunkCommands / MeasuredFrames} vs {tileCommands / MeasuredFrames} draw commands); "
                + $"net of an empty frame cleared and presented ({e:0} us): {(c - e) / (t1 - e):0.00}x");
            Console.WriteLine($"  window draw, level 8x as long ({added} more sprites off screen), chunks: {f / c:0.00}x the level ({f:0} us vs {c:0} us)");
        }
        finally
        {
            level.Dispose();
            longer.Dispose();
            foreach (var d in folders) try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    long Draw(GameHost host, DrawList list)
    {
        long start = Stopwatch.GetTimestamp();
        RenderCollector.Build(host, list);
        backend.Draw(list);
        return Stopwatch.GetTimestamp() - start;
    }

    long Draw(DrawList nothing)
    {
        long start = Stopwatch.GetTimestamp();
        backend.Draw(nothing);
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Seven copies of each sprite of the scene, 1000 units above it and beyond: never on screen.</summary>
    internal static int AddFarCopies(Scene scene)
    {
        int added = 0;
        var far = scene.CreateObject("Bench far copies");
        foreach (var r in scene.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
        {
            if (r.sprite == null) continue;
            for (int copy = 1; copy <= 7; copy++)
            {
                var o = scene.CreateObject("Bench copy", far.transform);
                o.transform.position = r.transform.position + new Vector3(0, 1000f * copy, 0);
                var c = o.AddComponent<SpriteRenderer>();
                c.sprite = r.sprite;
                c.sortingOrder = r.sortingOrder;
                added++;
            }
        }
        return added;
    }

    static string Folder() => Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));

    static long Median(List<long> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
