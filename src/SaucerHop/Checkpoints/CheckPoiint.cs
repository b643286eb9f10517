using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// Where the ship comes back after a crash. It sits on the ship's own object, so moving its
/// object moves the ship. Up to three touched checkpoints are kept in slots like a stack;
/// each respawn point gives three lives, shown by the checkpoint's light, and when they run
/// out the ship is sent one checkpoint back. Spawn triggers move the starting point on and
/// glide the camera to a new screen.
/// </summary>
public sealed class CheckPoiint : Component
{
    // The camera's glides are kept sequences, started again at every new spawn point.
    readonly Sequence moverCamaraANuevoSpawn, moverCamaraANuevoSpawn2, moverCamara;
    /// <summary>Where the glide started last goes.</summary>
    Vector2 destinoCamara;

    public CheckPoiint()
    {
        moverCamaraANuevoSpawn = new(MoverCamaraANuevoSpawn);
        moverCamaraANuevoSpawn2 = new(MoverCamaraANuevoSpawn2);
        moverCamara = new(DeslizarCamara);
    }

    public SceneObject? checkPoint1;
    public SceneObject? checkPoint2;
    public SceneObject? checkPoint3;
    public Nave? scriptNave;
    /// <summary>A checkpoint that is off.</summary>
    public Sprite? originalSprite;
    /// <summary>Three lives left.</summary>
    public Sprite? fullLightSprite;
    /// <summary>Two lives left.</summary>
    public Sprite? mediumLightSprite;
    /// <summary>One life left.</summary>
    public Sprite? lowLightSprite;
    /// <summary>Respawn point while no slot is filled: the ship's start, moved on by spawn triggers.</summary>
    public Vector3 posicionInicialGuardada;
    /// <summary>The current respawn point.</summary>
    public Vector3 posicionAIrse;
    public float vidas = 3f;
    public AudioSource? audioSource;
    public AudioClip? clipSoundCheckpoint;
    public AudioClip? clipSoundRegresarCheckpoint;
    /// <summary>Camera destination of a "NuevoSpawn" trigger.</summary>
    public Vector2 targetPosition;
    /// <summary>Seconds a camera move takes.</summary>
    public float moveDuration = 2f;
    public new Camera? mainCamera;
    public SpriteRenderer? spriteRenderer1;
    public SpriteRenderer? spriteRenderer2;
    public SpriteRenderer? spriteRenderer3;
    /// <summary>Where the last camera move ended.</summary>
    public Vector3 nuevaPosicionCamara;
    public bool camaraEnPosicionNueva = false;
    /// <summary>Camera destination of a "NuevoSpawn2" trigger.</summary>
    public Vector2 targetPosition2;
    /// <summary>The respawn point that a "NuevoSpawn2" trigger sets.</summary>
    public Vector3 posicionAlTocarSpawn2;
    /// <summary>A missile launcher that "NuevoSpawn" and "NuevoSpawn2" switch off.</summary>
    public SceneObject? generadorMisiles;
    public bool toqueSpawnNivel5 = false;
    public Sprite? CheckpointEncendido;
    public SpriteRenderer? checkpointNivel5;
    public List<SceneObject> sonidosLasersNivel3 = new();

