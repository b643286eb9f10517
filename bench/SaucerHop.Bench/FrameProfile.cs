using System.Diagnostics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Where a frame's time goes: `bench profile "Nivel 1"` replays a level's busy play twice, the
/// second time running each frame's passes one by one as the host's step runs them, timing
/// each pass, the physics step's parts and every frame and late frame hook by component type.
/// </summary>
static class FrameProfile
{
    sealed class Sections
    {
        readonly List<string> names = new();
        readonly List<long> ticks = new();
        readonly List<long> calls = new();

        public void Add(string name, long t, int n = 1)
        {
            int i = names.IndexOf(name);
            if (i < 0) { names.Add(name); ticks.Add(0); calls.Add(0); i = names.Count - 1; }
            ticks[i] += t;
            calls[i] += n;
        }

        public void AddTo(Sections other)
        {
            for (int i = 0; i < names.Count; i++) other.Add(names[i], ticks[i], (int)calls[i]);
        }

        public void Clear() { names.Clear(); ticks.Clear(); calls.Clear(); }

        public void Print(string title, int frames)
        {
            Console.WriteLine($"  {title}:");
            var order = Enumerable.Range(0, names.Count).OrderByDescending(i => ticks[i]);
            foreach (int i in order)
                Console.WriteLine($"    {names[i],-44} {Us(ticks[i]) / frames,8:0.000} us per frame, {calls[i] / (double)frames,6:0.0} calls");
        }
    }

