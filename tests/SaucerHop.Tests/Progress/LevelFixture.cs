using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Progress;

/// <summary>
/// A quiet host in its own temporary data folder. Small level scenes hold a store tagged
/// "ControladorDatos" and a ship tagged "Player" whose controller is switched off, so only
/// the components under test act.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly CodeScenes levels = new();
    readonly TempFolder folder = new("progress");
    public readonly string dataFolder;
    GameHost? built;

    public LevelFixture(string? dataFolder = null)
    {
        this.dataFolder = dataFolder ?? Path.Combine(folder.path, "data");
        levels.Add("Menu", _ => { }).Add("Historia2", _ => { });
    }

    public GameHost host => built ??= QuietHost.Create(dataFolder, levels);

    public string SavePath => Path.Combine(dataFolder, "datos.json");

    /// <summary>The save file's text (or that of a file beside it, e.g. ".bak") once every pending write is on disk.</summary>
    public string SaveText(string suffix = "")
    {
        host.writer.Flush();
        return File.ReadAllText(SavePath + suffix);
    }

    /// <summary>Whether the save file exists once every pending write is on disk.</summary>
    public bool SaveExists()
    {
        host.writer.Flush();
        return File.Exists(SavePath);
    }

    /// <summary>Removes the save file once every pending write is on disk.</summary>
    public void DeleteSave()
    {
        host.writer.Flush();
        File.Delete(SavePath);
    }

    /// <summary>Puts a save file, and a backup when given, in the data folder (before a level loads it).</summary>
    public void WriteSave(string text, string? backup = null)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(SavePath, text);
        if (backup != null) File.WriteAllText(SavePath + ".bak", backup);
    }

    /// <summary>A fresh host on the same data folder, as when the game is started again.</summary>
    public GameHost Restart()
    {
        built?.Dispose();
        built = null;
        return host;
    }

    /// <summary>Adds a level scene: a store for <paramref name="nivel"/>, a ship, and whatever <paramref name="more"/> adds.</summary>
    public LevelFixture Level(string name, float nivel, Action<Scene>? more = null, bool withShip = true)
    {
        levels.Add(name, s =>
        {
            if (withShip) Ship(s);
            LevelObjects.Store(s, nivel);
            more?.Invoke(s);
        });
        return this;
    }

    public static SceneObject Ship(Scene s)
    {
        var ship = s.CreateObject("Nave");
        ship.tag = "Player";
        ship.AddComponent<AudioSource>();
        var body = ship.AddComponent<Rigidbody2D>();
        var nave = ship.AddComponent<Nave>();
        nave.enabled = false;
        nave.rb = body;
        return ship;
    }

    public Scene Load(string name) => host.scenes.LoadNow(name);

    public void Frames(int n) { for (int i = 0; i < n; i++) host.Step(); }

    public ControladorDatosJuego Store => Find<ControladorDatosJuego>();
    public Nave Nave => Find<Nave>();

    public T Find<T>() where T : class => host.scene.FindObjectOfType<T>(includeInactive: true)!;

    public IEnumerable<string> Logged(LogLevel level)
    {
        foreach (var e in host.log.Entries) if (e.level == level) yield return e.message;
    }

    /// <summary>Delivers a trigger contact straight to a component's hook.</summary>
    public static void Touch(Component c, Collider2D other) => Hooks.TriggerEnter(c, other);

    /// <summary>A trigger object with a tag and a box collider at a position.</summary>
    public static BoxCollider2D Trigger(Scene s, string name, string tag, float x, float y)
    {
        var o = s.CreateObject(name);
        o.tag = tag;
        o.transform.position = new System.Numerics.Vector3(x, y, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        return box;
    }

    public void Dispose()
    {
        built?.Dispose();
        folder.Dispose();
    }
}
