/*
 * Times the parts of a frame by running them by hand. Run replays a level through host.Step until
 * the warm-up settles, then once more with Frame in its place, where Lap files the time since the
 * last lap in a Sections. Replay merges a frame's four Sections into the totals, and into a second
 * set when the frame held a crash, then prints them and calls Pieces. Frame repeats the host's
 * order of passes, so a change there must be made here too. Hook times, collider counts and the
 * frame number travel in static fields, so one replay must run at a time.
 */
using System.Diagnostics;
using System.Reflection;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Where a frame's time goes: `bench profile "Nivel 1"` replays a level's busy play twice, the
/// second time running each frame's passes one by one as the host's step runs them, timing
/// each pass, the physics step's parts and every frame and late frame hook by component type.
/// </summary>
static class FrameProfile
{
    /// <summary>
    /// Running totals in three lists that share an index: names[i], ticks[i] and calls[i] are one
    /// row, so the lists must grow and clear together.
    /// </summary>
    sealed class Sections
    {
        readonly List<string> names = new();
        readonly List<long> ticks = new();
        readonly List<long> calls = new();

        /// <summary>
        /// Finds the row by a linear search and opens it at zero on first use. Adding "set-up" with
        /// 30 and then 50 ticks leaves one row of 80 ticks and 2 calls.
        /// </summary>
        public void Add(string name, long t, int n = 1)
        {
            int i = names.IndexOf(name);
            if (i < 0) { names.Add(name); ticks.Add(0); calls.Add(0); i = names.Count - 1; }
            ticks[i] += t;
            calls[i] += n;
        }

        /// <summary>
        /// Hands the call counts over too, so that a row of 3 calls adds 3 to the other's count and
        /// not 1.
        /// </summary>
        public void AddTo(Sections other)
        {
            for (int i = 0; i < names.Count; i++) other.Add(names[i], ticks[i], (int)calls[i]);
        }

        public void Clear() { names.Clear(); ticks.Clear(); calls.Clear(); }

        /// <summary>
        /// Divides by frames and not by calls: 300 us over 100 frames is 3 us per frame, whether
        /// 100 calls took it or 200. The largest totals come first.
        /// </summary>
        public void Print(string title, int frames)
        {
            Console.WriteLine($"  {title}:");
            var order = Enumerable.Range(0, names.Count).OrderByDescending(i => ticks[i]);
            foreach (int i in order)
                Console.WriteLine($"    {names[i],-44} {Us(ticks[i]) / frames,8:0.000} us per frame, {calls[i] / (double)frames,6:0.0} calls");
        }
    }

