namespace SaucerHop.Platform;

/// <summary>
/// Scene files of one folder (scenes/ of the content root, or any other folder for tests and
/// tools); templates and assets always come from the library's content root.
/// </summary>
public sealed class SceneFolder : ISceneSource
{
    readonly ContentLibrary library;

    internal SceneFolder(ContentLibrary library, string folder)
    {
        this.library = library;
        this.folder = Path.GetFullPath(folder);
    }

    public string folder { get; }

    /// <summary>Scene names (file paths below the folder without ".yaml", '/' separated), sorted.</summary>
    public IReadOnlyList<string> Names => ContentName.List(folder, ".yaml");

    public string FileOf(string name) => Path.Combine(folder, name + ".yaml");

    /// <summary>Only content names count: a path with "..", an absolute path or a backslash names no scene.</summary>
    public bool Exists(string name) => ContentName.IsValid(name) && File.Exists(FileOf(name));

    /// <summary>The library's text table.</summary>
    public TextTable texts => library.texts;

    /// <summary>Every problem of the scene and of the templates and assets it uses; empty when it can load.</summary>
    public IReadOnlyList<ContentError> Validate(string name)
    {
        if (!Exists(name)) return new[] { new ContentError(library.Label(FileOf(name)), 1, $"no scene named '{name}'") };
        return library.ScenePlan(FileOf(name)).errors;
    }

    /// <summary>
    /// Makes what every scene's check needs first (the component types, the declared names, the
    /// texts), so that another thread can do it while a check reads its files.
    /// </summary>
    internal void WarmUp() => library.WarmUp();

    /// <summary>Builds the scene's objects; throws <see cref="ContentException"/> with every problem, before anything is built.</summary>
    public void Populate(Scene scene, string name)
    {
        var (plan, errors) = library.ScenePlan(FileOf(name));
        if (errors.Count > 0) throw new ContentException(errors);
        PlanBuilder.Build(plan, scene, null);
        scene.KeepCopiesOf(plan.templates);
    }
}
