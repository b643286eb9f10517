using System.Collections.Concurrent;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// The content folder: scenes, templates, sprites, sounds and animation controllers by
/// content name, and the text table, each loaded once and validated on load.
/// </summary>
public sealed class ContentLibrary
{
    readonly ConcurrentDictionary<string, ContentTemplate?> templates = new();
    readonly ConcurrentDictionary<string, Lazy<CheckedScene>> scenePlans = new();
    readonly SceneFolder defaultScenes;
    readonly Lazy<TextTable> textTable;

    // Both come from reflection over the component assemblies: made at first use (in the window,
    // on the thread that checks the first scene while the window opens).
    readonly Lazy<ComponentTypes> componentTypes;
    readonly Lazy<KnownNames> knownNames;
    internal ComponentTypes types => componentTypes.Value;
    internal readonly AssetCache<Sprite> sprites;
    internal readonly AssetCache<AudioClip> sounds;
    internal readonly AssetCache<AnimatorController> animations;

    /// <param name="root">The content folder (holds scenes/, templates/, sprites/, sounds/, animations/, texts/).</param>
    /// <param name="componentAssemblies">Where component types named in files are looked up (the engine's is always included).</param>
    public ContentLibrary(string root, IEnumerable<Assembly>? componentAssemblies = null)
    {
        this.root = Path.GetFullPath(root);
        componentTypes = new(() => new ComponentTypes(componentAssemblies));
        knownNames = new(() => new KnownNames(componentAssemblies ?? []));
        sprites = new AssetCache<Sprite>(this, "sprite", "sprites", ".txt", SpriteFile.Parse);
        sounds = new AssetCache<AudioClip>(this, "sound", "sounds", ".yaml", SoundFile.Parse);
        animations = new AssetCache<AnimatorController>(this, "animation", "animations", ".yaml",
            (text, name, file) => AnimationFile.Parse(text, name, file, n => sprites.Get(n)?.value, sprites.Names));
        defaultScenes = new SceneFolder(this, Path.Combine(this.root, "scenes"));
        textTable = new Lazy<TextTable>(() => TextTable.Load(this.root, Label));
    }

    internal void WarmUp()
    {
        _ = componentTypes.Value;
        _ = knownNames.Value;
        _ = textTable.Value;
    }

    /// <summary>The texts of texts/*.yaml by key and language column.</summary>
    public TextTable texts => textTable.Value;

    public string root { get; }

    /// <summary>The tags, states and scene names the game declares.</summary>
    public KnownNames names => knownNames.Value;

    /// <summary>Scene names under scenes/, sorted.</summary>
    public IReadOnlyList<string> SceneNames => defaultScenes.Names;
    public bool HasScene(string name) => defaultScenes.Exists(name);

    /// <summary>The scene source the host loads scenes from (scenes/ of the content root).</summary>
    public ISceneSource Scenes => defaultScenes;

    /// <summary>Scene files from another folder, built with this library's templates and assets.</summary>
    public SceneFolder ScenesFrom(string folder) => new(this, folder);

    /// <summary>Every problem of one scene under scenes/ (and what it uses); empty when it loads.</summary>
    public IReadOnlyList<ContentError> ValidateScene(string name) => defaultScenes.Validate(name);

