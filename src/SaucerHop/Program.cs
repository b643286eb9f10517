using System.Text;
using SaucerHop.Platform;

namespace SaucerHop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Buffered: simulate prints a line per frame. Flushed at the end, also after a failure.
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        try { return Cli.Run(args, stdout, Console.Error, Environment()); }
        finally { stdout.Flush(); }
    }

    /// <summary>The game's content beside the executable, its component types and its first scene.</summary>
    public static CliEnvironment Environment() => new()
    {
        contentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        componentAssemblies = [typeof(Program).Assembly],
        // The intro opens the game; until the content has one, the menu does.
        firstScenes = [Names.Scenes.Inicio, Names.Scenes.Menu],
        configure = Configure,
        iconSprite = "ship",
    };

    /// <summary>Wires the game into a new host: its ad cards, the levels as where the player may pause, the pause page's menu button and texts.</summary>
    public static void Configure(GameHost host)
    {
        // The window's house ads show the game's own cards.
        HouseAdCards.Use(host);
        host.menu.canPause = IsLevel;
        host.menu.menuScene = Names.Scenes.Menu;
        var names = new Dictionary<string, string>();
        host.menu.texts = key => HostMenuText(host, names, key);
        // The settings page over the menu may change the language: the menu relabels itself as its own button does.
        host.menu.LanguageChanged += () =>
        {
            foreach (var menu in host.scene.FindObjectsOfType<UIManager>()) menu.CargarIdioma();
        };
    }

    /// <summary>
    /// The host menu's text "pause.title" is texts/desktop.yaml's "pause_title", in the stored
    /// language; the table's names are made once (the paused page is drawn every frame).
    /// </summary>
    static string? HostMenuText(GameHost host, Dictionary<string, string> names, string key)
    {
        if (!names.TryGetValue(key, out var name)) names[key] = name = "desktop." + key.Replace('.', '_');
        return host.texts.Has(name) ? host.texts.Get(name, Idioma.Columna(Idioma.Leer(host.prefs))) : null;
    }

    /// <summary>"Nivel 1" to "Nivel 10".</summary>
    public static bool IsLevel(Scene scene) => scene.name.StartsWith("Nivel ", StringComparison.Ordinal);
}
