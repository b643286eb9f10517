using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A beam on a timer: counts <see cref="tiempoParaActivarLaser"/> seconds, plays its "Laser"
/// animation, and counts again when the animation calls <see cref="SeguirContando"/>.
/// </summary>
[RequireComponent(typeof(Animator))]
[States(Names.States.Laser)]
public sealed class RayoLaser : Component
{
    /// <summary>Seconds counted before each beam.</summary>
    public float tiempoParaActivarLaser;
    /// <summary>Seconds counted so far.</summary>
    public float tiempo;
    public bool puedeContar;
    /// <summary>The beam's own animator, taken at set-up; its controller holds "Laser".</summary>
    [States(Names.States.Laser)] public Animator? animator;
    /// <summary>The beam's sound; one is added at set-up when the scene sets none.</summary>
    public AudioSource? audioSource;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        puedeContar = true;
        if (audioSource == null)
            audioSource = sceneObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.loop = false;
    }

    protected override void Update()
    {
        if (puedeContar)
            tiempo += Time.deltaTime;

        if (tiempo >= tiempoParaActivarLaser)
        {
            puedeContar = false;
            tiempo = 0f;
            Laser();
        }
    }

    public void Laser() => animator!.Play(Names.States.Laser);

    /// <summary>Animation event: the beam is over, counting starts again from 0.</summary>
    public void SeguirContando() => puedeContar = true;

    /// <summary>Animation event: the beam's sound.</summary>
    public void ReproducirSonido() => audioSource!.Play();
}