    /// <summary>
    /// Turns Stopwatch ticks into microseconds: at a frequency of 10,000,000 a second, 25 ticks are
    /// 2.5 us.
    /// </summary>
    static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Profiles each level's busy play, or with <paramref name="route"/> its play-through to the goal.</summary>
    public static void Run(string[] levels, int frames, bool route)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var level in levels)
        {
            var play = Path.Combine(GamePlay.PlaysFolder(), level + (route ? ".route.txt" : ".txt"));
            Console.WriteLine($"{level}: {frames} frames of {Path.GetFileName(play)}");
            // Warmed up as the game's bench is, so the crash path runs optimised code.
            int passes = WarmUp.Run(() => Replay(root, level, play, frames, measure: false));
            Console.WriteLine($"  warm-up: {passes} passes");
            Replay(root, level, play, frames, measure: true);
        }
    }

    static void Replay(string root, string level, string play, int frames, bool measure)
    {
        // A new folder for each replay, so that what one replay saves can't change the course of
        // the next.
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var library = new ContentLibrary(root, [typeof(SaucerHop.Program).Assembly]);
            using var host = new GameHost(new HostOptions
            {
                dataFolder = folder, seed = SimulateOptions.DefaultSeed, logToStandardError = false, scenes = library.Scenes,
            });
            SaucerHop.Program.Configure(host);
            var input = InputScript.Parse(File.ReadAllText(play), play, new WatchTypes([typeof(SaucerHop.Program).Assembly]));
            // The loop below clears ears before a measured frame and reads ears.crash after it,
            // which is how a frame is known to hold a crash.
            var ears = new GamePlay.Listening(host.audio);
            host.UseAudioDevice(ears);
            host.scenes.LoadNow(level);
            var passes = new Sections();
            var physics = new Sections();
            var updates = new Sections();
            var lates = new Sections();
            var frameTicks = new List<long>();
            int changedFrames = 0;
            // The crash frames' own sections, apart: where a crash frame spends more than others.
            var one = new[] { new Sections(), new Sections(), new Sections(), new Sections() };
            // Slots 0 to 3 are passes, physics step, frame hooks and late frame hooks, here, in
            // one and in the array built in the loop below; all three must keep the same order.
            var crash = new[] { new Sections(), new Sections(), new Sections(), new Sections() };
            int crashes = 0, counted = 0, loaded = 0;
            // The draw list is built after every frame as the game bench and the window build it:
            // what the frames do depends on it (sprites filed in the view's grid once drawn).
            var list = new DrawList();
            for (int f = 0; f < frames; f++)
            {
                if (!measure) { host.Step(input); RenderCollector.Build(host, list); continue; }
                ears.Clear();
                // Kept because Frame can end in a scene load: host.scene may then be another
                // scene, whose structureVersion can't be compared with this one's.
                var before = host.scene;
                int version = before.structureVersion;
                long start = Stopwatch.GetTimestamp();
                frame = f;
                Frame(host, input, one[0], one[1], one[2], one[3]);
                frameTicks.Add(Stopwatch.GetTimestamp() - start);
                RenderCollector.Build(host, list);
                if (host.scene == before && before.structureVersion != version) changedFrames++;
                if (ears.crash) crashes++;
                // The frames of a scene load and the first two after it (set-up hooks, kept copies made
                // ahead) are left out: a few milliseconds each would outweigh the plain frames' passes.
                if (host.scene != before) loaded = f;
                // loaded starts at 0, so frames 0 to 2 are left out as well. After a load in frame
                // 100, frames 100 to 102 are skipped and 103 is the first one counted.
                bool steady = f > loaded + 2;
                if (steady) counted++;
                for (int k = 0; k < 4; k++)
                {
                    if (steady) one[k].AddTo(new[] { passes, physics, updates, lates }[k]);
                    // Crash frames are filed even when they aren't steady, to agree with crashes,
                    // which counts them all. The clearing has to wait until both merges are done.
                    if (ears.crash) one[k].AddTo(crash[k]);
                    one[k].Clear();
                }
            }
            if (!measure) return;
            // Sorted for the median, read at index frames / 2: of 600 frames, the 301st shortest.
            // The median and the mean take in the load frames that the sections leave out, and
            // need at least one frame.
            frameTicks.Sort();
            double mean = Us(frameTicks.Sum()) / frames;
            Console.WriteLine($"  frame: median {Us(frameTicks[frames / 2]):0.00} us, mean {mean:0.00} us (timed passes add their own cost)");
            Console.WriteLine($"  the scene's make-up changed in {changedFrames} of {frames} frames (the layout and watches look again then)");
            Console.WriteLine($"  per frame over the {counted} frames that are not a scene load or one of the two after it:");
            passes.Print("passes", counted);
            physics.Print("physics step", counted);
            updates.Print("frame hooks by type", counted);
            lates.Print("late frame hooks by type", counted);
            if (crashes > 0)
            {
                Console.WriteLine($"  the {crashes} crash frames alone (per crash frame):");
                crash[0].Print("passes", crashes);
                crash[1].Print("physics step", crashes);
                crash[2].Print("frame hooks by type", crashes);
                crash[3].Print("late frame hooks by type", crashes);
            }
            Console.WriteLine("  colliders looked at in the physics step (moved and not fitting still, changed, switched on), steps: " + string.Join(", ", dirty.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value}")));
            // The counts are static, so without this the next level's list would begin with this
            // level's colliders.
            dirty.Clear();
            // Comes after the replay's figures are printed, as its calls go on changing the scene
            // and the input.
            Pieces(host, input);
            var s = host.scene;
            Console.WriteLine($"  components {s.components.Count}, objects {s.objects.Count}, frame hooks {s.Updaters.Count}, late {s.LateUpdaters.Count}");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this runs. A folder
            // that can't be deleted is left behind rather than ending the bench.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One frame, pass by pass, in the order of <see cref="GameHost.Step"/>.</summary>
    static void Frame(GameHost host, IInputSource input, Sections passes, Sections physics, Sections updates, Sections lates)
    {
        // The start of the current lap and the thread's allocated bytes at that point; Lap
        // captures both and moves them on.
        long t = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Each lap ends at a clock read taken before its bookkeeping; the next one starts after it,
        // so the sections' own bookkeeping is in none of them.
        void Lap(long end, Sections into, string lastPass)
        {
            long d = end - t;
            long b = GC.GetAllocatedBytesForCurrentThread();
            if (where && b != bytes && frame > 600 && lastPass != "scan") Console.WriteLine($"    frame {frame}: {b - bytes} B after {lastPass}");
            into.Add(lastPass, d);
            // Read again because the message above and a new row in the Sections may themselves
            // allocate.
            bytes = GC.GetAllocatedBytesForCurrentThread();
            t = Stopwatch.GetTimestamp();
        }
        bool runs = host.BeginStep(input);
        Lap(Stopwatch.GetTimestamp(), passes, "host bookkeeping");
        // A step that doesn't run leaves a single lap, the host bookkeeping.
        if (!runs) return;
        var s = host.scene;
        // Runs as often as the host grants a step, which may be not at all; two steps in a frame
        // add two calls to the rows below.
        while (host.TakeFixedStep())
        {
            s.RunPendingStarts(Scene.StartPass.BeforeContacts);
            Lap(Stopwatch.GetTimestamp(), passes, "set-up before contacts");
            foreach (var system in s.Systems)
            {
                // The physics world isn't stepped through FixedStep but part by part, so that each
                // part gets a row of its own. The library moves the bodies between Prepare and
                // Finish, and contacts are dispatched once the results are written back.
                if (system is PhysicsWorld w)
                {
                    // Counts a collider once for each step it is pending in, before Prepare runs.
                    // The lap that follows goes to scan, which isn't printed, so the string
                    // building here isn't charged to the physics step.
                    foreach (var c in w.Colliders)
                        if (c.pendingIn == w) dirty[c.sceneObject.name + " (" + c.GetType().Name + (c.ownBody != null ? ", own body" : "") + ")"] = dirty.GetValueOrDefault(c.sceneObject.name + " (" + c.GetType().Name + (c.ownBody != null ? ", own body" : "") + ")") + 1;
                    Lap(Stopwatch.GetTimestamp(), scan, "scan");
                    w.Prepare(GameTime.FixedStep); Lap(Stopwatch.GetTimestamp(), physics, "sync, moves, gravity");
                    string sizes = where ? LibrarySizes(w.library) : "";
                    // Reading the sizes allocates, so the count starts over here and the
                    // comparison below sees the library's step alone.
                    bytes = GC.GetAllocatedBytesForCurrentThread();
                    w.library.Step(GameTime.FixedStep);
                    if (where && GC.GetAllocatedBytesForCurrentThread() != bytes) Console.WriteLine($"    library sizes {sizes} -> {LibrarySizes(w.library)}");
                    Lap(Stopwatch.GetTimestamp(), physics, "library step");
                    w.Finish(); Lap(Stopwatch.GetTimestamp(), physics, "write back");
                    w.DispatchContacts(); Lap(Stopwatch.GetTimestamp(), physics, "contacts");
                }
                else if (Runs(system, nameof(SceneSystem.FixedStep)))
                {
                    system.FixedStep(GameTime.FixedStep);
                    Lap(Stopwatch.GetTimestamp(), passes, Named("fixed step ", system));
                }
            }
        }
        s.RunPendingStarts();
        Lap(Stopwatch.GetTimestamp(), passes, "set-up");
        s.BeforeUpdate();
        Lap(Stopwatch.GetTimestamp(), passes, "before update (systems)");
        Hooks(s.Updaters, late: false);
        Lap(Stopwatch.GetTimestamp(), passes, "frame hooks");
        FileHooks(updates);
        // Restarts the clock after the filing, which would otherwise be counted as sequences.
        t = Stopwatch.GetTimestamp();
        host.sequences.RunDue();
        Lap(Stopwatch.GetTimestamp(), passes, "sequences");
        s.RunPendingStarts(Scene.StartPass.BeforeLateUpdate);
        Lap(Stopwatch.GetTimestamp(), passes, "set-up before late");
        Hooks(s.LateUpdaters, late: true);
        Lap(Stopwatch.GetTimestamp(), passes, "late frame hooks");
        FileHooks(lates);
        t = Stopwatch.GetTimestamp();
        foreach (var system in s.Systems)
        {
            if (!Runs(system, nameof(SceneSystem.AfterLateUpdate))) continue;
            system.AfterLateUpdate(host.time.deltaTime);
            Lap(Stopwatch.GetTimestamp(), passes, Named("after late ", system));
        }
        s.FlushDestroyed();
        Lap(Stopwatch.GetTimestamp(), passes, "destruction");
        // Comes last, so that s is this frame's scene through all the passes above; host.scene may
        // be another one from here on.
        host.scenes.ApplyPendingLoad();
        Lap(Stopwatch.GetTimestamp(), passes, "scene load");
    }

    static readonly List<Component> buffer = new();
    /// <summary>Where the laps that time nothing go (the look at which colliders moved).</summary>
    static readonly Sections scan = new();
    /// <summary>
    /// Answers of SceneSystem.Overrides by type and stage name, so that a pair is looked up once
    /// and systems of one type share the answer.
    /// </summary>
    static readonly Dictionary<(Type, string), bool> stages = new();
    /// <summary>The system takes part in the stage, as the scene's own stage lists have it (the others are not called).</summary>
    static bool Runs(SceneSystem system, string stage)
    {
        if (!stages.TryGetValue((system.GetType(), stage), out bool runs)) stages[(system.GetType(), stage)] = runs = SceneSystem.Overrides(system, stage);
        return runs;
    }
    /// <summary>SAUCERHOP_BENCH_WHERE=1 prints, for each frame after the first 600 of the measured replay, the passes and hooks that allocate.</summary>
    static readonly bool where = Environment.GetEnvironmentVariable("SAUCERHOP_BENCH_WHERE") == "1";
    static int frame;
    const BindingFlags Inner = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    /// <summary>A field of the object's type or of a base type (private ones are declared on one type only).</summary>
    static object? Field(object? o, string name)
    {
        // Goes from the object's own type up through its bases and takes the first match. A null
        // object or an unknown name gives null, which LibrarySizes prints as a blank.
        for (var t = o?.GetType(); t != null; t = t.BaseType)
            if (t.GetField(name, Inner | BindingFlags.DeclaredOnly) is { } f) return f.GetValue(o);
        return null;
    }
    /// <summary>The capacities of the physics library's own buffers, to see which one grows.</summary>
    static string LibrarySizes(nkast.Aether.Physics2D.Dynamics.World world)
    {
        // Counts pooled contacts by following the links from the node after head until they come
        // back to head, which itself isn't counted: head and three others give 3. A null link also
        // ends the walk, and 10000 caps it.
        int pool = 0;
        var head = Field(world.ContactManager, "_contactPoolList");
        for (var c = Field(head, "<Next>k__BackingField"); c != null && c != head && pool < 10000; c = Field(c, "<Next>k__BackingField")) pool++;
        var island = world.Island;
        var solver = Field(island, "_contactSolver");
        var bp = world.ContactManager.BroadPhase;
        var tree = Field(bp, "_tree");
        var bodies = (System.Collections.IList?)Field(world.BodyList, "_list");
        return $"stack {((Array?)Field(world, "_stack"))?.Length} island {island.BodyCapacity}/{island.ContactCapacity} solver {((Array?)Field(solver, "_velocityConstraints"))?.Length} pool {pool} contacts {world.ContactManager.ContactCount} move {Field(bp, "_moveCapacity")} pairs {Field(bp, "_pairCapacity")} nodes {Field(tree, "_nodeCapacity")} bodies {bodies?.Count}";
    }
    /// <summary>
    /// Row names by system instance, built once and then reused, as building them in every frame
    /// would show up as allocation.
    /// </summary>
    static readonly Dictionary<object, string> fixedNames = new(ReferenceEqualityComparer.Instance), lateNames = new(ReferenceEqualityComparer.Instance);
    static string Named(string pass, object system)
    {
        // The pass text picks the dictionary and has to match down to its trailing space; any
        // other text lands in lateNames.
        var names = pass == "fixed step " ? fixedNames : lateNames;
        if (!names.TryGetValue(system, out var name)) names[system] = name = pass + system.GetType().Name;
        return name;
    }
    /// <summary>
    /// Number of steps in which a collider was pending, by object name, collider type and own body;
    /// colliders alike in all three share a count.
    /// </summary>
    static readonly Dictionary<string, int> dirty = new();

    static int Count(Transform t)
    {
        // Starts at 1 for the transform itself, so a leaf gives 1 and a parent of two leaves gives
        // 3.
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>Each piece of the host's bookkeeping and of the systems' passes, called many times over on the scene as it stands.</summary>
    static void Pieces(GameHost host, IInputSource input)
    {
        const int N = 200000;
        void Time(string name, Action a)
        {
            // Untimed calls come first, so that the timed ones run code the runtime has had time
            // to optimise. The average printed includes the call through the delegate.
            for (int i = 0; i < 400000; i++) a();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < N; i++) a();
            Console.WriteLine($"    {name,-44} {Us(Stopwatch.GetTimestamp() - start) / N,8:0.000} us");
        }
        Console.WriteLine("  pieces, called over and over:");
        Time("writer.Poll", () => host.writer.Poll());
        Time("ads.DeliverPending", () => host.ads.DeliverPending());
        Time("time.Save", () => host.time.Save());
        Time("input.BeginFrame", () => host.input.BeginFrame());
        Time("script Fill", () => input.Fill(host.input, host));
        Time("ads.TakeInput", () => host.ads.TakeInput(host.input));
        Time("input.ApplyBindings", () => host.input.ApplyBindings(host.bindings));
        Time("menu.Update", () => host.menu.Update());
        var s = host.scene;
        foreach (var system in s.Systems)
        {
            Time("before update " + system.GetType().Name, () => system.BeforeUpdate());
            // The physics world's whole step is left out here; its Prepare is timed by itself
            // further down.
            if (system is not PhysicsWorld) Time("fixed step " + system.GetType().Name, () => system.FixedStep(GameTime.FixedStep));
        }
        if (s.FindSystem<UISystem>() is { } ui)
        {
            Time("ui Layout", () => ui.Layout(host.screen));
            Console.WriteLine($"    layout stands: {ui.StillLaidOut(host.screen)}");
            Time("ui StillLaidOut", () => ui.StillLaidOut(host.screen));
            Time("ui HitTest", () => ui.HitTest(host.input.mousePosition));
            Time("ui focus.Apply", () => ui.focus.Apply(UINavigation.Read(host.input), ui.elements));
            Time("Overlays.BlocksInput", () => _ = RenderCollector.Overlays(host).BlocksInput);
            Console.WriteLine($"    ui elements {ui.elements.Count}, canvases {s.FindObjectsOfType<Canvas>(true).Length}: "
                + string.Join(", ", s.FindObjectsOfType<Canvas>(true).Select(c => $"{c.name} active {c.isActiveAndEnabled} nodes {Count(c.transform)}")));
        }
        if (s.FindSystem<AnimatorSystem>() is { } animators)
        {
            // The same test is written again in the message below; the two must change together,
            // or the total won't match the groups listed.
            int playing = animators.Animators.Count(a => a != null && a.currentState != null && a.isActiveAndEnabled && !a.finished);
            Console.WriteLine($"    animators {animators.Animators.Count}, playing {playing}: "
                + string.Join(", ", animators.Animators.Where(a => a != null && a.currentState != null && a.isActiveAndEnabled && !a.finished).GroupBy(a => a!.controller?.name + "/" + a!.currentState).Select(g => $"{g.Key} x{g.Count()}")));
        }
        if (s.FindSystem<PhysicsWorld>() is { } w) Time("physics Prepare", () => w.Prepare(GameTime.FixedStep));
        Time("RunPendingStarts", () => s.RunPendingStarts());
        // Runs the scene's hooks hundreds of thousands of times with no new host step in between,
        // so the scene ends far from where the replay left it.
        Time("RunUpdates", () => s.RunUpdates());
        Time("sequences.RunDue", () => host.sequences.RunDue());
        Time("FlushDestroyed", () => s.FlushDestroyed());
    }

    /// <summary>Each hook's type and time, filed by type after the pass's lap so that the filing is not in it.</summary>
    static readonly List<(Component hook, long ticks)> hookTimes = new();

    static void Hooks(IReadOnlyList<Component> list, bool late)
    {
        buffer.Clear();
        hookTimes.Clear();
        // Copied first, since a hook may add or remove components and so change the scene's list
        // while it is being walked.
        for (int i = 0; i < list.Count; i++) buffer.Add(list[i]);
        foreach (var c in buffer)
        {
            // Tested just before the call, so a component that an earlier hook in this pass
            // destroyed or disabled is skipped.
            if (c.IsDestroyed || !c.started || !c.isActiveAndEnabled) continue;
            long a = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread();
            if (late) c.CallLateUpdate(); else c.CallUpdate();
            // Bytes and clock are both read before the message is built, so the printing is in
            // neither.
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            long end = Stopwatch.GetTimestamp();
            if (where && d != 0 && frame > 600) Console.WriteLine($"    frame {frame}: {d} B in {(late ? "late " : "")}{c.GetType().Name} of {c.sceneObject.name}");
            hookTimes.Add((c, end - a));
        }
    }

    static void FileHooks(Sections byType)
    {
        // Adds one call for each hook, so three components of one type that ran in a frame become
        // one row with 3 calls.
        foreach (var (c, ticks) in hookTimes) byType.Add(c.GetType().Name, ticks);
        hookTimes.Clear();
    }
}
