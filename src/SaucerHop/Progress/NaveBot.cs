using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>The level's golden ship: a pickup carried by the ship until the goal saves it.</summary>
public sealed class NaveBot : Component
{
    public Template? particulasPickup;
    public SceneObject? naveOro;
    public SceneObject? particulasBrillo;
    public float nivelActual;
    public BoxCollider2D? collider2d;
    public SpriteRenderer? spriteRenderer;
    public ControladorDatosJuego? controladorDatosJuego;
    public AudioSource? audioSource;
    public bool naveRecogida = false;
    public SceneObject? jugador;

    protected override void Start() { }
    protected override void Update() { }
    protected override void OnTriggerEnter(Collider2D other) { }
}
