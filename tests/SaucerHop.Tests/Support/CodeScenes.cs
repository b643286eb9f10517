using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Scenes built in code: each name maps to a builder that fills the scene.</summary>
public sealed class CodeScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> builders = new();

    public CodeScenes Add(string name, Action<Scene> build) { builders[name] = build; return this; }
    public bool Exists(string name) => builders.ContainsKey(name);
    public void Populate(Scene scene, string name) => builders[name](scene);
}
