using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The robot boss's event hub: every public method is an animation event of the boss's clips
/// (tremors, arm volleys, aiming sights, smoke, sounds, the missile pickup for the ship, the
/// goal and the head's refill). The fight's order lives in the clips, not here.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class InvocarTemblor : Component
{
    /// <summary>Seconds and magnitude of a tremor's camera shake.</summary>
    const float TremorDuration = 0.15f, TremorMagnitude = 0.3f;
    /// <summary>Hit points the head gets back from a refill.</summary>
    const int FullHeadPoints = 3;

    public Camara? camaraScript;
    public Template? sonidoPow;
    public Template? sonidoShoot;
    /// <summary>The boss's missile: a straight or a helix missile template.</summary>
    public Template? misilPrefab;
    /// <summary>Launch point on the left arm; missiles leave along its +x axis.</summary>
    public Transform? boneDisparoIzquierdo;
    /// <summary>Launch point on the right arm.</summary>
    public Transform? boneDisparoDerecho;
    /// <summary>Launch speed of the boss's missiles, units per second.</summary>
    public float velocidadMisil = 10f;
    public Template? miraPunteria;
    public Template? sonidoMiraPunteria;
    /// <summary>Where the sights and the missile pickup appear.</summary>
    [Required] public Transform? generador;
    public Template? miraBuena;
    public Template? sonidoMiraBuena;
    public Template? bloqueSecreto;
    public Template? sonidoAplastar;
    public Template? sonidoVidrioQuebrandose;
    public ParticleSystem? particulasHumo;
    /// <summary>The level's goal, switched on by <see cref="ActivarMeta"/>.</summary>
    public SceneObject? meta;
    public Template? sonidoRobotMoviendose;
    /// <summary>The hub's own audio source, taken at set-up; plays the laser clips.</summary>
    public AudioSource? audioSource;
    public AudioClip? clipLaser;
    public AudioClip? clipRecargarYDispararLaser;
    /// <summary>The missile pickup the boss puts down for the ship.</summary>
    [Required] public Template? misilPickup;
    public CabezaBoss? cabezaBossScript;
    /// <summary>The pickup created last by <see cref="ActivarPickupMisil"/>.</summary>
    public SceneObject? misilPickupTemporal;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>A tremor: the camera shakes (unless it already is) and the impact sounds.</summary>
    public void Temblor()
    {
        if (camaraScript != null)
            camaraScript.StartShake(TremorDuration, TremorMagnitude);
        if (sonidoPow != null)
            AtHub(sonidoPow);
    }

    public void RobotMoviendose()
    {
        if (sonidoRobotMoviendose != null)
            AtHub(sonidoRobotMoviendose);
    }

    public void LanzarMisilIzquierdo()
    {
        if (boneDisparoIzquierdo != null)
            DispararMisil(boneDisparoIzquierdo);
    }

    public void LanzarMisilDerecho()
    {
        if (boneDisparoDerecho != null)
            DispararMisil(boneDisparoDerecho);
    }

    public void MiraPunteria()
    {
        if (generador != null && miraPunteria != null)
        {
            Instantiate(sonidoMiraPunteria!, generador.position, generador.rotation);
            Instantiate(miraPunteria, generador.position, generador.rotation);
        }
    }

    public void MiraBuena()
    {
        if (generador != null && miraBuena != null)
            Instantiate(miraBuena, generador.position, generador.rotation);
        if (generador != null && sonidoMiraBuena != null)
            Instantiate(sonidoMiraBuena, generador.position, generador.rotation);
    }

    public void DesactivarBloqueSecreto()
    {
        if (bloqueSecreto != null)
            AtHub(bloqueSecreto);
    }

    public void SonidoAplastar()
    {
        if (sonidoAplastar != null)
            AtHub(sonidoAplastar);
    }

    public void SonidoVidrioQuebrandose()
    {
        if (sonidoVidrioQuebrandose != null)
            AtHub(sonidoVidrioQuebrandose);
    }

    public void ActivarHumoParticulas()
    {
        if (particulasHumo != null)
            particulasHumo.Play();
    }

    /// <summary>Shows the goal, in its "MetaDesactivado" look when it has an animator.</summary>
    public void ActivarMeta()
    {
        if (meta == null) return;
        meta.SetActive(true);
        if (meta.GetComponent<Animator>() is { } animator)
            animator.Play(Names.States.MetaDesactivado);
    }

    public void DispararLaser()
    {
        if (clipLaser != null)
            PlayClip(clipLaser);
    }

    public void RecargarYDispararLaser()
    {
        if (clipRecargarYDispararLaser != null)
            PlayClip(clipRecargarYDispararLaser);
    }

    /// <summary>Puts down a missile pickup for the ship; an earlier copy stays where it is.</summary>
    public void ActivarPickupMisil()
    {
        misilPickupTemporal = Instantiate(misilPickup!, generador!.position, generador.rotation);
    }

    /// <summary>Removes the last pickup, also one the ship has collected (switched off); a destroyed one is skipped.</summary>
    public void DesaactivarPickupMisil()
    {
        if (misilPickupTemporal != null)
            Destroy(misilPickupTemporal);
    }

    public void RegenerarVidaBoss()
    {
        if (cabezaBossScript != null)
            cabezaBossScript.vidas = FullHeadPoints;
    }

    /// <summary>Fires the boss's missile from an arm bone, along the bone's aim.</summary>
    void DispararMisil(Transform boneDisparo)
    {
        if (sonidoShoot != null)
            Instantiate(sonidoShoot, boneDisparo.position, boneDisparo.rotation);
        if (misilPrefab == null || boneDisparo == null) return;

        var missile = Instantiate(misilPrefab, boneDisparo.position, boneDisparo.rotation);
        if (missile.GetComponent<Rigidbody2D>() is { } body)
        {
            var aim = boneDisparo.right;
            body.velocity = new Vector2(aim.X, aim.Y) * velocidadMisil;
        }
    }

    void AtHub(Template template) => Instantiate(template, transform.position, transform.rotation);

    void PlayClip(AudioClip clip)
    {
        audioSource!.Stop();
        audioSource.clip = clip;
        audioSource.Play();
    }
}
