/*
 * Dispatches on the first argument: a mode name hands over to that benchmark and returns its exit
 * code or 0, and otherwise the steady scenarios run, with the arguments as a filter on their
 * names. Each scenario pairs a scene builder with a flag for building the draw list. Measure wraps
 * the builder in a one-scene source, lets a new host load it, and steps that host first
 * unmeasured, then measured. Main prints both figures and turns scenarios that allocated into the
 * exit code.
 */
using System.Diagnostics;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Frame cost of steady scenes. Each scenario warms up, then measures the bytes allocated on the
/// managed heap and the mean time over 1000 frames (the frame and, where drawn, the draw list).
/// Exits 1 if a steady frame of any scenario allocates.
/// </summary>
public static class Program
{
    const int WarmUpFrames = 600;
    const int MeasuredFrames = 1000;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "tiles")
        {
            TileLoad.Run(args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [100, 200, 300]);
            return 0;
        }
        if (args.Length > 1 && args[0] == "bare-window") return WindowStart.Bare(args[1]);
        if (args.Length > 0 && args[0] == "window-start")
        {
            WindowStart.Compare(GamePlay.GameExecutable(out _), args.Length > 1 ? args[1] : "Nivel 1");
            return 0;
        }
        if (args.Length > 0 && args[0] == "window-draw")
        {
            var root = Path.Combine(AppContext.BaseDirectory, "Content");
            // With no level names given, FindPlays searches the levels whose name starts with
            // "Nivel ". It can return two plays for one level; the suffix test keeps "Nivel 1.txt"
            // and drops "Nivel 1.route.txt", so each level is drawn once.
            foreach (var play in GamePlay.FindPlays(root, args[1..]).Where(p => p.path.EndsWith(p.level + ".txt", StringComparison.Ordinal)))
            {
                Console.WriteLine(play.level);
                WindowDraw.Measure(root, play);
            }
            return 0;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            // The level is the first argument after the mode that is not the flag, so the flag may
            // stand before or after it.
            StartUp.Run(args.Skip(1).FirstOrDefault(a => a != "--twice") ?? "Nivel 1", args.Contains("--twice"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "profile")
        {
            var levels = args[1..].Where(a => !a.StartsWith("--")).ToArray();
            FrameProfile.Run(levels.Length > 0 ? levels : ["Nivel 1"], args.Contains("--quick") ? 3000 : 10_000, args.Contains("--route"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "crash")
        {
            CrashParts.Run(args[1..]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "game")
        {
            bool quick = args.Contains("--quick");
            // The flag is taken out because Run reads what remains as level names; left in, it
            // would match no level and the run would end with exit code 1.
            return GamePlay.Run(quick, args[1..].Where(a => a != "--quick").ToArray());
        }
        var scenarios = new (string name, string description, Action<Scene> build, bool draw)[]
        {
            ("idle", "300 objects whose frame hook does a little arithmetic", Scenes.Idle, false),
            ("busy", "200 sprites, 50 bodies falling on a floor, a looping animation, draw list built", Scenes.Busy, true),
            ("ads", "a house-ads banner strip and an open interstitial card, draw list built", AdsScene.Build, true),
        };
        int failures = 0;
        foreach (var s in scenarios)
        {
            // No arguments runs all the scenarios; otherwise a scenario runs if its exact name is
            // anywhere among them.
            if (args.Length > 0 && !args.Contains(s.name)) continue;
            var (bytes, micros) = Measure(s.build, s.draw);
            Console.WriteLine($"{s.name}: {s.description}");
            Console.WriteLine($"  allocated: {bytes} bytes over {MeasuredFrames} frames ({(double)bytes / MeasuredFrames:0.##} per frame)");
            Console.WriteLine($"  mean frame: {micros:0.0} us");
            // The test is on the total, not the rounded mean: a single 24-byte object in 1000
            // frames prints as 0.02 per frame and still fails. The remaining scenarios are
            // measured all the same.
            if (bytes > 0) { Console.Error.WriteLine($"FAIL: a steady frame of '{s.name}' allocates on the managed heap"); failures++; }
        }
        return failures == 0 ? 0 : 1;
    }

    static (long bytes, double micros) Measure(Action<Scene> build, bool draw)
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new GameHost(new HostOptions
            {
                dataFolder = folder, seed = 1, logToStandardError = false, logToFile = false,
                scenes = new OneScene(build),
            });
            host.scenes.LoadNow(OneScene.Name);
            var list = new DrawList();
            // Warm-up and measurement go through the same function, and one draw list serves all
            // the frames, so a new list is not counted against each frame.
            void Frame() { host.Step(); if (draw) RenderCollector.Build(host, list); }

            // First-use costs, such as compiling the code, fall here, before the counters are
            // read.
            for (int i = 0; i < WarmUpFrames; i++) Frame();
            // The counter covers this thread only; allocations made on other threads do not show.
            // It is read outside the two timestamps, so reading it adds nothing to the time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) Frame();
            long end = Stopwatch.GetTimestamp();
            // Ticks become microseconds per frame: 2,000,000 ticks at 10 MHz are 0.2 s, or 200 us
            // for each of 1000 frames.
            return (GC.GetAllocatedBytesForCurrentThread() - before, (end - start) * 1e6 / Stopwatch.Frequency / MeasuredFrames);
        }
        finally
        {
            // A folder that is missing or still held must not replace the result with an
            // exception.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class OneScene(Action<Scene> build) : ISceneSource
    {
        public const string Name = "Bench";
        public bool Exists(string name) => name == Name;
        public void Populate(Scene scene, string name) => build(scene);
    }
}

/// <summary>The scenes the benchmark measures, built in code.</summary>
static class Scenes
{
    public static void Idle(Scene scene)
    {
        for (int i = 0; i < 300; i++)
        {
            var o = scene.CreateObject($"Idle {i}");
            // Integer division and remainder lay the objects out in 20 columns and 15 rows: object
            // 45 stands at (5, 2).
            o.transform.position = new Vector3(i % 20, i / 20, 0);
            o.AddComponent<Bobber>();
        }
    }

    public static void Busy(Scene scene)
    {
        // The pixel array must hold width times height entries, here 16 x 16 = 256.
        var white = new Sprite("white", 16, 16, Enumerable.Repeat(Color.white, 256).ToArray());
        var cam = scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().viewHeight = 20;

        var floor = scene.CreateObject("Floor");
        floor.transform.position = new Vector3(0, -9, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(40, 1);

        for (int i = 0; i < 200; i++)
        {
            var o = scene.CreateObject($"Sprite {i}");
            // The same 20-column grid with a spacing of 1.6: sprite 45 starts at x = -16 + 5 * 1.6
            // = -8 and y = -8 + 2 * 1.6 = -4.8.
            o.transform.position = new Vector3(-16 + i % 20 * 1.6f, -8 + i / 20 * 1.6f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = white;
            r.color = new Color(i / 200f, 0.5f, 1 - i / 200f);
            r.sortingOrder = i % 3;
            // The first 50 fill the two lowest rows and half of the third. Their 0.8 boxes are
            // narrower than the 1.6 spacing, so they start apart from one another.
            if (i < 50)
            {
                o.AddComponent<Rigidbody2D>();
                o.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            }
        }

        // The rotation ends on the value it began with, so the loop closes without a jump; the
        // colour ends on a different one and snaps back to white.
        var swing = AnimationFile.Parse("""
            default: Swing
            states:
              Swing:
                length: 1
                end: loop
                tracks:
                  - { property: rotation, keys: [[0, -20], [0.5, 20], [1, -20]] }
                  - { property: color, keys: [[0, "#FFFFFF"], [1, "#FF8800"]] }
            """, "Swing", "bench", _ => null);
        var bell = scene.CreateObject("Bell");
        var br = bell.AddComponent<SpriteRenderer>();
        br.sprite = white;
        bell.AddComponent<Animator>().controller = swing;
    }

    /// <summary>Bobs its object up and down: a frame hook with trivial work and a transform write.</summary>
    sealed class Bobber : Component
    {
        float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            // The sine is added to the height, so it sets the speed and not the position; a frame
            // moves the object by at most 0.001. The vector is a local copy and has to be written
            // back to take effect.
            p.Y += MathF.Sin(phase) * 0.001f;
            transform.localPosition = p;
        }
    }
}
