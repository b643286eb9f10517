using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The first level's tutorial, on the ship next to <see cref="Nave"/>. First the player taps
/// right, then left (the ship's refusal flags keep the other side blocked meanwhile); then four
/// guide points lead on, each reached one switching itself off and the next one on. A bobbing
/// hint figure shows where to tap. The tutorial only reads taps: the ship makes the hops.
/// </summary>
[RequireComponent(typeof(Nave))]
public sealed class Tutorial : Component
{
    /// <summary>The player has tapped the left side while left taps counted.</summary>
    public bool hizoIzquierda;
    /// <summary>The player has tapped the right side.</summary>
    public bool hizoDerecha;
    /// <summary>The hint figure: a sprite renderer and an animator ("ComoJugarSaltar", "ComojugarDesaparecer").</summary>
    [Required, States(Names.States.ComoJugarSaltar, Names.States.ComojugarDesaparecer)] public SceneObject? comoJugarCelular;
    /// <summary>The first step (a right tap, then a left one) is under way.</summary>
    public bool primeraFase = true;
    /// <summary>The guide points: three tagged "Punto1" to "Punto3" and a last one.</summary>
    public List<SceneObject> puntosASeguir = new();
    /// <summary>Particle burst at a reached point.</summary>
    [Required] public Template? particulasPunto;
    /// <summary>Bobbing amplitude in world units.</summary>
    public float amplitud = 0.5f;
    /// <summary>Bobbing angular frequency in radians per second.</summary>
    public float frecuencia = 1f;
    /// <summary>Centre of the bobbing.</summary>
    public Vector3 posicionInicial;
    /// <summary>Left taps count.</summary>
    public bool puedeHacerIzquierda;

    /// <summary>Where the hint goes once the first step is done, and at the second guide point.</summary>
    static readonly Vector3 PosicionDerecha = new(4.66f, 0f, 0f), PosicionIzquierda = new(-4.66f, 0f, 0f);
    /// <summary>Seconds before input turns on, before left taps count, and before the hint fades.</summary>
    const float Espera = 1f;

    Nave Nave => GetComponent<Nave>()!;

    protected override void Start()
    {
        Invoke(nameof(EncenderInput), Espera);
        posicionInicial = comoJugarCelular!.transform.position;
    }

    void EncenderInput() => Nave.inputActivo = true;

    protected override void Update()
    {
        var p = posicionInicial;
        comoJugarCelular!.transform.position = new Vector3(p.X, p.Y + amplitud * MathF.Sin(Time.time * frecuencia), p.Z);
        if (Input.GetMouseButtonDown(0))
            HandleJump(Input.mousePosition);
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
            HandleJump(Input.GetTouch(0).position);
        // The hop keys count as taps on their side, so the tutorial teaches keyboard players too.
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
            ContarLado(-1f);
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
            ContarLado(1f);
    }

    /// <summary>A tap counts for the side of its world x (not the screen half).</summary>
    void HandleJump(Vector2 screenPosition) => ContarLado(mainCamera!.ScreenToWorldPoint(screenPosition).X);

    void ContarLado(float x)
    {
        if (x < 0f && puedeHacerIzquierda)
        {
            if (primeraFase)
            {
                var nave = Nave;
                nave.tutorialMoverseDerecha = false;
                nave.inputActivo = true;
                primeraFase = false;
                var figura = comoJugarCelular!;
                figura.GetComponent<SpriteRenderer>()!.flipX = false;
                figura.GetComponent<Animator>()!.Play(Names.States.ComoJugarSaltar);
                figura.transform.localPosition = PosicionDerecha;
                posicionInicial = PosicionDerecha;
                puntosASeguir[0].SetActive(true);
            }
            hizoIzquierda = true;
        }
        else if (x > 0f)
        {
            if (primeraFase)
            {
                Nave.tutorialMoverseDerecha = true;
                Invoke(nameof(PresionoDerecha), Espera);
            }
            hizoDerecha = true;
        }
    }

    void PresionoDerecha()
    {
        puedeHacerIzquierda = true;
        comoJugarCelular!.GetComponent<SpriteRenderer>()!.flipX = true;
        Nave.tutorialMoverseIzquierda = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == null) return;
        int alcanzado = other.tag switch
        {
            Names.Tags.Punto1 => 0,
            Names.Tags.Punto2 => 1,
            Names.Tags.Punto3 => 2,
            _ => -1,
        };
        if (alcanzado < 0) return;
        puntosASeguir[alcanzado].SetActive(false);
        puntosASeguir[alcanzado + 1].SetActive(true);
        if (alcanzado == 1)
        {
            comoJugarCelular!.transform.localPosition = PosicionIzquierda;
            posicionInicial = PosicionIzquierda;
        }
        Instantiate(particulasPunto!, other.transform.position, Quaternion.Identity);
    }

    /// <summary>Lets the hint go: it plays its disappearing animation a second later. Called by the last guide point.</summary>
    public void PresionoIzquerda() => Invoke(nameof(AnimacionDesaparecer), Espera);

    public void AnimacionDesaparecer()
    {
        if (comoJugarCelular != null)
            comoJugarCelular.GetComponent<Animator>()!.Play(Names.States.ComojugarDesaparecer);
    }

    /// <summary>The disappearing animation's last event (through the figure's <see cref="FiguraTutorial"/>): the hint goes away for good.</summary>
    public void Desaparecer()
    {
        if (comoJugarCelular == null) return;
        comoJugarCelular.SetActive(false);
        primeraFase = false;
    }
}