    /// <summary>
    /// Loads and checks every scene file (and everything they use), then every other file of the
    /// folder on its own (a template no scene uses yet, a sprite, a sound, an animation), so a
    /// mistake waits for no scene to name it; returns every problem found.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var all = new List<ContentError>();
        foreach (var name in defaultScenes.Names) all.AddRange(defaultScenes.Validate(name));
        all.AddRange(texts.errors);
        // A template on its own may leave references to the scene it goes into: only its file is checked.
        foreach (var name in NamesOf("templates", ".yaml"))
            if (FindTemplate(name) is { } t) all.AddRange(t.decl.errors);
        AssetErrors(sprites, all);
        AssetErrors(sounds, all);
        AssetErrors(animations, all);
        return Sorted(all);
    }

    static void AssetErrors<T>(AssetCache<T> cache, List<ContentError> into) where T : class
    {
        foreach (var name in cache.Names)
            if (cache.Get(name) is { } asset) into.AddRange(asset.errors);
    }

    /// <summary>A template by content name; throws when there is no such file, and <see cref="ContentException"/> when it is broken.</summary>
    public Template GetTemplate(string name)
    {
        var t = FindTemplate(name) ?? throw new ArgumentException($"no template '{name}'");
        if (t.plan.errors.Count > 0) throw new ContentException(t.plan.errors);
        return t;
    }

    public bool HasTemplate(string name) => FindTemplate(name) != null;

    public Sprite GetSprite(string name) => Get(sprites, name);
    public AudioClip GetSound(string name) => Get(sounds, name);
    public AnimatorController GetAnimation(string name) => Get(animations, name);

    static T Get<T>(AssetCache<T> cache, string name) where T : class
    {
        var a = cache.Get(name) ?? throw new ArgumentException($"no {cache.kind} '{name}'");
        return a.value ?? throw new ContentException(a.errors);
    }

    /// <summary>A path as errors name it: relative to the content root, '/' separated.</summary>
    internal string Label(string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    internal ContentTemplate? FindTemplate(string name) =>
        !ContentName.IsValid(name) ? null : templates.GetOrAdd(name, n =>
        {
            var path = Path.Combine(root, "templates", n + ".yaml");
            return File.Exists(path) ? new ContentTemplate(this, n, path) : null;
        });

    readonly ConcurrentDictionary<string, string[]> listed = new();

    /// <summary>The content names of one kind's folder ("templates", "sprites", ...), listed once.</summary>
    internal IReadOnlyList<string> NamesOf(string folder, string extension) =>
        listed.GetOrAdd(folder, f => ContentName.List(Path.Combine(root, f), extension));

    /// <summary>Why <paramref name="name"/> names no <paramref name="kind"/>: not a content name, or no such file (with the closest name there is).</summary>
    internal string Missing(string kind, string name, string folder, string extension) =>
        ContentName.IsValid(name)
            ? $"no {kind} '{name}'{Suggest.DidYouMean(name, NamesOf(folder, extension))}"
            : $"'{name}' is not a {kind} name (names are paths inside the content folder: no '..', no absolute path)";

    internal string MissingTemplate(string name) => Missing("template", name, "templates", ".yaml");

    internal sealed record CheckedScene(Plan plan, IReadOnlyList<ContentError> errors);

    /// <summary>The checked plan of a scene file, with the problems of the templates its fields name.</summary>
    internal CheckedScene ScenePlan(string path) =>
        scenePlans.GetOrAdd(Path.GetFullPath(path), p => new Lazy<CheckedScene>(() => CheckScene(p))).Value;

    CheckedScene CheckScene(string path)
    {
        var label = Label(path);
        var ctx = new ReadContext(this, label);
        SceneDecl? decl = null;
        var text = ContentFile.Read(path, ContentFile.SceneLimit, out var problem);
        if (text == null) ctx.Error(1, $"the file {problem}");
        else
        {
            decl = DeclReader.ReadScene(text, ctx);
            var inside = ContentFile.InsideFile(ctx.errors, label, text);
            ctx.errors.Clear();
            ctx.errors.AddRange(inside);
        }
        var plan = Planner.ForScene(this, new FileDecl<SceneDecl>(decl, ctx.errors), label);
        var errors = new List<ContentError>(plan.errors);
        // Any scene may show any text: a broken text file stops them all, before they run.
        errors.AddRange(texts.errors);
        // Templates named in fields are copied later, from code: check them (and theirs) now.
        var seen = new HashSet<ContentTemplate>();
        var queue = new Queue<ContentTemplate>(plan.templates);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!seen.Add(t)) continue;
            errors.AddRange(t.plan.errors);
            foreach (var u in t.plan.templates) queue.Enqueue(u);
        }
        return new CheckedScene(plan, Sorted(errors));
    }

    static List<ContentError> Sorted(List<ContentError> errors)
    {
        var distinct = errors.Distinct().ToList();
        // Stable: by file, then line; same line keeps discovery order.
        return distinct.Select((e, i) => (e, i))
            .OrderBy(x => x.e.file, StringComparer.Ordinal).ThenBy(x => x.e.line).ThenBy(x => x.i)
            .Select(x => x.e).ToList();
    }
}
