using System.Runtime.CompilerServices;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The game's own content folder (copied beside the tests) and quiet headless hosts over it,
/// each in a temporary data folder that is removed at the end.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>An input script of this folder's scripts/, read from the source tree (they are recorded play-throughs, not build output).</summary>
    public static string ScriptPath(string name) => Path.Combine(ScriptsFolder(), "scripts", name);

    static string ScriptsFolder([CallerFilePath] string self = "") => Path.GetDirectoryName(self)!;

    public readonly ContentLibrary content = new(ContentRoot, [typeof(Nave).Assembly]);
    readonly TempFolder folder = new("play");
    readonly List<GameHost> hosts = new();

    public string dataFolder => folder.path;
    public string SavePath => Path.Combine(dataFolder, "datos.json");

    /// <summary>
    /// Runs the simulate command in process on the shipped content and returns its JSON lines;
    /// it must succeed. <paramref name="dataDir"/>: the run's save data (default: this game's folder).
    /// </summary>
    public string[] Simulate(string scene, string script, int frames, string watch, string? dataDir = null) =>
        RunSimulate(script, ["simulate", "--scene", scene, "--frames", frames.ToString(), "--input", "-", "--watch", watch, "--data-dir", dataDir ?? dataFolder]);

    /// <summary>The command line run in process with the script as standard input; it must succeed. Its output lines.</summary>
    static string[] RunSimulate(string script, string[] args)
    {
        var env = Program.Environment();
        env.contentRoot = ContentRoot;
        env.standardInput = new StringReader(script);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Platform.Cli.Run(args, output, errors, env);
        Assert.Equal((0, ""), (code, errors.ToString()));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A host with the scene loaded; more than one share the data folder, as restarts of the game do.</summary>
    public GameHost Start(string scene)
    {
        var host = Host();
        host.scenes.LoadNow(scene);
        return host;
    }

    /// <summary>A host with no scene yet, so a test can set preferences before the first scene reads them.</summary>
    public GameHost Host()
    {
        var host = QuietHost.Create(dataFolder, content.Scenes, SimulateOptions.DefaultSeed);
        hosts.Add(host);
        return host;
    }

    /// <summary>One simulate run on this game's data folder: watched values by frame (every frame), log messages and scene loads.</summary>
    public SimulatedRun Simulate(string scene, int frames, string script, string watch)
    {
        var run = new SimulatedRun();
        foreach (var line in RunSimulate(script,
            ["simulate", "--scene", scene, "--frames", frames.ToString(), "--input", "-", "--watch", watch, "--every", "1", "--data-dir", dataFolder]))
        {
            var e = System.Text.Json.JsonDocument.Parse(line).RootElement.Clone();
            int f = e.GetProperty("frame").GetInt32();
            if (e.TryGetProperty("loaded", out var loaded)) run.loads.Add((f, loaded.GetString()!));
            else if (e.TryGetProperty("log", out _)) run.log.Add((f, e.GetProperty("message").GetString()!));
            else run.frames[f] = e;
        }
        return run;
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        folder.Dispose();
    }
}

/// <summary>What a simulate run printed: watched values by frame, log messages and scene loads.</summary>
public sealed class SimulatedRun
{
    public readonly SortedDictionary<int, System.Text.Json.JsonElement> frames = new();
    public readonly List<(int frame, string message)> log = new();
    public readonly List<(int frame, string scene)> loads = new();

    /// <summary>The successive values of a watched text, each with the frame it first appeared, repeats left out.</summary>
    public List<(int frame, string? value)> Changes(string key)
    {
        var changes = new List<(int, string?)>();
        string? last = null;
        bool any = false;
        foreach (var (f, e) in frames)
        {
            if (!e.TryGetProperty(key, out var v)) continue;
            var text = v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : v.ValueKind == System.Text.Json.JsonValueKind.Null ? null : v.GetRawText();
            if (any && text == last) continue;
            changes.Add((f, text));
            last = text;
            any = true;
        }
        return changes;
    }
}
