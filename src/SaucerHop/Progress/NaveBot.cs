using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The level's golden ship: a pickup that the ship carries (its <c>recogioNave</c>) until the
/// goal saves it. One saved in an earlier run shows as collected from the start.
/// </summary>
public sealed class NaveBot : Component
{
    /// <summary>Effect created where the golden ship is picked up.</summary>
    public Template? particulasPickup;
    /// <summary>Shown while the golden ship counts as collected.</summary>
    public SceneObject? naveOro;
    /// <summary>The glitter, shown while the golden ship is free.</summary>
    public SceneObject? particulasBrillo;
    public float nivelActual;
    public BoxCollider2D? collider2d;
    public SpriteRenderer? spriteRenderer;
    public ControladorDatosJuego? controladorDatosJuego;
    public AudioSource? audioSource;
    public bool naveRecogida = false;
    /// <summary>The ship, remembered at the first pickup.</summary>
    public SceneObject? jugador;

    const int Niveles = 10;

    protected override void Start()
    {
        nivelActual = ProgramState.Of(host).nivelActual;
        audioSource = GetComponent<AudioSource>();
        var controlador = FindWithTag(Names.Tags.ControladorDatos);
        controladorDatosJuego = controlador != null ? controlador.GetComponent<ControladorDatosJuego>() : null;
        if (controladorDatosJuego != null)
            for (int nivel = 1; nivel <= Niveles; nivel++)
                if (ControladorDatosJuego.NaveGuardada(controladorDatosJuego.datos, nivel) && nivelActual == nivel)
                    naveRecogida = true;
        collider2d = GetComponent<BoxCollider2D>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (jugador != null)
        {
            var nave = jugador.GetComponent<Nave>();
            if (nave != null && !nave.recogioNave) naveRecogida = false;
        }
        if (naveOro != null) naveOro.SetActive(naveRecogida);
        if (collider2d != null) collider2d.enabled = !naveRecogida;
        if (spriteRenderer != null) spriteRenderer.enabled = !naveRecogida;
        if (particulasBrillo != null) particulasBrillo.SetActive(!naveRecogida);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == null || !other.CompareTag(Names.Tags.Player)) return;
        if (jugador == null) jugador = other.sceneObject;
        var nave = jugador.GetComponent<Nave>();
        if (nave != null) nave.recogioNave = true;
        naveRecogida = true;
        if (particulasPickup != null) Instantiate(particulasPickup, transform.position, transform.rotation);
        if (audioSource != null) audioSource.Play();
    }
}
