using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Loads a scene when a button bound to <see cref="Cambiar"/> is clicked.</summary>
public sealed class CambiarEscena : Component
{
    /// <summary>The scene to load.</summary>
    [SceneName] public string escena = "";

    public void Cambiar() => SceneManager.LoadScene(escena);
}
