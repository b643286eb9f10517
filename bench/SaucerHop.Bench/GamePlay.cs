using System.Diagnostics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// The real game on every shipped level, replaying the recorded plays of bench/plays: bytes
/// allocated on the game thread by kind of frame, the crash frame against the median frame,
/// headless speed, the game's frame against a bare physics world holding the same fixtures,
/// and the cost of the draw list against the same level with its sprites repeated far off
/// screen. Every figure is a ratio of two things measured in the same run. Fails (exit 1)
/// when a steady frame allocates.
/// </summary>
static class GamePlay
{
    /// <summary>Frames after a scene load that are not steady (the scene's first crash, hop and sounds warm up in them too).</summary>
    const int WarmUpFrames = 600;

    /// <summary>Set while allocations are sampled by type (after the warm-up of each scene).</summary>
    static AllocationTypes? types;
    /// <summary>SAUCERHOP_BENCH_FRAMES=1 lists every steady frame that allocates.</summary>
    static readonly bool listAllocating = Environment.GetEnvironmentVariable("SAUCERHOP_BENCH_FRAMES") == "1";

    internal sealed record Play(string level, string path, int frames);

    public static int Run(bool quick, string[] only)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        var plays = FindPlays(root, only);
        if (plays.Count == 0) { Console.Error.WriteLine("game: no level has a play in bench/plays"); return 1; }
        int failures = 0;
        foreach (var play in plays)
        {
            int frames = quick ? Math.Min(play.frames, 3000) : play.frames;
            Console.WriteLine($"{play.level}: {Path.GetFileName(play.path)}, {frames} frames");
            // Throwaway passes first, until the measured one runs the code a long play runs. The play
            // runs the same way each time: a throwaway pass also copies the game's world for the physics
            // yardstick (the last one's copies are used), so that the measured pass neither allocates nor collects for it.
            Result? warm = null;
            int passes = WarmUp.Run(() => warm = Replay(root, play, frames, measure: false, null));
            Console.WriteLine($"  warm-up: {passes} passes (until one compiled next to nothing new)");
            using (types = Environment.GetEnvironmentVariable("SAUCERHOP_BENCH_TYPES") == "1" ? new AllocationTypes() : null)
                failures += Replay(root, play, frames, measure: true, warm).Report();
            types = null;
            if (!quick && play.path.EndsWith(play.level + ".txt", StringComparison.Ordinal))
            {
                HeadlessSpeed(play);
                WindowDraw.Measure(root, play);
                WindowStart.Compare(GameExecutable(out _), play.level);
            }
        }
        return failures == 0 ? 0 : 1;
    }

    internal static List<Play> FindPlays(string root, string[] only)
    {
        var dir = PlaysFolder();
        var levels = new ContentLibrary(root, [typeof(SaucerHop.Program).Assembly]).SceneNames
            .Where(n => n.StartsWith("Nivel ", StringComparison.Ordinal) && (only.Length == 0 || only.Contains(n)));
        var plays = new List<Play>();
        foreach (var level in levels)
        {
            foreach (var path in new[] { Path.Combine(dir, level + ".txt"), Path.Combine(dir, level + ".route.txt") })
            {
                if (!File.Exists(path)) continue;
                // The play's own length: the frame of its last event plus a little, or the "--frames" its header names.
                int frames = FramesOf(File.ReadAllLines(path));
                plays.Add(new Play(level, path, frames));
            }
            if (!File.Exists(Path.Combine(dir, level + ".txt")))
                Console.Error.WriteLine($"game: {level} has no busy play ({level}.txt) in {dir}");
        }
        return plays;
    }

    static int FramesOf(string[] lines)
    {
        foreach (var line in lines)
        {
            int at = line.IndexOf("--frames ", StringComparison.Ordinal);
            if (line.StartsWith('#') && at >= 0 && int.TryParse(line[(at + 9)..].Split(' ')[0], out int n)) return n;
        }
        throw new InvalidOperationException("a play names its length in a comment: --frames N");
    }

    internal static string PlaysFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "bench", "plays");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("bench/plays not found above " + AppContext.BaseDirectory);
    }

    enum Kind { Load, Crash, Goal, Checkpoint, Pickup, Hop, Plain }

    /// <summary>Counts the sounds started in the frame: they say what happened in it.</summary>
    internal sealed class Listening(IAudioDevice inner) : IAudioDevice
    {
        public bool crash, goal, checkpoint, pickup, hop;
        public bool audible => inner.audible;
        public bool muted { get => inner.muted; set => inner.muted = value; }
        public float masterVolume { get => inner.masterVolume; set => inner.masterVolume = value; }
        public int Play(AudioClip clip, float volume, bool loop)
        {
            switch (clip.name)
            {
                case "crash": crash = true; break;
                case "goal": goal = true; break;
                case "checkpoint": checkpoint = true; break;
                case "pickup": case "secret": pickup = true; break;
                case "hop": hop = true; break;
            }
            return inner.Play(clip, volume, loop);
        }
        public void Stop(int voice) => inner.Stop(voice);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
        public void Clear() => crash = goal = checkpoint = pickup = hop = false;
    }

    internal static GameHost NewHost(string root, string dataFolder)
    {
        var library = new ContentLibrary(root, [typeof(SaucerHop.Program).Assembly]);
        var host = new GameHost(new HostOptions
        {
            dataFolder = dataFolder, seed = SimulateOptions.DefaultSeed, logToStandardError = false, scenes = library.Scenes,
        });
        SaucerHop.Program.Configure(host);
        return host;
    }

    internal static InputScript ReadPlay(Play play) =>
        InputScript.Parse(File.ReadAllText(play.path), play.path, new WatchTypes([typeof(SaucerHop.Program).Assembly]));

    static Result Replay(string root, Play play, int frames, bool measure, Result? warm)
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = NewHost(root, folder);
            var ears = new Listening(host.audio);
            host.UseAudioDevice(ears);
            var input = ReadPlay(play);
            int loadedAt = 0;
            host.scenes.SceneLoaded += _ => loadedAt = host.stepCount;
            host.scenes.LoadNow(play.level);
            var r = new Result(play.level, frames);
            var list = new DrawList();
            try
            {
                var seen = new HashSet<Kind>();
                bool lastCrashed = false;
                for (int frame = 1; frame <= frames; frame++)
                {
                    ears.Clear();
                    if (types != null) types.recording = measure && host.stepCount - loadedAt >= WarmUpFrames;
                    var world = host.scene.FindSystem<PhysicsWorld>();
                    // The game's physics steps are timed in the same frames (four clock reads a step, about 100 ns).
                    if (world != null) world.timed = true;
                    long stepTicks = world?.stepTicks ?? 0;
                    long libraryTicks = world?.libraryTicks ?? 0;
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    host.Step(input);
                    long end = Stopwatch.GetTimestamp();
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    if (world != null && host.scene.FindSystem<PhysicsWorld>() == world)
                    {
                        if (measure && world.stepTicks != stepTicks) { r.steps.Add(world.stepTicks - stepTicks); r.librarySteps.Add(world.libraryTicks - libraryTicks); }
                        // The copies are made in the throwaway pass and timed in the measured one, at the
                        // same frames, so that they meet the same machine as the frames around them.
                        if (frame > WarmUpFrames && frame % BareEvery <= BareWorld.Timed && host.scene.name == play.level)
                        {
                            if (!measure) { if (frame % BareEvery == 0) r.CopyWorld(world, host.scene.layers); }
                            else r.TimeCopy(warm!, frame % BareEvery);
                        }
                    }
                    // The draw list is built as the window builds it, but timed apart from the frame.
                    long drawBytes = GC.GetAllocatedBytesForCurrentThread();
                    RenderCollector.Build(host, list);
                    drawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
                    if (!measure) continue;
                    var kind = loadedAt == host.stepCount ? Kind.Load
                        : ears.crash ? Kind.Crash : ears.goal ? Kind.Goal : ears.checkpoint ? Kind.Checkpoint
                        : ears.pickup ? Kind.Pickup : ears.hop ? Kind.Hop : Kind.Plain;
                    // A kind's first frame in a scene warms it up (its templates' first objects, its first save).
                    bool steady = kind != Kind.Load && host.stepCount - loadedAt > WarmUpFrames && !seen.Add(kind);
                    if (host.stepCount - loadedAt <= WarmUpFrames) seen.Add(kind);
                    r.Add(kind, steady, bytes + drawBytes, end - start);
                    // What a crash leaves for the next frame (the ship put back, its contact ended) shows there.
                    if (lastCrashed && kind != Kind.Crash) r.afterCrash.Add(end - start);
                    lastCrashed = kind == Kind.Crash;
                    if (steady && bytes + drawBytes > 0 && listAllocating) Console.WriteLine($"    frame {host.stepCount}: {kind} {bytes} B in the frame, {drawBytes} B in the draw list");
                }
                if (types != null) types.recording = false;
                if (measure)
                {
                    r.TakeBare(warm!);
                    r.physics = PhysicsRatio(r);
                    r.draw = DrawRatio(root, play);
                }
            }
            finally { host.Dispose(); }
            return r;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class Result(string levelName, int frames)
    {
        public string level => levelName;
        readonly long[] count = new long[7], bytes = new long[7], maxBytes = new long[7], allocating = new long[7];
        readonly List<long>[] ticks = Enumerable.Range(0, 7).Select(_ => new List<long>()).ToArray();
        readonly List<long> all = new();
        /// <summary>The frames right after a crash frame (not crashes themselves).</summary>
        public readonly List<long> afterCrash = new();
        long steadyBytes, steadyAllocating, steadyFrames;
        public (double ratio, double gameUs, double bareUs, int fixtures, double stepUs, double libraryUs, double backToBackUs) physics;
        /// <summary>The game's physics step in each frame that ran one (and the library's step in it), the bare copies' steps a frame apart, and one after another.</summary>
        public readonly List<long> steps = new(), bare = new(), bareBackToBack = new(), librarySteps = new();
        public int fixtures;
        long gameContacts, gameTouching, bareContacts, bareTouching, samples;

        /// <summary>Copies of the game's world made in the throwaway pass, ready to be timed; and how many the measured pass took.</summary>
        readonly List<nkast.Aether.Physics2D.Dynamics.World> copies = new();
        int copiesTimed;

        public void CopyWorld(PhysicsWorld world, LayerMatrix layers)
        {
            // The copies' own code (a fresh world, its trigger callback) is brought up to speed before the first is timed.
            if (samples == 0) BareWorld.WarmUp(world, layers);
            copies.Add(BareWorld.Prepared(world, layers, out fixtures));
            samples++;
            var (c, t) = BareWorld.Contacts(world.library);
            gameContacts += c; gameTouching += t;
            var copy = BareWorld.Prepared(world, layers, out _);
            for (int i = 0; i <= 2 * BareWorld.Timed; i++) copy.Step(GameTime.FixedStep);
            (c, t) = BareWorld.Contacts(copy);
            bareContacts += c; bareTouching += t;
        }

        /// <summary>
        /// At a sampling frame the next copy steps untimed; in each of the <see cref="BareWorld.Timed"/>
        /// frames after it, it steps once timed after the frame; after the last of them, as many steps
        /// one after another.
        /// </summary>
        public void TimeCopy(Result warm, int sinceSample)
        {
            if (sinceSample == 0)
            {
                current = warm.copiesTimed < warm.copies.Count ? warm.copies[warm.copiesTimed++] : null;
                if (current != null) BareWorld.Warm(current);
                return;
            }
            if (current == null) return;
            bare.Add(BareWorld.TimeOne(current));
            if (sinceSample == BareWorld.Timed) { BareWorld.TimeBackToBack(current, bareBackToBack); current = null; }
        }
        nkast.Aether.Physics2D.Dynamics.World? current;

        /// <summary>What the throwaway pass of the same play saw of the copies: their fixtures and contacts.</summary>
        public void TakeBare(Result warm)
        {
            fixtures = warm.fixtures;
            (gameContacts, gameTouching, bareContacts, bareTouching, samples) =
                (warm.gameContacts, warm.gameTouching, warm.bareContacts, warm.bareTouching, warm.samples);
        }

        public string ContactsSeen => samples == 0 ? "" :
            $"contacts kept by the broad phase, touching: the game {(double)gameContacts / samples:0.#}, {(double)gameTouching / samples:0.#}; the copies {(double)bareContacts / samples:0.#}, {(double)bareTouching / samples:0.#}";
        public (double ratio, double levelUs, double longUs, int sprites) draw;

        public void Add(Kind kind, bool steady, long b, long t)
        {
            int k = (int)kind;
            count[k]++;
            bytes[k] += b;
            maxBytes[k] = Math.Max(maxBytes[k], b);
            ticks[k].Add(t);
            all.Add(t);
            if (!steady) return;
            steadyFrames++;
            steadyBytes += b;
            if (b > 0) { steadyAllocating++; allocating[k]++; }
        }

        public static double Median(List<long> xs)
        {
            if (xs.Count == 0) return 0;
            var s = xs.ToArray();
            Array.Sort(s);
            return s[s.Length / 2];
        }

        public static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

        public int Report()
        {
            double median = Median(all);
            Console.WriteLine($"  bytes per frame by kind (steady: more than {WarmUpFrames} frames after a load, not the first of its kind):");
            for (int k = 0; k < 7; k++)
            {
                if (count[k] == 0) continue;
                Console.WriteLine($"    {((Kind)k).ToString().ToLowerInvariant(),-10} {count[k],6} frames, {(double)bytes[k] / count[k],9:0.#} B mean, {maxBytes[k],7} B max, "
                    + $"{allocating[k],4} steady frames allocate; median {Us(Median(ticks[k])),7:0.0} us ({Median(ticks[k]) / median:0.00}x the median frame)");
            }
            Console.WriteLine($"  steady frames: {steadyFrames}, allocating: {steadyAllocating}, {(steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames):0.##} B per frame");
            var crash = ticks[(int)Kind.Crash];
            if (crash.Count > 0)
                Console.WriteLine($"  crash frame: {Median(crash) / median:0.00}x the median frame ({Us(Median(crash)):0.0} us vs {Us(median):0.0} us; goal at most 3x)");
            if (afterCrash.Count > 0)
                Console.WriteLine($"  the frame after a crash: {Median(afterCrash) / median:0.00}x the median frame ({Us(Median(afterCrash)):0.0} us)");
            double total = 0;
            foreach (var t in all) total += t;
            Console.WriteLine($"  headless speed in process: {frames * (double)GameTime.DefaultFrame / (total / Stopwatch.Frequency):0} s of play per wall second (frames only; goal at least 1000)");
            if (double.IsNaN(physics.ratio)) Console.WriteLine("  physics: not measured (the play never stood in the level)");
            else Console.WriteLine($"  physics: the game's frame {physics.ratio:0.00}x a bare physics world stepping the same {physics.fixtures} fixtures "
                + $"({physics.gameUs:0.0} us vs {physics.bareUs:0.0} us, medians; goal at most 2x); its physics step alone {physics.stepUs / physics.bareUs:0.00}x ({physics.stepUs:0.0} us, "
                + $"the library's step in it {physics.libraryUs:0.0} us); the bare steps one after another {physics.backToBackUs:0.0} us (the step alone {physics.stepUs / physics.backToBackUs:0.00}x that)");
            if (!double.IsNaN(physics.ratio)) Console.WriteLine($"    {ContactsSeen}");
            Console.WriteLine($"  draw list: {draw.ratio:0.00}x with {draw.sprites} more sprites off screen ({draw.longUs:0.0} us vs {draw.levelUs:0.0} us; "
                + "it should follow what is on screen, not the level's length)");
            if (steadyAllocating == 0) return 0;
            Console.Error.WriteLine($"FAIL: {levelName}: {steadyAllocating} steady frames allocate on the managed heap");
            return 1;
        }

        public double MedianFrameUs => Us(Median(all));
        public double MeanFrameUs { get { double s = 0; foreach (var t in all) s += t; return Us(s / all.Count); } }
    }

    /// <summary>Every this many frames of the measured pass, the game's world is copied into a bare one and the copy's steps timed.</summary>
    const int BareEvery = 25;

    /// <summary>
    /// The game's median frame against the median step of bare copies of its world taken all
    /// through the play (see <see cref="BareWorld"/>); and the game's own physics step alone.
    /// </summary>
    static (double, double, double, int, double, double, double) PhysicsRatio(Result r)
    {
        // A play that ends in another scene (a route to the goal, then the menu) is measured while it was in the level.
        if (r.bare.Count == 0) return (double.NaN, 0, 0, 0, 0, 0, 0);
        double bareUs = Result.Us(Result.Median(r.bare));
        double gameUs = r.MedianFrameUs;
        double stepUs = Result.Us(Result.Median(r.steps));
        return (gameUs / bareUs, gameUs, bareUs, r.fixtures, stepUs, Result.Us(Result.Median(r.librarySteps)), Result.Us(Result.Median(r.bareBackToBack)));
    }

    /// <summary>
    /// The draw list of the level one second after it loads, against the same level with seven
    /// more copies of each sprite lying beyond the camera's view (as a level eight times as long
    /// would have them), each in a fresh host.
    /// </summary>
    static (double, double, double, int) DrawRatio(string root, Play play)
    {
        var folders = new[] { NewFolder(), NewFolder() };
        var level = NewHost(root, folders[0]);
        var longer = NewHost(root, folders[1]);
        try
        {
            level.scenes.LoadNow(play.level);
            longer.scenes.LoadNow(play.level);
            int added = WindowDraw.AddFarCopies(longer.scene);
            var list = new DrawList();
            for (int i = 0; i < 60; i++)
            {
                level.Step(); RenderCollector.Build(level, list);
                longer.Step(); RenderCollector.Build(longer, list);
            }
            // In turns, so that a machine that slows down for a while slows both.
            var a = new List<long>();
            var b = new List<long>();
            for (int round = 0; round < 9; round++)
            {
                a.Add((long)(TimeDraw(level, list) * 1000));
                b.Add((long)(TimeDraw(longer, list) * 1000));
            }
            a.Sort(); b.Sort();
            double levelUs = a[a.Count / 2] / 1000.0, longUs = b[b.Count / 2] / 1000.0;
            return (longUs / levelUs, levelUs, longUs, added);
        }
        finally
        {
            level.Dispose();
            longer.Dispose();
            foreach (var f in folders) try { Directory.Delete(f, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string NewFolder() => Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));

    static double TimeDraw(GameHost host, DrawList list)
    {
        const int Times = 300;
        for (int i = 0; i < 30; i++) RenderCollector.Build(host, list);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Times; i++) RenderCollector.Build(host, list);
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / Times;
    }

    /// <summary>The linux-x64 (or this system's) package as players get it, compiled ahead, when packaging/build-packages made it; else the build beside the bench.</summary>
    public static string GameExecutable(out bool packaged)
    {
        var name = OperatingSystem.IsWindows() ? "SaucerHop.exe" : "SaucerHop";
        var package = Path.Combine(Path.GetDirectoryName(PlaysFolder())!, "..", "out", "packages",
            OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64", name);
        packaged = File.Exists(package);
        return packaged ? Path.GetFullPath(package) : Path.Combine(AppContext.BaseDirectory, name);
    }

    /// <summary>
    /// The shipped game's simulate in fresh processes, as a player's machine runs it: 36,000
    /// frames of the play (repeated as needed) against a single frame, so that start-up cancels out.
    /// </summary>
    static void HeadlessSpeed(Play play)
    {
        const int Frames = 36_000;
        var exe = GameExecutable(out bool packaged);
        double Run(int frames)
        {
            var best = double.MaxValue;
            for (int i = 0; i < 3; i++)
                best = Math.Min(best, WindowStart.Time(exe, ["simulate", "--scene", play.level, "--frames", frames.ToString(), "--input", play.path]));
            return best;
        }
        double one = Run(1), many = Run(Frames);
        double play36 = Frames * (double)GameTime.DefaultFrame;
        Console.WriteLine($"  simulate in a fresh process: {play36 / (many - one):0} s of play per wall second net of start-up "
            + $"({many:0.00} s for {Frames} frames, {one:0.00} s for 1; goal at least 1000; {(packaged ? "the package" : "the build, not compiled ahead")})");
    }
}