    const float VidasPorCheckpoint = 3f;
    const float NivelConLaseres = 3f;
    const string ClaveNivelActual = "NivelActual1";

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        mainCamera = base.mainCamera;
        posicionInicialGuardada = transform.position;
        posicionAIrse = transform.position;
        if (checkPoint1 != null) spriteRenderer1 = checkPoint1.GetComponent<SpriteRenderer>();
        if (checkPoint2 != null) spriteRenderer2 = checkPoint2.GetComponent<SpriteRenderer>();
        if (checkPoint3 != null) spriteRenderer3 = checkPoint3.GetComponent<SpriteRenderer>();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == null) return;

        if (other.CompareTag(Names.Tags.CheckPoint))
        {
            if (checkPoint1 == null) ActivarCheckPoint(other, ref checkPoint1, ref spriteRenderer1);
            else if (checkPoint2 == null) ActivarCheckPoint(other, ref checkPoint2, ref spriteRenderer2);
            else if (checkPoint3 == null) ActivarCheckPoint(other, ref checkPoint3, ref spriteRenderer3);
            Reproducir(clipSoundCheckpoint);
        }

        if (other.CompareTag(Names.Tags.NuevoSpawn) && !camaraEnPosicionNueva)
        {
            ApagarGenerador();
            if (scriptNave != null) scriptNave.toqueNuevoSpawn = true;
            posicionInicialGuardada = other.transform.position;
            other.sceneObject.SetActive(false);
            posicionAIrse = posicionInicialGuardada;
            StartCoroutine(moverCamaraANuevoSpawn);
        }

        if (other.CompareTag(Names.Tags.NuevoSpawn2))
        {
            ApagarGenerador();
            if (scriptNave != null) scriptNave.toqueNuevoSpawn = true;
            posicionInicialGuardada = posicionAlTocarSpawn2;
            other.sceneObject.SetActive(false);
            posicionAIrse = posicionInicialGuardada;
            StartCoroutine(moverCamaraANuevoSpawn2);
            if (ProgramState.Of(host).nivelActual == NivelConLaseres)
                for (int i = 0; i < sonidosLasersNivel3.Count; i++)
                    if (sonidosLasersNivel3[i] != null) sonidosLasersNivel3[i].SetActive(false);
        }

        if (other.CompareTag(Names.Tags.NuevoSpawnNivel5))
        {
            if (scriptNave != null) scriptNave.toqueNuevoSpawn = true;
            toqueSpawnNivel5 = true;
            other.sceneObject.SetActive(false);
            posicionInicialGuardada = other.transform.position;
            posicionAIrse = posicionInicialGuardada;
            if (checkpointNivel5 != null) checkpointNivel5.sprite = CheckpointEncendido;
            Reproducir(clipSoundCheckpoint);
        }
    }

    /// <summary>Takes a life after a crash and puts the ship back at its respawn point.</summary>
    public void ActualizarVidas()
    {
        vidas -= 1f;
        if (checkPoint3 != null) ActualizarSprite(spriteRenderer3);
        else if (checkPoint2 != null) ActualizarSprite(spriteRenderer2);
        else if (checkPoint1 != null) ActualizarSprite(spriteRenderer1);

        if (vidas > 0f)
        {
            ResetNave();
            transform.position = posicionAIrse;
        }
        else
        {
            if (Prefs.HasKey(ClaveNivelActual)) Prefs.DeleteKey(ClaveNivelActual);
            vidas = VidasPorCheckpoint;
            if (checkPoint3 != null)
            {
                ReaparecerEnCheckPoint(ref checkPoint3, spriteRenderer3, checkPoint2, spriteRenderer2);
                ReproducirSonidoRegresar();
            }
            else if (checkPoint2 != null)
            {
                ReaparecerEnCheckPoint(ref checkPoint2, spriteRenderer2, checkPoint1, spriteRenderer1);
                ReproducirSonidoRegresar();
            }
            else if (checkPoint1 != null)
            {
                ReaparecerEnCheckPoint(ref checkPoint1, spriteRenderer1);
                ReproducirSonidoRegresar();
            }
            else
            {
                ResetNave();
                transform.position = posicionInicialGuardada;
                posicionAIrse = posicionInicialGuardada;
            }
        }

        if (camaraEnPosicionNueva && mainCamera != null)
            mainCamera.transform.position = nuevaPosicionCamara;
    }

    void ActivarCheckPoint(Collider2D checkpoint, ref SceneObject? slot, ref SpriteRenderer? renderer)
    {
        var caja = checkpoint.GetComponent<BoxCollider2D>();
        if (caja != null) caja.enabled = false;
        slot = checkpoint.sceneObject;
        renderer = checkpoint.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = fullLightSprite;
        posicionAIrse = checkpoint.transform.position;
        vidas = VidasPorCheckpoint;
    }

    /// <summary>Steps back from the current slot's checkpoint to the previous slot's, which has three fresh lives.</summary>
    void ReaparecerEnCheckPoint(ref SceneObject? actual, SpriteRenderer? rendererActual, SceneObject? anterior, SpriteRenderer? rendererAnterior)
    {
        if (anterior == null)
        {
            // A slot preset without the one before it: fall back to the starting point.
            ReaparecerEnCheckPoint(ref actual, rendererActual);
            return;
        }
        ResetNave();
        Liberar(actual, rendererActual);
        transform.position = anterior.transform.position;
        posicionAIrse = anterior.transform.position;
        actual = null;
        if (rendererAnterior != null) rendererAnterior.sprite = fullLightSprite;
    }

    /// <summary>Steps back from the first slot's checkpoint to the starting point.</summary>
    void ReaparecerEnCheckPoint(ref SceneObject? actual, SpriteRenderer? rendererActual)
    {
        ResetNave();
        Liberar(actual, rendererActual);
        transform.position = posicionInicialGuardada;
        posicionAIrse = posicionInicialGuardada;
        actual = null;
    }

    /// <summary>The checkpoint can be touched again and shows as off.</summary>
    void Liberar(SceneObject? checkpoint, SpriteRenderer? renderer)
    {
        if (checkpoint == null) return;
        var caja = checkpoint.GetComponent<BoxCollider2D>();
        if (caja != null) caja.enabled = true;
        if (renderer == null) renderer = checkpoint.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = originalSprite;
    }

    void ActualizarSprite(SpriteRenderer? renderer)
    {
        if (renderer == null) return;
        if (vidas == 3f) renderer.sprite = fullLightSprite;
        else if (vidas == 2f) renderer.sprite = mediumLightSprite;
        else if (vidas == 1f) renderer.sprite = lowLightSprite;
        else if (vidas <= 0f) renderer.sprite = originalSprite;
    }

    /// <summary>The step-back sound; without its clip the source keeps what it last played.</summary>
    void ReproducirSonidoRegresar()
    {
        if (clipSoundRegresarCheckpoint != null) Reproducir(clipSoundRegresarCheckpoint);
    }

    void Reproducir(AudioClip? clip)
    {
        if (audioSource == null) return;
        audioSource.clip = clip;
        audioSource.Play();
    }

    void ResetNave()
    {
        if (scriptNave != null) scriptNave.ResetNavePosition();
    }

    void ApagarGenerador()
    {
        if (generadorMisiles != null) generadorMisiles.SetActive(false);
    }

    IEnumerator MoverCamaraANuevoSpawn()
    {
        if (camaraEnPosicionNueva) yield break;
        yield return MoverCamara(targetPosition);
    }

    IEnumerator MoverCamaraANuevoSpawn2()
    {
        yield return MoverCamara(targetPosition2);
    }

    /// <summary>Glides the main camera to the destination with a smoothstep ease over <see cref="moveDuration"/> (a sequence to yield).</summary>
    Sequence MoverCamara(Vector2 destino)
    {
        destinoCamara = destino;
        return moverCamara;
    }

    IEnumerator DeslizarCamara()
    {
        if (mainCamera == null) yield break;
        var inicio = mainCamera.transform.position;
        var fin = new Vector3(destinoCamara.X, destinoCamara.Y, inicio.Z);
        float transcurrido = 0f;
        while (transcurrido < moveDuration)
        {
            float t = Math.Clamp(transcurrido / moveDuration, 0f, 1f);
            float s = t * t * (3f - 2f * t);
            mainCamera.transform.position = inicio + (fin - inicio) * s;
            transcurrido += Time.deltaTime;
            yield return null;
        }
        mainCamera.transform.position = fin;
        nuevaPosicionCamara = fin;
        camaraEnPosicionNueva = true;
    }
}
