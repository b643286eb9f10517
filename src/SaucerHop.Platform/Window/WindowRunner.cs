using System.Diagnostics;

namespace SaucerHop.Platform;

/// <summary>Settings for the desktop window.</summary>
public sealed class WindowOptions
{
    public required HostOptions host;
    public required string scene;
    public bool mute;
    public bool fullscreen;
    /// <summary>Screenshot mode: scripted input, and the frame after <see cref="frames"/> written to <see cref="screenshotPath"/>.</summary>
    public IInputSource? input;
    public int frames;
    public string? screenshotPath;
    /// <summary>Called once the host exists, before the first scene loads (the game wires its services here).</summary>
    public Action<GameHost>? configure;
    /// <summary>Window size in pixels at start-up (the game is letterboxed into it); null: the size stored last time, else the virtual screen's.</summary>
    public int? windowWidth, windowHeight;
    /// <summary>The window's icon (the game's ship); none keeps the system's.</summary>
    public Sprite? icon;
    /// <summary>Where to write the player's input as an input script (interactive play only); null: not recorded.</summary>
    public string? recordPath;
    /// <summary>The save data folder the player chose for a recorded run; null: a fresh one, as a replay has.</summary>
    public string? recordDataDir;
}

/// <summary>Runs the game in a native window (Raylib).</summary>
public static class WindowRunner
{
    /// <summary>Exit codes: 0 done, 1 no window (or the screenshot could not be written), 3 broken content.</summary>
    public const int ExitOk = 0, ExitNoWindow = 1, ExitBadContent = 3;

    /// <summary>Opens the window and plays until it is closed; returns the process exit code.</summary>
    public static int Run(WindowOptions options)
    {
        // Checked before anything else: without a display raylib may abort the whole process. The
        // connection stays open until the window has its own.
        using var display = RaylibBackend.HoldDisplay(out var noDisplay);
        if (display == null)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoWindow;
        }

        using var host = new GameHost(options.host);
        bool screenshot = options.screenshotPath != null;
        // The desktop's services; a scripted screenshot keeps the headless network and browser
        // so that it draws the same picture on every machine.
        host.UseAds(new HouseAds(host));
        if (!screenshot)
        {
            host.UseBrowser(new SystemBrowser(host.log));
            if (!options.host.offline) host.network.UseSource(new OsReachability());
        }
        options.configure?.Invoke(host);

        // The first scene's files are read and checked on another thread while the window opens,
        // what every check needs (component types, declared names, texts) is made on a second
        // meanwhile, and the sound card opens on a third (it takes its time on some systems);
        // scripted screenshots stay silent, and --mute never opens it.
        Task<IReadOnlyList<ContentError>>? preparing = null;
        if (options.host.scenes is SceneFolder folder)
        {
            preparing = Task.Run(() => folder.Validate(options.scene));
            Task.Run(folder.WarmUp);
        }
        RaylibBackend.RouteLog();
        var soundCard = !screenshot && !options.mute ? Task.Run(RaylibAudioDevice.TryOpen) : null;

        // Played windows come back as they were left: size, place and full screen.
        bool stored = host.settings.TryGetWindow(out int x, out int y, out int w, out int h) && !screenshot;
        using var backend = RaylibBackend.Open(host.screen.width, host.screen.height,
            options.windowWidth ?? (stored ? w : host.screen.width), options.windowHeight ?? (stored ? h : host.screen.height),
            !screenshot && (options.fullscreen || host.settings.fullscreen), out var error, display);
        if (backend == null)
        {
            soundCard?.GetAwaiter().GetResult()?.Dispose();
            Console.Error.WriteLine(error);
            return ExitNoWindow;
        }
        if (stored && host.settings.hasWindowPosition && !backend.isFullscreen) backend.Place(x, y);
        if (options.icon != null) backend.SetIcon(options.icon);
        if (!screenshot) host.window = backend;
        // Static tile layers are drawn from chunks whose pictures the window keeps.
        host.Shared<TileChunking>().textures = backend;

        // The sound card, once the window is open.
        if (!screenshot) host.UseRaylibAudio(options.mute, soundCard);

        // What the first scene sees of the network; a replay of a recording starts the same way.
        bool startsOffline = !host.network.reachable;
        // A failure there is met again, and reported, by the load itself.
        try { preparing?.Wait(); } catch (AggregateException) { }
        try { host.scenes.LoadNow(options.scene); }
        catch (ContentException e)
        {
            // The log's lines so far come first: the writer prints them.
            host.writer.Flush();
            foreach (var err in e.errors) Console.Error.WriteLine(err.ToString());
            return ExitBadContent;
        }

        var drawList = new DrawList();
        if (screenshot) return RunScreenshot(host, backend, drawList, options);
        if (options.recordPath == null) return RunInteractive(host, backend, backend, drawList);

