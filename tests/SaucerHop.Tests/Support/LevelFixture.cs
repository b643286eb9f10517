using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>
/// The builder of level tests: a quiet host in its own temporary data folder, level scenes built
/// in code (a store tagged "ControladorDatos" and a ship tagged "Player"), input for the next
/// frame, templates that count their copies, trigger objects, and contact hooks delivered
/// straight to a component. <see cref="Ship.ShipLevel"/> is one such level with the ship fully wired.
/// </summary>
public class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly CodeScenes levels = new();
    readonly TempFolder folder;
    public readonly string dataFolder;
    /// <summary>Touches, mouse and keys for the next frame.</summary>
    public readonly FrameInput input = new();
    /// <summary>Counts the copies made of each template by its name.</summary>
    public readonly Dictionary<string, int> copies = new();
    GameHost? built;

    public LevelFixture(string? dataFolder = null, string purpose = "level")
    {
        folder = new TempFolder(purpose);
        this.dataFolder = dataFolder ?? Path.Combine(folder.path, "data");
        levels.Add("Menu", s => s.CreateObject("Menu Root")).Add("Historia2", _ => { });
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

    /// <summary>A ship whose controller is switched off, so only the components under test act.</summary>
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

    /// <summary>Runs frames with the input set for them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Step(input);
    }

    public void Frames(int n) => Step(n);

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>A touch that begins this frame at the pixel position.</summary>
    public void Tap(float x, float y = 360f) { input.Touch(TouchPhase.Began, x, y); Step(); }

    public void Keys(params KeyCode[] keys) { input.Key(keys); Step(); }

    /// <summary>A template that builds one empty object named after it and counts its copies.</summary>
    public Template MakeTemplate(string name, Action<SceneObject>? fill = null) => new CodeTemplate(name, s =>
    {
        copies[name] = copies.GetValueOrDefault(name) + 1;
        var o = s.CreateObject(name);
        fill?.Invoke(o);
        return o;
    });

    public ControladorDatosJuego Store => Find<ControladorDatosJuego>();
    public Nave Nave => Find<Nave>();

    public T Find<T>() where T : class => host.scene.FindObjectOfType<T>(includeInactive: true)!;

    public IEnumerable<string> Logged(LogLevel level)
    {
        foreach (var e in host.log.Entries) if (e.level == level) yield return e.message;
    }

    /// <summary>Delivers a trigger contact straight to a component's hook.</summary>
    public static void Touch(Component c, Collider2D other) => Hooks.TriggerEnter(c, other);

    /// <summary>A trigger object (or a solid one) with a tag and a box collider at a position.</summary>
    public static BoxCollider2D Trigger(Scene s, string name, string tag, float x = 0, float y = 0, bool trigger = true)
    {
        var o = s.CreateObject(name);
        o.tag = tag;
        o.transform.position = new Vector3(x, y, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A zone the ship's hooks can be called with: a tagged box collider on an object with a sprite renderer.</summary>
    public static BoxCollider2D Zone(Scene s, string name, string tag, bool trigger = true)
    {
        var box = Trigger(s, name, tag, trigger: trigger);
        box.sceneObject.AddComponent<SpriteRenderer>();
        return box;
    }

    public void Dispose()
    {
        built?.Dispose();
        folder.Dispose();
    }
}
