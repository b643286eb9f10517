using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// The content folder: scenes, templates, sprites, sounds and animation controllers by
/// content name, each loaded once and validated on load.
/// </summary>
public sealed class ContentLibrary
{
    /// <param name="root">The content folder (holds scenes/, templates/, sprites/, sounds/, animations/).</param>
    /// <param name="componentAssemblies">Where component types named in files are looked up (the engine's is always included).</param>
    public ContentLibrary(string root, IEnumerable<Assembly>? componentAssemblies = null)
    {
        this.root = root;
    }

    public string root { get; }

    public IReadOnlyList<string> SceneNames => throw new NotImplementedException();
    public bool HasScene(string name) => throw new NotImplementedException();

    /// <summary>Loads and checks every scene file (and everything they use); returns every problem found.</summary>
    public IReadOnlyList<ContentError> ValidateAll() => throw new NotImplementedException();

    public Template GetTemplate(string name) => throw new NotImplementedException();
    public Sprite GetSprite(string name) => throw new NotImplementedException();
    public AudioClip GetSound(string name) => throw new NotImplementedException();
    public AnimatorController GetAnimation(string name) => throw new NotImplementedException();

    /// <summary>The scene source the host loads scenes from.</summary>
    public ISceneSource Scenes => throw new NotImplementedException();
}
