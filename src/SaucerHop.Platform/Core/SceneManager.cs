namespace SaucerHop.Platform;

/// <summary>Where scenes come from: the content folder's scene files, or code in tests.</summary>
public interface ISceneSource
{
    bool Exists(string name);
    /// <summary>Fills an empty scene; called inside an open creation batch.</summary>
    void Populate(Scene scene, string name);
    /// <summary>The texts that go with these scenes; none by default.</summary>
    TextTable texts => TextTable.Empty;
}

/// <summary>
/// Loads scenes by name; a load asked for during a frame happens at its end. When a frame asks
/// for more than one, the last request wins (a request for a scene that does not exist is
/// logged and changes nothing), and only that scene is built.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost host;
    string? pending;

    internal SceneManager(GameHost host, ISceneSource? source)
    {
        this.host = host;
        this.source = source;
        activeScene = new Scene(host, "");
    }

    public ISceneSource? source { get; set; }
    public Scene activeScene { get; private set; }
    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Asks for a scene to replace the current one at the end of this frame; a later request in the same frame replaces this one.</summary>
    public void LoadScene(string name)
    {
        if (source == null || !source.Exists(name))
        {
            host.log.Error($"no scene named '{name}'");
            return;
        }
        pending = name;
    }

    public bool HasPendingLoad => pending != null;

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the current scene at once (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        if (source == null || !source.Exists(name)) throw new ArgumentException($"no scene named '{name}'");
        // The next scene reads saves and preferences again: what the last one wrote must be on disk.
        host.writer.Flush();
        var next = new Scene(host, name);
        var old = activeScene;
        next.BeginBatch();
        old.Unload(next);
        activeScene = next;
        try { source.Populate(next, name); }
        finally { next.EndBatch(); }
        SceneLoaded?.Invoke(next);
        return next;
    }
}