        InputRecorder recorder;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(options.recordPath)!);
            recorder = new InputRecorder(backend, new StreamWriter(options.recordPath), ReplayCommands(options, startsOffline), startsOffline);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.writer.Flush();
            Console.Error.WriteLine($"cannot write the recording to {options.recordPath}: {e.Message}");
            return ExitNoWindow;
        }
        using (recorder) return RunInteractive(host, backend, recorder, drawList);
    }

    /// <summary>The command lines that replay a recording of this run, for the head of the script.</summary>
    static IEnumerable<string> ReplayCommands(WindowOptions o, bool offline)
    {
        static string Quote(string s) => s.Contains(' ') || s.Length == 0 ? $"\"{s}\"" : s;
        var file = Quote(o.recordPath!);
        var common = $"--scene {Quote(o.scene)} --frames N --input {file}";
        var data = o.recordDataDir != null ? $" --data-dir COPY-OF-{Quote(o.recordDataDir)}" : "";
        var seed = o.host.seed != SimulateOptions.DefaultSeed ? $" --seed {o.host.seed}" : "";
        yield return $"SaucerHop simulate {common}{seed}{(offline ? " --offline" : "")}{data}";
        if (seed.Length == 0 && !offline) yield return $"SaucerHop screenshot {common} --out shot.png{data}";
        yield return "N: the frame count on the last line" + (data.Length > 0 ? "; COPY-OF-: the save data as it was before this run" : "");
    }

    static int RunInteractive(GameHost host, RaylibBackend backend, IInputSource input, DrawList drawList)
    {
        // Ctrl+C and a polite kill end the game like closing the window does: the loop stops
        // between frames and the host is disposed, so preferences are written.
        using var stop = new StopRequest();
        var clock = new FrameClock();
        long last = Stopwatch.GetTimestamp();
        bool first = true, focused = backend.isFocused;
        backend.Poll();
        while (!backend.closeRequested && !stop.requested && !host.quitRequested)
        {
            long now = Stopwatch.GetTimestamp();
            double elapsed = first ? FrameClock.FrameSeconds : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            first = false;
            RaylibLog.DrainInto(host.log);
            if (backend.TakeFullscreenToggle()) host.settings.fullscreen = backend.isFullscreen;
            // Switching to another window pauses a level.
            bool nowFocused = backend.isFocused;
            if (focused && !nowFocused) host.menu.FocusLost();
            focused = nowFocused;

            int frames = clock.Advance(elapsed);
            for (int i = 0; i < frames; i++) host.Step(input);
            Collect(host, drawList);
            backend.Draw(drawList);   // raylib polls its input once here
            backend.Poll();
            RememberWindow(host, backend);
            // Until the next frame is due: what is left of a frame after the clock's backlog.
            WaitForNextFrame(backend, now, FrameClock.FrameSeconds - clock.backlog);
        }
        return ExitOk;
    }

    /// <summary>
    /// Waits until <paramref name="seconds"/> have passed since <paramref name="frameStart"/>, polling
    /// the input every millisecond meanwhile: a click or key tap shorter than a frame still lands
    /// in the next one. Waiting for the clock's own due time keeps one game frame per draw.
    /// </summary>
    internal static void WaitForNextFrame(RaylibBackend backend, long frameStart, double seconds = FrameClock.FrameSeconds)
    {
        while (Stopwatch.GetElapsedTime(frameStart).TotalSeconds < seconds)
        {
            Thread.Sleep(1);
            Raylib_cs.Raylib.PollInputEvents();
            backend.Poll();
        }
    }

    /// <summary>Keeps the window's place and size as the player leaves them (not while in full screen, which is its own setting).</summary>
    static void RememberWindow(GameHost host, RaylibBackend backend)
    {
        if (backend.isFullscreen) return;
        var (x, y, w, h) = backend.geometry;
        if (host.settings.TryGetWindow(out int ox, out int oy, out int ow, out int oh) && (ox, oy, ow, oh) == (x, y, w, h)) return;
        host.settings.StoreWindow(x, y, w, h);
    }

    /// <summary>Scripted run: one game frame per drawn frame, as fast as possible, then the last frame saved.</summary>
    static int RunScreenshot(GameHost host, RaylibBackend backend, DrawList drawList, WindowOptions options)
    {
        Collect(host, drawList);
        backend.Draw(drawList);
        for (int i = 0; i < options.frames; i++)
        {
            RaylibLog.DrainInto(host.log);
            host.Step(options.input);
            Collect(host, drawList);
            backend.Draw(drawList);
        }
        RaylibLog.DrainInto(host.log);
        var path = Path.GetFullPath(options.screenshotPath!);
        if (!backend.SaveScreenshot(path))
        {
            host.writer.Flush();
            Console.Error.WriteLine($"cannot write the screenshot to {path}");
            return ExitNoWindow;
        }
        return ExitOk;
    }

    static void Collect(GameHost host, DrawList drawList) => RenderCollector.Build(host, drawList);
}
