using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>The level's goal: records the completion, asks for an ad and leaves the level.</summary>
public sealed class Meta : Component
{
    public AudioSource? audioSource;
    public ControladorDatosJuego? controladorDatosJuegoScript;
    public Nave? naveScript;

    protected override void Start() { }
    protected override void OnTriggerEnter(Collider2D other) { }

    void MostrarAnuncio() { }
    void PasarMenu() { }
    void PasarEscenaHistoria2() { }
}
