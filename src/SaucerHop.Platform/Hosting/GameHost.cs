namespace SaucerHop.Platform;

/// <summary>
/// One running game: its scenes, time, input, random source, log, preference store and
/// services. Nothing mutable lives outside a host, so several hosts can run side by side.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    readonly Dictionary<Type, object> shared = new();
    double physicsOwed;

    internal readonly ListPool<SceneObject> scratchObjects = new();
    internal readonly ListPool<Component> scratchComponents = new();
    internal readonly ListPool<bool> scratchBools = new();
    /// <summary>Counts changes of objects' own switches and parents, so that objects keep their activity in the hierarchy between them.</summary>
    internal readonly ActivityClock activity = new();
    /// <summary>The host's shared overlay list, held here too: the interface asks for it every frame.</summary>
    internal OverlayList? overlays;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        log = new Log(this) { toStandardError = options.logToStandardError };
        dataFolder = options.dataFolder ?? DataFolder.Default();
        writer = new FileWriter(dataFolder, log);
        log.PrintThrough(writer);
        // A crash of the process still prints and writes the lines logged before it.
        AppDomain.CurrentDomain.UnhandledException += FlushOnCrash;
        if (options.logToFile) log.OpenFile(Path.Combine(dataFolder, "saucerhop.log"));
        time = new GameTime();
        input = new InputSnapshot();
        random = new Rng(options.seed);
        sequences = new Sequences(this);
        screen = new Screen(options.screenWidth, options.screenHeight);
        network = new NetworkStatus();
        if (options.offline) network.reachable = false;
        prefs = new PreferenceStore(Path.Combine(dataFolder, "prefs.json"), log, writer);
        settings = new HostSettings(prefs);
        bindings = new InputBindings();
        bindings.Load(prefs, log);
        menu = new HostMenu(this);
        scenes = new SceneManager(this, options.scenes);
        audioDevice = new NullAudioDevice(time);
        ApplyAudioSettings();
        adsService = new ScriptedAds(this);
        browserService = new ScriptedBrowser(log);
    }

    IAdsService adsService;
    ISystemBrowser browserService;

    public GameTime time { get; }
    public InputSnapshot input { get; }
    public Rng random { get; }
    public Log log { get; }
    public PreferenceStore prefs { get; }
    /// <summary>Writes saves and preferences off the game thread.</summary>
    public FileWriter writer { get; }
    public SceneManager scenes { get; }
    public Sequences sequences { get; }
    public Screen screen { get; }
    public NetworkStatus network { get; }
    /// <summary>The player's settings (volumes, full screen, shake, language, window).</summary>
    public HostSettings settings { get; }
    /// <summary>Which keys and pad buttons stand for each action.</summary>
    public InputBindings bindings { get; }
    /// <summary>The pause, settings and controls pages drawn above the game.</summary>
    public HostMenu menu { get; }
    /// <summary>True while the host menu is open: no game frame runs.</summary>
    public bool paused => menu.isOpen;
    /// <summary>
    /// Host frames so far, paused ones included; the first is 1. Equal to the game's frame
    /// count until the game is first paused. Scripted input and output lines count these.
    /// </summary>
    public int stepCount { get; private set; }
    /// <summary>Someone asked the game to end (the menu's or the pause page's quit); the window closes after this frame.</summary>
    public bool quitRequested { get; private set; }
    /// <summary>The window, while the game runs in one (full screen switching); null headless.</summary>
    public IWindowControl? window { get; set; }
    /// <summary>The ads SDK: scripted headless, house ads in the window.</summary>
    public IAdsService ads => adsService;
    /// <summary>Opens web addresses: it only logs headless, the desktop's browser in the window.</summary>
    public ISystemBrowser browser => browserService;
    /// <summary>The persistent data folder: saves, preferences and the log.</summary>
    public string dataFolder { get; }
    public Scene scene => scenes.activeScene;
    /// <summary>The texts of the scene source (the content folder's texts/); empty without one.</summary>
    public TextTable texts => scenes.source?.texts ?? TextTable.Empty;

    /// <summary>Replaces the ads service; the old one is disposed.</summary>
    public void UseAds(IAdsService next)
    {
        if (ReferenceEquals(next, adsService)) return;
        (adsService as IDisposable)?.Dispose();
        adsService = next;
    }

    public void UseBrowser(ISystemBrowser next) => browserService = next;

    /// <summary>A value the game keeps for the whole program (one per type per host).</summary>
    public T Shared<T>() where T : class, new()
    {
        if (!shared.TryGetValue(typeof(T), out var v)) shared[typeof(T)] = v = new T();
        return (T)v;
    }

    /// <summary>
    /// Runs one frame: the ads service's answers, the clock, input, physics steps with their contact hooks, set-up and frame hooks,
    /// due sequences and delayed calls, late frame hooks and animators, destruction and scene loads.
    /// Drawing is the backend's, after this returns.
    /// </summary>
    public void Step(IInputSource? inputSource = null)
    {
        if (!BeginStep(inputSource)) return;
        var s = scene;
        while (TakeFixedStep())
        {
            s.RunPendingStarts(Scene.StartPass.BeforeContacts);
            s.FixedStep(GameTime.FixedStep);
        }
        s.RunPendingStarts();
        s.BeforeUpdate();
        s.RunUpdates();
        sequences.RunDue();
        s.RunPendingStarts(Scene.StartPass.BeforeLateUpdate);
        s.RunLateUpdates();
        s.AfterLateUpdate(time.deltaTime);
        s.FlushDestroyed();
        scenes.ApplyPendingLoad();
    }

    /// <summary>The frame's bookkeeping before the game runs: false when the menu takes the frame and nothing of the game runs.</summary>
    internal bool BeginStep(IInputSource? inputSource)
    {
        writer.Poll();
        // While paused nothing of the game runs, ads' answers included: they wait for the game to go on.
        if (!menu.isOpen) adsService.DeliverPending();
        // The clock moves first, so whatever the input source does (a scripted call or click)
        // happens in the frame it is numbered with: its log lines and watched values agree.
        var clock = time.Save();
        stepCount++;
        time.BeginFrame();
        input.BeginFrame();
        inputSource?.Fill(input, this);
        // A full-screen ad takes the frame's taps and keys (its close button) before the game or the pause keys see them.
        if (!menu.isOpen) adsService.TakeInput(input);
        input.ApplyBindings(bindings);
        // Paused, or pausing now: the menu takes this frame's input, the clock goes back and no game frame runs.
        if (menu.Update())
        {
            time.Restore(clock);
            return false;
        }
        physicsOwed += time.deltaTime;
        return true;
    }

    /// <summary>True while a fixed physics step is owed for the frame time so far; takes it.</summary>
    internal bool TakeFixedStep()
    {
        if (physicsOwed < GameTime.FixedStep - 1e-7) return false;
        physicsOwed -= GameTime.FixedStep;
        return true;
    }

    /// <summary>Asks the game to end after this frame, as closing the window does.</summary>
    public void RequestQuit()
    {
        if (quitRequested) return;
        quitRequested = true;
        log.Info("quit requested");
    }

    /// <summary>Sets the unscaled length of a frame (1/60 s in play), at most <see cref="GameTime.MaxDeltaTime"/>; a length that is no positive number is the default.</summary>
    public void SetFrameLength(float seconds) =>
        time.frameLength = float.IsFinite(seconds) && seconds > 0 ? Math.Min(seconds, GameTime.MaxDeltaTime) : GameTime.DefaultFrame;

    void FlushOnCrash(object? sender, UnhandledExceptionEventArgs e)
    {
        if (!writer.onWriterThread) writer.Flush();
    }

    /// <summary>
    /// A clean exit: preferences are written and every pending write is waited for; files that
    /// could not be written are named on standard error. The log is closed last.
    /// </summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= FlushOnCrash;
        audioDevice.Dispose();
        (adsService as IDisposable)?.Dispose();
        network.Dispose();
        prefs.Save();
        writer.Dispose();
        foreach (var (path, reason) in writer.Unwritten())
        {
            var message = $"the latest changes to {path} could not be written ({reason}) and are lost";
            log.Error(message);
            if (!log.toStandardError)
                try { Console.Error.WriteLine($"SaucerHop: {message}"); } catch (IOException) { }
        }
        log.Close();
    }
}
