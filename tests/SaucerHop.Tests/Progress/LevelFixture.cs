using System.Reflection;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Progress;

/// <summary>Scenes built by code for the progress and checkpoint tests.</summary>
public sealed class CodeLevels : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> builders = new();

    public CodeLevels Add(string name, Action<Scene> build) { builders[name] = build; return this; }
    public bool Exists(string name) => builders.ContainsKey(name);
    public void Populate(Scene scene, string name) => builders[name](scene);
}

/// <summary>
/// A quiet host in its own temporary data folder. Small level scenes hold a store tagged
/// "ControladorDatos" and a ship tagged "Player" whose controller is switched off, so only
/// the components under test act.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly CodeLevels levels = new();
    public readonly string folder;
    public readonly string dataFolder;
    GameHost? built;

    public LevelFixture(string? dataFolder = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "saucerhop-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        this.dataFolder = dataFolder ?? Path.Combine(folder, "data");
        levels.Add("Menu", _ => { }).Add("Historia2", _ => { });
    }

    public GameHost host => built ??= new GameHost(new HostOptions
    {
        logToFile = false, logToStandardError = false, dataFolder = dataFolder, seed = 1, scenes = levels,
    });

    public string SavePath => Path.Combine(dataFolder, "datos.json");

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
            var store = s.CreateObject("Datos");
            store.tag = "ControladorDatos";
            store.AddComponent<ControladorDatosJuego>().nivelActualParaElBoss = nivel;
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
    public static void Touch(Component c, Collider2D other) =>
        c.GetType().GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(c, new object[] { other });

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
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
