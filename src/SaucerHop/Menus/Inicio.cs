using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>The intro screen: thanks the player in the stored language, then moves on to the loading screen.</summary>
public sealed class Inicio : Component
{
    /// <summary>The thanks text.</summary>
    [Required] public Label? texto;

    /// <summary>Seconds the thanks stay on screen.</summary>
    const float Espera = 3f;

    protected override void Start()
    {
        texto!.text = Idioma.Texto(this, "story.gracias");
        Invoke(nameof(CambiarAPantallaDeCarga), Espera);
    }

    void CambiarAPantallaDeCarga() => SceneManager.LoadScene(Names.Scenes.PantallaDeCarga);
}
