using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// Where the ship comes back after a crash: up to three checkpoints with three lives each,
/// and the spawn triggers that move the starting point and the camera on.
/// </summary>
public sealed class CheckPoiint : Component
{
    public SceneObject? checkPoint1;
    public SceneObject? checkPoint2;
    public SceneObject? checkPoint3;
    public Nave? scriptNave;
    public Sprite? originalSprite;
    public Sprite? fullLightSprite;
    public Sprite? mediumLightSprite;
    public Sprite? lowLightSprite;
    public Vector3 posicionInicialGuardada;
    public Vector3 posicionAIrse;
    public float vidas = 3f;
    public AudioSource? audioSource;
    public AudioClip? clipSoundCheckpoint;
    public AudioClip? clipSoundRegresarCheckpoint;
    public Vector2 targetPosition;
    public float moveDuration = 2f;
    public new Camera? mainCamera;
    public SpriteRenderer? spriteRenderer1;
    public SpriteRenderer? spriteRenderer2;
    public SpriteRenderer? spriteRenderer3;
    public Vector3 nuevaPosicionCamara;
    public bool camaraEnPosicionNueva = false;
    public Vector2 targetPosition2;
    public Vector3 posicionAlTocarSpawn2;
    public SceneObject? generadorMisiles;
    public bool toqueSpawnNivel5 = false;
    public Sprite? CheckpointEncendido;
    public SpriteRenderer? checkpointNivel5;
    public List<SceneObject> sonidosLasersNivel3 = new();

    protected override void Start() { }
    protected override void OnTriggerEnter(Collider2D other) { }

    /// <summary>Takes a life after a crash and puts the ship back at its respawn point.</summary>
    public void ActualizarVidas() { }
}
