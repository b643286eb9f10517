using System.Globalization;

namespace SaucerHop.Platform;

/// <summary>
/// The command line: the window (with or without options), <c>simulate</c>, <c>screenshot</c>
/// and <c>validate</c>. Exit codes: 0 done, 1 the window failed, 2 bad arguments or input
/// script, 3 content errors (printed as "file:line: message" on standard error), 130 a simulate run
/// stopped by a signal.
/// </summary>
public static class Cli
{
    public const int Ok = 0, Failed = 1, UsageError = 2, ContentError = 3;

    public const string Usage =
        """
        usage:
          SaucerHop [--scene NAME] [--data-dir DIR] [--offline] [--seed N] [--mute] [--fullscreen] [--record FILE]
              play in a window (from the intro scene unless --scene is given); --record writes what the
              player does as an input script that simulate and screenshot replay (from fresh save data
              unless --data-dir is given)
          SaucerHop simulate [--scene NAME] [--frames N] [--dt S] [--input FILE|-] [--watch LIST] [--every K]
                             [--data-dir DIR] [--seed N] [--offline] [--screen WxH] [--ads ok|fail-load|fail-show]
              run headless (from the intro scene unless --scene is given) for N frames (600) of S seconds
              (1/60, at most 1) and print JSON lines: the watched values every K-th frame and at the last
              (without --watch or --every only the last), log messages and scene loads
          SaucerHop screenshot [--scene NAME] --frames N --out FILE.png [--input FILE] [--data-dir DIR] [--screen WxH]
              render the scene (the intro unless --scene is given) after N frames into a PNG
          SaucerHop validate [DIR]
              check every scene (with all it uses) and every other file of the content folder DIR
              (default: the game's own)
          SaucerHop icon --out FILE.png [--size N]
              write the game's icon (the ship, N by N pixels, 16 to 1024, default 256) as a PNG, for desktop packages
          SaucerHop --version
              print the version
        --scene takes a scene name of the content folder, not a path; --data-dir must be a folder or
        one that can be made; an input script is a regular file (or - for standard input) of at most 8 MiB.
        watch entries: Type.field, Name/Type.field, Name.active|position|rotation|scale|text|interactable|sprite|color,
                       scene, time, timeScale
        input script lines: FRAME EVENT ARGS (# starts a comment); events: touch-begin X Y, touch-move X Y, touch-end,
                       tap X Y, mouse-down X Y, mouse-move X Y, mouse-up, key NAME, hold NAME N, key-down NAME, key-up NAME, click NAME,
                       call [NAME/]Type.Method [ARG], net on|off, ad close, ads ok|fail-load|fail-show, pause, resume,
                       pad BUTTON, pad hold BUTTON N, pad down|up BUTTON, pad stick X Y, pad connect|disconnect
        exit codes: 0 done, 1 window failed, 2 bad arguments, 3 content errors, 130 simulate stopped by a signal (Ctrl+C)
        """;

