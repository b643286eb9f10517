using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The main menu. At set-up it reads the save record and dresses the menu: which level buttons
/// can be pressed, each level's stats, the golden-ship counter, the three achievements and the
/// golden title. Its public operations are bound to the menu's buttons: the levels
/// (UIManager.Niveles.cs), the panels, the social link and the deletion of progress
/// (UIManager.Opciones.cs) and the language (UIManager.Idiomas.cs).
/// </summary>
[RequireComponent(typeof(AudioSource))]
[RequireTagged(Names.Tags.ControladorDatos, typeof(ControladorDatosJuego))]
public sealed partial class UIManager : Component
{
    /// <summary>Full-screen transition: "NextLevelOpen" opens it, "NextLevel" closes it.</summary>
    [Required, States(Names.States.NextLevelOpen, Names.States.NextLevel)] public Animator? transitionAnimator;
    [Required] public SceneObject? panelLogros;
    [Required] public SceneObject? panelLevels;
    [Required] public SceneObject? panelOpciones;
    /// <summary>The "yes" and "no" buttons of the deletion question, and the delete button that opens it.</summary>
    [Required] public SceneObject? botonSi;
    [Required] public SceneObject? botonNo;
    [Required] public SceneObject? botonBorrar;
    /// <summary>Level buttons, index 0 = level 1.</summary>
    public Button[] levelButtons = [];
    /// <summary>Golden-ship icon of each level.</summary>
    public Image[] navesNivel = [];
    /// <summary>Golden skull of each level, shown for a level finished without deaths.</summary>
    public Image[] calaveraDorada = [];
    public Sprite? spriteNaveOro;
    [Required] public Image? imageLogro10Segundos;
    [Required] public Image? imageNaves;
    [Required] public Image? imageCeroMuertes;
    public Sprite? spriteLogro1;
    public Sprite? spriteLogro2;
    public Sprite? spriteLogro3;
    [Required] public Image? imageNivelBloqueadoOro;
    public Sprite? spriteNivelBloqueadoDorado;
    /// <summary>Texts of achievements 1, 2 and 3: the description, or the completion word.</summary>
    public Label[] textosLogros = [];
    public Label[] textosDeaths = [];
    public Label[] textosCronometros = [];
    /// <summary>The golden-ship counter: the count, a slash and 5.</summary>
    [Required] public Label? textoNivelBloqueadoNaves;
    AudioSource? audioSource;
    public AudioClip? clipSoundButton;
    /// <summary>Address of the author's social-media page.</summary>
    public string tiktokEnlace = "";
    float deathsTotal;
    ControladorDatosJuego? controladorDatosJuegoScript;
    string tiempoTotal = "00:00";
    float tiempoTotalEnSegundos;
    /// <summary>The two sprites of the game title, their golden versions and the sparkle over them.</summary>
    [Required] public SpriteRenderer? ufo;
    [Required] public SpriteRenderer? pixel;
    public Sprite? ufoDorado;
    public Sprite? pixelDorado;
    [Required] public ParticleSystem? particulasBrilloTitulo;
    public bool logro1Completado;
    public bool logro2Completado;
    public bool logro3Completado;
    /// <summary>The menu labels, written in the current language.</summary>
    [Required] public Label? niveles, logros, opciones, borrar, borrarProgreso, cambiarIdioma, idioma,
        panelOpcionesTexto, panelLogrosTexto, panelNivelesTexto, si, no;
    bool español;
    bool ingles = true;
    bool italiano;
    bool portugues;

    static readonly Color Blanco = new(1, 1, 1, 1);
    static readonly Color Negro = new(0, 0, 0, 1);
    /// <summary>The stats and achievements measure the first five levels.</summary>
    const int NavesParaLogro = 5;
    /// <summary>Achievement 1: the five levels in seven minutes at most.</summary>
    const float SegundosParaLogro1 = 420f;

    protected override void Start()
    {
        particulasBrilloTitulo!.Stop();
        var controlador = FindWithTag(Names.Tags.ControladorDatos);
        controladorDatosJuegoScript = controlador != null ? controlador.GetComponent<ControladorDatosJuego>() : null;
        audioSource = GetComponent<AudioSource>();
        CargarIdioma();
        transitionAnimator!.Play(Names.States.NextLevelOpen);
        levelButtons[0].interactable = true;
        tiempoTotalEnSegundos = 0f;
        tiempoTotal = "00:00";

        var d = controladorDatosJuegoScript!.datos;
        for (int slot = 0; slot < NavesParaLogro; slot++)
            ConfigurarNivel(slot, CamposDatos.NivelCompletado(d, slot), CamposDatos.Deaths(d, slot),
                CamposDatos.Cronometro(d, slot), CamposDatos.NaveRecogida(d, slot));

        textoNivelBloqueadoNaves!.text = d.navesRecolectadas.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/5";

        if (d.navesRecolectadas >= NavesParaLogro)
        {
            Ganar(imageNaves!, spriteLogro2);
            Ganar(imageNivelBloqueadoOro!, spriteNivelBloqueadoDorado);
            TraduccionCompletado(1);
            logro2Completado = true;
        }
        if (d.nivelCompletado5 && deathsTotal <= 0f)
        {
            Ganar(imageCeroMuertes!, spriteLogro3);
            TraduccionCompletado(2);
            logro3Completado = true;
        }
        if (tiempoTotalEnSegundos > 0f && tiempoTotalEnSegundos <= SegundosParaLogro1 && d.nivelCompletado5)
        {
            Ganar(imageLogro10Segundos!, spriteLogro1);
            textosLogros[0].text = Idioma.Texto(this, "menu.completadoPrefijo") + tiempoTotal;
            logro1Completado = true;
        }
        if (logro1Completado && logro2Completado && logro3Completado)
        {
            ufo!.sprite = ufoDorado;
            ufo.color = Blanco;
            pixel!.sprite = pixelDorado;
            pixel.color = Blanco;
            particulasBrilloTitulo.Play();
        }
    }

    static void Ganar(Image icono, Sprite? sprite)
    {
        icono.sprite = sprite;
        icono.color = Blanco;
    }
}
