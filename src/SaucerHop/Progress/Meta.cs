using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The level's goal: when the ship enters, it records the level as completed, asks for an
/// interstitial ad after 3 seconds and leaves the level after 4 (to the second story scene
/// after level 5, to the menu otherwise). Every entry repeats this.
/// </summary>
public sealed class Meta : Component
{
    public AudioSource? audioSource;
    public ControladorDatosJuego? controladorDatosJuegoScript;
    public Nave? naveScript;

    const float RetrasoAnuncio = 3f;
    const float RetrasoSalida = 4f;
    const float NivelConHistoria = 5f;

    protected override void Start()
    {
        var controlador = FindWithTag(Names.Tags.ControladorDatos);
        controladorDatosJuegoScript = controlador != null ? controlador.GetComponent<ControladorDatosJuego>() : null;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == null || !other.CompareTag(Names.Tags.Player)) return;
        naveScript = other.GetComponent<Nave>();
        if (audioSource != null) audioSource.Play();
        if (controladorDatosJuegoScript != null) controladorDatosJuegoScript.GuardarDatosNivelesCompletados();
        Invoke(nameof(MostrarAnuncio), RetrasoAnuncio);
        if (ProgramState.Of(host).nivelActual == NivelConHistoria)
            Invoke(nameof(PasarEscenaHistoria2), RetrasoSalida);
        else
            Invoke(nameof(PasarMenu), RetrasoSalida);
    }

    void MostrarAnuncio()
    {
        if (naveScript != null) naveScript.ShowInterstitialAd();
    }

    void PasarMenu() => SceneManager.LoadScene(Names.Scenes.Menu);

    void PasarEscenaHistoria2() => SceneManager.LoadScene(Names.Scenes.Historia2);
}