    /// <summary>Runs a command line; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, CliEnvironment env)
    {
        try
        {
            if (args.Length == 0) return Window(new Options(args, 0, WindowValued, WindowFlags), env, stderr);
            switch (args[0])
            {
                // Asking for help after a command ("simulate --help") is asking for help too.
                case "-h" or "--help" or "help":
                case "simulate" or "screenshot" or "validate" or "icon" when args.Skip(1).Any(a => a is "-h" or "--help"):
                    stdout.WriteLine(Usage);
                    return Ok;
                case "--version" when args.Length == 1:
                    stdout.WriteLine($"SaucerHop {env.version}");
                    return Ok;
                case "simulate": return Simulate(new Options(args, 1, SimulateValued, SimulateFlags), env, stdout);
                case "screenshot": return Screenshot(new Options(args, 1, ScreenshotValued, []), env, stderr);
                case "validate": return Validate(args, env, stdout, stderr);
                case "icon": return IconCommand(new Options(args, 1, ["--out", "--size"], []), env, stderr);
                default:
                    if (args[0].StartsWith('-')) return Window(new Options(args, 0, WindowValued, WindowFlags), env, stderr);
                    throw new UsageException($"unknown command '{args[0]}'");
            }
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"SaucerHop: {e.Message}");
            if (e.showUsage) { stderr.WriteLine(); stderr.WriteLine(Usage); }
            return UsageError;
        }
        catch (ContentException e)
        {
            PrintContentErrors(e, stderr);
            return ContentError;
        }
    }

    static readonly string[] WindowValued = ["--scene", "--data-dir", "--seed", "--record"];
    static readonly string[] WindowFlags = ["--offline", "--mute", "--fullscreen"];
    static readonly string[] SimulateValued =
        ["--scene", "--frames", "--dt", "--input", "--watch", "--every", "--data-dir", "--seed", "--screen", "--ads"];
    static readonly string[] SimulateFlags = ["--offline"];
    static readonly string[] ScreenshotValued = ["--scene", "--frames", "--out", "--input", "--data-dir", "--screen"];

    // ---- commands ----

    static int Simulate(Options o, CliEnvironment env, TextWriter stdout)
    {
        var types = new WatchTypes(env.componentAssemblies);
        int frames = o.Int("--frames", SimulateOptions.DefaultFrames, min: 1);
        // No longer than the game's longest frame: a longer one would only make it skip through time.
        float dt = o.Seconds("--dt", GameTime.DefaultFrame, max: GameTime.MaxDeltaTime);
        var watch = o.Get("--watch") is { } list ? Watch.Parse(list, types) : Watch.Empty;
        int every = o.Int("--every", 0, min: 1);
        // Without anything watched, frame lines are noise: print only the last unless asked.
        if (every == 0) every = watch.Count == 0 ? frames : 1;
        var input = o.Get("--input") is { } path ? ReadScript(path, env, types) : null;
        int seed = o.Int("--seed", SimulateOptions.DefaultSeed, min: int.MinValue);
        var (w, h) = o.Screen("--screen");
        var ads = AdsMode.Ok;
        if (o.Get("--ads") is { } mode && !AdsSimulation.TryParseMode(mode, out ads))
            throw new UsageException($"--ads: expected ok, fail-load or fail-show, not '{mode}'");
        var dataDir = DataDir(o);
        var scenes = SceneSource(env, out var library);
        var sceneName = StartScene(o, scenes, library, env);

        return SimulateRunner.Run(new SimulateOptions
        {
            scene = sceneName,
            scenes = scenes,
            frames = frames,
            dt = dt,
            input = input,
            watch = watch,
            every = every,
            dataDir = dataDir,
            seed = seed,
            offline = o.Flag("--offline"),
            screenWidth = w,
            screenHeight = h,
            ads = ads,
            configure = env.configure,
        }, stdout);
    }

    static int Window(Options o, CliEnvironment env, TextWriter stderr)
    {
        var scenes = SceneSource(env, out var library);
        var sceneName = StartScene(o, scenes, library, env);
        var record = o.Get("--record") is { } recordPath ? Path.GetFullPath(recordPath) : null;
        var given = DataDir(o);
        // A recording starts where its replay does: fresh save data (unless --data-dir) and the replay's seed.
        using var dataDir = record != null ? new RunDataFolder(given) : default;
        var host = new HostOptions
        {
            dataFolder = record != null ? dataDir.path : given,
            offline = o.Flag("--offline"),
            scenes = scenes,
        };
        if (record != null) host.seed = SimulateOptions.DefaultSeed;
        if (o.Get("--seed") != null) host.seed = o.Int("--seed", 0, min: int.MinValue);
        return OpenWindow(new WindowOptions
        {
            host = host,
            scene = sceneName,
            mute = o.Flag("--mute"),
            fullscreen = o.Flag("--fullscreen"),
            configure = env.configure,
            icon = library != null ? Icon(env, library) : null,
            recordPath = record,
            recordDataDir = record != null ? given : null,
        }, env, stderr);
    }

    /// <summary>The icon's sprite, when the game names one and its content has it.</summary>
    static Sprite? Icon(CliEnvironment env, ContentLibrary library)
    {
        if (env.iconSprite == null) return null;
        try { return library.GetSprite(env.iconSprite); }
        catch (Exception e) when (e is ContentException or ArgumentException) { return null; }
    }

    /// <summary><c>icon --out FILE.png [--size N]</c>: the game's icon as a PNG, for desktop packages.</summary>
    static int IconCommand(Options o, CliEnvironment env, TextWriter stderr)
    {
        var outPath = o.Required("--out");
        int size = o.Int("--size", 256, min: 16, max: MaxIconSize);
        var sprite = Icon(env, new ContentLibrary(env.contentRoot, env.componentAssemblies))
                     ?? throw new UsageException("the content has no icon sprite");
        if (!RaylibBackend.SaveIcon(sprite, size, Path.GetFullPath(outPath)))
        {
            stderr.WriteLine($"cannot write the icon to {Path.GetFullPath(outPath)}");
            return Failed;
        }
        return Ok;
    }

    static int Screenshot(Options o, CliEnvironment env, TextWriter stderr)
    {
        int frames = o.Int("--frames", 0, min: 1);
        if (o.Get("--frames") == null) throw new UsageException("screenshot needs --frames N");
        var outPath = o.Required("--out");
        var types = new WatchTypes(env.componentAssemblies);
        var input = o.Get("--input") is { } path ? ReadScript(path, env, types) : null;
        var (w, h) = o.Screen("--screen");
        var given = DataDir(o);
        var scenes = SceneSource(env, out var library);
        var sceneName = StartScene(o, scenes, library, env);

        using (var dataDir = new RunDataFolder(given))
        {
            return OpenWindow(new WindowOptions
            {
                host = new HostOptions
                {
                    dataFolder = dataDir.path,
                    seed = SimulateOptions.DefaultSeed,
                    screenWidth = w,
                    screenHeight = h,
                    scenes = scenes,
                },
                scene = sceneName,
                input = input,
                frames = frames,
                screenshotPath = Path.GetFullPath(outPath),
                configure = env.configure,
            }, env, stderr);
        }
    }

    static int Validate(string[] args, CliEnvironment env, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 2) throw new UsageException("validate takes at most one folder");
        string root = env.contentRoot;
        if (args.Length == 2)
        {
            if (args[1].StartsWith('-')) throw new UsageException($"validate: unknown option '{args[1]}'");
            root = args[1];
        }
        if (!Directory.Exists(root)) throw new UsageException($"validate: no folder '{root}'");
        var library = new ContentLibrary(root, env.componentAssemblies);
        if (library.SceneNames.Count == 0)
        {
            stderr.WriteLine($"{Path.Combine(root, "scenes")}: no scene files (.yaml) to check");
            return ContentError;
        }
        var errors = library.ValidateAll();
        foreach (var e in errors) stderr.WriteLine(e.ToString());
        if (errors.Count > 0) return ContentError;
        stdout.WriteLine($"scenes checked: {library.SceneNames.Count}, no problems");
        return Ok;
    }

    // ---- helpers ----

    static int OpenWindow(WindowOptions options, CliEnvironment env, TextWriter stderr)
    {
        try { return (env.runWindow ?? WindowRunner.Run)(options); }
        catch (NotImplementedException)
        {
            stderr.WriteLine("the window is not available yet");
            return Failed;
        }
    }

    /// <summary>
    /// The scene a command runs: the one given with --scene, else the one the game starts with
    /// (the intro), as in the window.
    /// </summary>
    static string StartScene(Options o, ISceneSource scenes, ContentLibrary? library, CliEnvironment env)
    {
        var sceneName = o.Get("--scene");
        if (sceneName != null) RequireScene(scenes, sceneName, library);
        else sceneName = FirstScene(scenes, env.firstScenes, library?.SceneNames ?? [])
                         ?? throw new UsageException("the content has no scene to start with");
        return sceneName;
    }

    /// <summary>
    /// The scene the game starts with: the first of the game's <paramref name="preferred"/> scenes
    /// that the content has, else the first scene of the content folder (null when there is none).
    /// </summary>
    public static string? FirstScene(ISceneSource scenes, IReadOnlyList<string> preferred, IReadOnlyList<string> allNames)
    {
        foreach (var name in preferred)
            if (scenes.Exists(name)) return name;
        return allNames.Count > 0 ? allNames[0] : null;
    }

    static ISceneSource SceneSource(CliEnvironment env, out ContentLibrary? library)
    {
        library = env.scenes == null ? new ContentLibrary(env.contentRoot, env.componentAssemblies) : null;
        return env.scenes ?? library!.Scenes;
    }

    /// <summary>
    /// A scene named on the command line: only the name of a scene of the content folder
    /// ("Nivel 1", or "sub/name" below scenes/), never a path that leads elsewhere. An unknown
    /// scene is an error that lists the scenes there are (when the content folder is known).
    /// </summary>
    static void RequireScene(ISceneSource scenes, string name, ContentLibrary? library)
    {
        if (!IsSceneName(name)) throw new UsageException($"--scene: '{Shown(name)}' is not a scene name (a name from the content's scenes folder, without a path)");
        if (library == null)
        {
            if (scenes.Exists(name)) return;
            throw new UsageException($"no scene named '{name}'");
        }
        var names = library.SceneNames;
        if (names.Contains(name, StringComparer.Ordinal)) return;
        var list = names.Count == 0 ? "the content has no scenes" : "the scenes are: " + string.Join(", ", names.Select(n => $"'{n}'"));
        throw new UsageException($"no scene named '{Shown(name)}'{Suggest.DidYouMean(name, names)}; {list}", showUsage: false);
    }

    /// <summary>A scene name: '/'-separated parts, none empty, "." or "..", no '\\', ':' or control characters.</summary>
    public static bool IsSceneName(string name)
    {
        if (name.Length == 0 || name.Length > 200) return false;
        foreach (var c in name) if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length == 0) return false;
        return !Path.IsPathRooted(name);
    }

    /// <summary>An argument as it is echoed in a message: at most 80 characters.</summary>
    static string Shown(string arg) => arg.Length <= 80 ? arg : arg[..77] + "...";

    /// <summary>The largest icon <c>icon --size</c> writes: the biggest size desktops ask for.</summary>
    public const int MaxIconSize = 1024;

    /// <summary>
    /// --data-dir, checked before the game starts: an existing folder, or one that can be made
    /// (and is made), within the system's limits on names. A file, a device, a path below a file
    /// or a folder that cannot be made is an error. A folder that exists but cannot be written is
    /// accepted: the game plays on and says that it cannot save.
    /// </summary>
    static string? DataDir(Options o)
    {
        var dir = o.Get("--data-dir");
        if (dir == null) return null;
        if (dir.Length == 0) throw new UsageException("--data-dir needs a folder");
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new UsageException($"--data-dir: '{Shown(dir)}' is not a usable folder ({e.Message})");
        }
        const int MaxPath = 4000, MaxName = 255;
        if (full.Length > MaxPath || full.Split(Path.DirectorySeparatorChar).Any(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxName))
            throw new UsageException($"--data-dir: '{Shown(dir)}' is longer than a folder path can be");
        var kind = RegularFile.Kind(full);
        if (kind == PathKind.Directory) return dir;
        if (kind != PathKind.Missing) throw new UsageException($"--data-dir: '{Shown(dir)}' is not a folder");
        for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
        {
            var above = RegularFile.Kind(up);
            if (above == PathKind.Directory) break;
            if (above != PathKind.Missing) throw new UsageException($"--data-dir: cannot make the folder '{Shown(dir)}': '{Shown(up)}' is not a folder");
        }
        // The game makes it anyway; made now, a folder that can never exist is an error before anything runs.
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--data-dir: cannot make the folder '{Shown(dir)}' ({e.Message})");
        }
        return dir;
    }

    /// <summary>Input scripts are a few KB; a larger one is refused, not read into memory.</summary>
    public const int MaxScriptBytes = 8 << 20;

    static InputScript ReadScript(string path, CliEnvironment env, WatchTypes types)
    {
        string text;
        string source = path;
        if (path == "-")
        {
            text = ReadBounded(env.standardInput ?? Console.In, MaxScriptBytes)
                   ?? throw new UsageException($"--input: standard input is larger than {RegularFile.Describe(MaxScriptBytes)}");
            source = "stdin";
        }
        else
        {
            var status = RegularFile.Read(path, MaxScriptBytes, out var bytes, out var problem);
            if (status != ReadStatus.Ok) throw new UsageException($"--input: cannot read '{Shown(path)}' ({problem})");
            text = new System.Text.UTF8Encoding(false, false).GetString(bytes!);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        return InputScript.Parse(text, source, types);
    }

    /// <summary>Reads to the end, or null once more than <paramref name="max"/> characters have come.</summary>
    static string? ReadBounded(TextReader reader, int max)
    {
        var sb = new System.Text.StringBuilder();
        var chunk = new char[8192];
        int n;
        while ((n = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (sb.Length + n > max) return null;
            sb.Append(chunk, 0, n);
        }
        return sb.ToString();
    }

    static void PrintContentErrors(ContentException e, TextWriter stderr)
    {
        if (e.errors.Count == 0) { stderr.WriteLine(e.Message); return; }
        foreach (var err in e.errors) stderr.WriteLine(err.ToString());
    }

    /// <summary>The options after a command: each known, each given once, values where they need one.</summary>
    sealed class Options
    {
        readonly Dictionary<string, string?> given = new(StringComparer.Ordinal);

        public Options(string[] args, int start, string[] valued, string[] flags)
        {
            for (int i = start; i < args.Length; i++)
            {
                var a = args[i];
                bool takesValue = Array.IndexOf(valued, a) >= 0;
                if (!takesValue && Array.IndexOf(flags, a) < 0)
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
                if (given.ContainsKey(a)) throw new UsageException($"{a} is given twice");
                if (takesValue)
                {
                    if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                    given[a] = args[++i];
                }
                else given[a] = null;
            }
        }

        public string? Get(string name) => given.TryGetValue(name, out var v) ? v : null;
        public bool Flag(string name) => given.ContainsKey(name);

        public string Required(string name) =>
            Get(name) is { Length: > 0 } v ? v : throw new UsageException($"{name} is required");

        public int Int(string name, int fallback, int min, int max = int.MaxValue)
        {
            var v = Get(name);
            if (v == null) return fallback;
            bool parsed = long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n);
            if (parsed && n >= min && n <= max) return (int)n;
            // Digits past the top of the range say so; anything else says what is expected.
            if (v.Length > 0 && v.All(char.IsAsciiDigit) && (!parsed || n > max))
                throw new UsageException($"{name}: '{Shown(v)}' is larger than {max}");
            throw new UsageException(min > 0 ? $"{name}: '{Shown(v)}' is not a whole number of at least {min}" : $"{name}: '{Shown(v)}' is not a whole number");
        }

        public float Seconds(string name, float fallback, float max)
        {
            var v = Get(name);
            if (v == null) return fallback;
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0 || s > max)
                throw new UsageException($"{name}: '{Shown(v)}' is not a number of seconds above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}");
            return s;
        }

        /// <summary>The largest virtual screen side: an 8K display, and well inside what a render texture holds.</summary>
        const int MaxScreenSide = 7680;

        public (int w, int h) Screen(string name)
        {
            var v = Get(name);
            if (v == null) return (1280, 720);
            var parts = v.Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w > 0 && h > 0)
            {
                if (w > MaxScreenSide || h > MaxScreenSide)
                    throw new UsageException($"{name}: '{v}' is larger than {MaxScreenSide}x{MaxScreenSide} pixels");
                return (w, h);
            }
            throw new UsageException($"{name}: '{v}' is not WIDTHxHEIGHT in pixels, e.g. 1280x720");
        }
    }
}