    static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public static void Run(string[] levels, int frames)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var level in levels)
        {
            var play = Path.Combine(GamePlay.PlaysFolder(), level + ".txt");
            Console.WriteLine($"{level}: {frames} frames of {Path.GetFileName(play)}");
            // Warmed up as the game's bench is, so the crash path runs optimised code.
            int passes = WarmUp.Run(() => Replay(root, level, play, frames, measure: false));
            Console.WriteLine($"  warm-up: {passes} passes");
            Replay(root, level, play, frames, measure: true);
        }
    }

    static void Replay(string root, string level, string play, int frames, bool measure)
    {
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
            var crash = new[] { new Sections(), new Sections(), new Sections(), new Sections() };
            int crashes = 0;
            for (int f = 0; f < frames; f++)
            {
                if (!measure) { host.Step(input); continue; }
                ears.Clear();
                var before = host.scene;
                int version = before.structureVersion;
                long start = Stopwatch.GetTimestamp();
                Frame(host, input, one[0], one[1], one[2], one[3]);
                frameTicks.Add(Stopwatch.GetTimestamp() - start);
                if (host.scene == before && before.structureVersion != version) changedFrames++;
                if (ears.crash) crashes++;
                for (int k = 0; k < 4; k++)
                {
                    one[k].AddTo(new[] { passes, physics, updates, lates }[k]);
                    if (ears.crash) one[k].AddTo(crash[k]);
                    one[k].Clear();
                }
            }
            if (!measure) return;
            frameTicks.Sort();
            double mean = Us(frameTicks.Sum()) / frames;
            Console.WriteLine($"  frame: median {Us(frameTicks[frames / 2]):0.00} us, mean {mean:0.00} us (timed passes add their own cost)");
            Console.WriteLine($"  the scene's make-up changed in {changedFrames} of {frames} frames (the layout and watches look again then)");
            passes.Print("passes", frames);
            physics.Print("physics step", frames);
            updates.Print("frame hooks by type", frames);
            lates.Print("late frame hooks by type", frames);
            if (crashes > 0)
            {
                Console.WriteLine($"  the {crashes} crash frames alone (per crash frame):");
                crash[0].Print("passes", crashes);
                crash[1].Print("physics step", crashes);
                crash[2].Print("frame hooks by type", crashes);
                crash[3].Print("late frame hooks by type", crashes);
            }
            Console.WriteLine("  colliders whose placement changed, steps: " + string.Join(", ", dirty.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value}")));
            dirty.Clear();
            Pieces(host, input);
            var s = host.scene;
            Console.WriteLine($"  components {s.components.Count}, objects {s.objects.Count}, frame hooks {s.Updaters.Count}, late {s.LateUpdaters.Count}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One frame, pass by pass, in the order of <see cref="GameHost.Step"/>.</summary>
    static void Frame(GameHost host, IInputSource input, Sections passes, Sections physics, Sections updates, Sections lates)
    {
        long t = Stopwatch.GetTimestamp();
        long Lap()
        {
            long now = Stopwatch.GetTimestamp(), d = now - t;
            t = now;
            return d;
        }
        bool runs = host.BeginStep(input);
        passes.Add("host bookkeeping", Lap());
        if (!runs) return;
        var s = host.scene;
        while (host.TakeFixedStep())
        {
            s.RunPendingStarts(Scene.StartPass.BeforeContacts);
            passes.Add("set-up before contacts", Lap());
            foreach (var system in s.Systems)
            {
                if (system is PhysicsWorld w)
                {
                    foreach (var c in w.Colliders)
                        if (c.placementDirty) dirty[c.sceneObject.name + " (" + c.GetType().Name + (c.ownBody != null ? ", own body" : "") + ")"] = dirty.GetValueOrDefault(c.sceneObject.name + " (" + c.GetType().Name + (c.ownBody != null ? ", own body" : "") + ")") + 1;
                    Lap();
                    w.Prepare(GameTime.FixedStep); physics.Add("sync, moves, gravity", Lap());
                    w.library.Step(GameTime.FixedStep); physics.Add("library step", Lap());
                    w.Finish(); physics.Add("write back", Lap());
                    w.DispatchContacts(); physics.Add("contacts", Lap());
                }
                else
                {
                    system.FixedStep(GameTime.FixedStep);
                    passes.Add("fixed step " + system.GetType().Name, Lap());
                }
            }
        }
        s.RunPendingStarts();
        passes.Add("set-up", Lap());
        s.BeforeUpdate();
        passes.Add("before update (systems)", Lap());
        Hooks(s.Updaters, late: false, updates);
        passes.Add("frame hooks", Lap());
        host.sequences.RunDue();
        passes.Add("sequences", Lap());
        s.RunPendingStarts(Scene.StartPass.BeforeLateUpdate);
        passes.Add("set-up before late", Lap());
        Hooks(s.LateUpdaters, late: true, lates);
        passes.Add("late frame hooks", Lap());
        foreach (var system in s.Systems)
        {
            system.AfterLateUpdate(host.time.deltaTime);
            passes.Add("after late " + system.GetType().Name, Lap());
        }
        s.FlushDestroyed();
        passes.Add("destruction", Lap());
        host.scenes.ApplyPendingLoad();
        passes.Add("scene load", Lap());
    }

    static readonly List<Component> buffer = new();
    static readonly Dictionary<string, int> dirty = new();

    static int Count(Transform t)
    {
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
            int playing = animators.Animators.Count(a => a != null && a.currentState != null && a.isActiveAndEnabled && !a.finished);
            Console.WriteLine($"    animators {animators.Animators.Count}, playing {playing}: "
                + string.Join(", ", animators.Animators.Where(a => a != null && a.currentState != null && a.isActiveAndEnabled && !a.finished).GroupBy(a => a!.controller?.name + "/" + a!.currentState).Select(g => $"{g.Key} x{g.Count()}")));
        }
        if (s.FindSystem<PhysicsWorld>() is { } w) Time("physics Prepare", () => w.Prepare(GameTime.FixedStep));
        Time("RunPendingStarts", () => s.RunPendingStarts());
        Time("RunUpdates", () => s.RunUpdates());
        Time("sequences.RunDue", () => host.sequences.RunDue());
        Time("FlushDestroyed", () => s.FlushDestroyed());
    }

    static void Hooks(IReadOnlyList<Component> list, bool late, Sections byType)
    {
        buffer.Clear();
        for (int i = 0; i < list.Count; i++) buffer.Add(list[i]);
        foreach (var c in buffer)
        {
            if (c.IsDestroyed || !c.started || !c.isActiveAndEnabled) continue;
            long a = Stopwatch.GetTimestamp();
            if (late) c.CallLateUpdate(); else c.CallUpdate();
            byType.Add(c.GetType().Name, Stopwatch.GetTimestamp() - a);
        }
    }
}
