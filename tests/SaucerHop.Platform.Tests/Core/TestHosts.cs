using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

/// <summary>Scenes built by code, for engine tests.</summary>
public sealed class CodeScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> builders = new();

    public CodeScenes Add(string name, Action<Scene> build) { builders[name] = build; return this; }
    public bool Exists(string name) => builders.ContainsKey(name);
    public void Populate(Scene scene, string name) => builders[name](scene);
}

/// <summary>A quiet host in a temporary data folder, removed when disposed.</summary>
public sealed class TestHost : IDisposable
{
    public readonly GameHost host;
    public readonly string folder;

    public TestHost(CodeScenes? scenes = null, int seed = 1)
    {
        folder = Path.Combine(Path.GetTempPath(), "saucerhop-test-" + Guid.NewGuid().ToString("N"));
        host = new GameHost(new HostOptions
        {
            dataFolder = folder, seed = seed, scenes = scenes,
            logToStandardError = false, logToFile = false,
        });
    }

    /// <summary>A host whose first scene is built by <paramref name="build"/> and already loaded.</summary>
    public static TestHost With(Action<Scene> build)
    {
        var t = new TestHost(new CodeScenes().Add("Test", build));
        t.host.scenes.LoadNow("Test");
        return t;
    }

    public Scene scene => host.scene;

    public void Frames(int n) { for (int i = 0; i < n; i++) host.Step(); }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the hooks it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> journal = new();
    public string label = "";

    protected override void Awake() => journal.Add($"{label}.Awake");
    protected override void Start() => journal.Add($"{label}.Start");
    protected override void Update() => journal.Add($"{label}.Update");
    protected override void LateUpdate() => journal.Add($"{label}.LateUpdate");
    protected override void OnDestroy() => journal.Add($"{label}.OnDestroy");
}
