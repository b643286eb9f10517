using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The skull in the level HUD: a welcome phrase 3 s into the level, a mocking phrase at every
/// seventh death (7, 14, 21, ...), each shown for <see cref="tiempoEspera"/> seconds in the
/// speech box while the skull hops and speaks. Phrases come from the text table ("skull.*") in
/// the stored language. Sits on an object with a trigger collider and an audio source.
/// </summary>
[RequireComponent(typeof(AudioSource))]
[RequireTagged(Names.Tags.Player, typeof(Nave))]
public sealed class TextosCalavera : Component
{
    const int Bienvenidas = 10, Burlas = 30;
    /// <summary>Deaths between two mocking phrases.</summary>
    const float MuertesPorBurla = 7f;
    /// <summary>Seconds after set-up before the welcome phrase.</summary>
    const float EsperaBienvenida = 3f;
    /// <summary>How far the skull's image rises in its hop, interface units.</summary>
    const float AlturaSalto = 20f;
    static readonly WaitForSeconds MedioSalto = new(0.2f);

    /// <summary>The speech box.</summary>
    [Required] public SceneObject? cuadroTextos;
    /// <summary>The label in the speech box that shows the phrase.</summary>
    [Required] public Label? textoDeFrases;
    /// <summary>The skull's image; the hop moves its anchored position.</summary>
    [Required] public UIRect? imagenCalavera;
    public Vector3 escalaOriginal;
    /// <summary>Seconds a phrase stays on screen.</summary>
    public float tiempoEspera = 5f;
    public List<string> frasesDeBienvenida = new();
    public List<string> frasesDeBurla = new();
    /// <summary>The ship is inside this object's trigger zone.</summary>
    public bool enCollider;
    public Nave? scriptNave;
    /// <summary>This object's audio source; its clip is the skull's voice.</summary>
    public AudioSource? audioSource;
    readonly Sequence mensajeTemporal, animacionSalto;
    /// <summary>The last start of the message sequence went ahead (the skull was switched on).</summary>
    public bool mensajeIniciado;
    public bool mensajeEnProgreso;
    /// <summary>A mocking phrase was shown for the current multiple of 7 deaths.</summary>
    public bool yaMostroParaEstaMuerte;

    public TextosCalavera()
    {
        mensajeTemporal = new(MostrarMensajeTemporal);
        animacionSalto = new(AnimacionSalto);
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        scriptNave = FindWithTag(Names.Tags.Player)!.GetComponent<Nave>();

        var idioma = Idioma.Leer(Prefs);
        frasesDeBienvenida = Frases("skull.bienvenida", Bienvenidas, idioma);
        frasesDeBurla = Frases("skull.burla", Burlas, idioma);

        cuadroTextos!.SetActive(false);
        escalaOriginal = cuadroTextos.transform.localScale;

        Invoke(nameof(GenerarNuevoTexto), EsperaBienvenida);
    }

    /// <summary>The numbered phrases <paramref name="prefijo"/>0 … in one language, in table order.</summary>
    List<string> Frases(string prefijo, int cuantas, string idioma)
    {
        var frases = new List<string>(cuantas);
        for (int i = 0; i < cuantas; i++)
            frases.Add(Idioma.Texto(this, prefijo + i, idioma));
        return frases;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.tag == Names.Tags.Player) enCollider = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.tag == Names.Tags.Player) enCollider = false;
    }

    protected override void Update()
    {
        if (!mensajeEnProgreso)
        {
            float d = scriptNave!.deaths;
            if (d > 0f && d % MuertesPorBurla == 0f && !yaMostroParaEstaMuerte)
            {
                yaMostroParaEstaMuerte = true;
                GenerarTextoBurla();
                return;
            }
        }

        if (scriptNave!.deaths % MuertesPorBurla != 0f)
            yaMostroParaEstaMuerte = false;
    }

    /// <summary>Shows a welcome phrase, unless the ship sits in the skull's zone or a phrase is showing.</summary>
    public void GenerarNuevoTexto()
    {
        if (enCollider || mensajeEnProgreso) return;

        if (mensajeIniciado)
        {
            StopCoroutine(mensajeTemporal);
            AnimacionDesaparecerTexto();
        }

        audioSource!.Play();
        textoDeFrases!.text = frasesDeBienvenida[Random.Range(0, frasesDeBienvenida.Count)];
        StartCoroutine(animacionSalto);
        mensajeIniciado = StartCoroutine(mensajeTemporal);
    }

    /// <summary>Shows a mocking phrase, unless a phrase is showing.</summary>
    public void GenerarTextoBurla()
    {
        if (mensajeEnProgreso) return;

        audioSource!.Play();
        textoDeFrases!.text = frasesDeBurla[Random.Range(0, frasesDeBurla.Count)];
        StartCoroutine(animacionSalto);

        if (mensajeIniciado)
        {
            StopCoroutine(mensajeTemporal);
            AnimacionDesaparecerTexto();
        }
        mensajeIniciado = StartCoroutine(mensajeTemporal);
    }

    /// <summary>Starts one hop of the skull's image.</summary>
    public void HacerSalto()
    {
        StartCoroutine(animacionSalto);
    }

    /// <summary>Hides the speech box and gives it back its scale.</summary>
    public void AnimacionDesaparecerTexto()
    {
        cuadroTextos!.SetActive(false);
        cuadroTextos.transform.localScale = escalaOriginal;
    }

    IEnumerator MostrarMensajeTemporal()
    {
        mensajeEnProgreso = true;
        cuadroTextos!.SetActive(true);
        yield return Wait(tiempoEspera);
        AnimacionDesaparecerTexto();
        mensajeEnProgreso = false;
    }

    IEnumerator AnimacionSalto()
    {
        var posicion = imagenCalavera!.anchoredPosition;
        imagenCalavera.anchoredPosition = new Vector2(posicion.X, posicion.Y + AlturaSalto);
        yield return MedioSalto;
        imagenCalavera.anchoredPosition = posicion;
        yield return MedioSalto;
    }
}
