using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The player ship: reads input and flies (hops, tilt, dive, glide), crashes and respawns,
/// reacts to the zones it flies through, keeps the level clock and HUD texts, and drives
/// the interstitial ads. Public fields are per-scene settings; several also change in play.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
[RequireComponent(typeof(SpriteRenderer))]
[RequireComponent(typeof(AudioSource))]
[RequireTagged(Names.Tags.ControladorDatos, typeof(ControladorDatosJuego))]
[RequireTagged(EngineTags.MainCamera, typeof(Camera))]
public sealed partial class Nave : Component
{
    public Nave()
    {
        // A crash can come within the pause of the one before, and every hop hides the hint a second later.
        respawn = new(Respawn, 3);
        hideHint = new(desactivarFlechas, 8);
        dive = new(DownDesliz);
        misilCountdown = new(Misil);
        misilHeliceCountdown = new(MisilHelice);
        misilDeUnaVezCountdown = new(MisilDeUnaVez);
        adCargado = OnInterstitialAdLoaded;
        adPagado = OnInterstitialPaid;
        adImpresion = OnInterstitialImpression;
        adClic = OnInterstitialClicked;
        adAbierto = OnInterstitialOpened;
        adCerrado = OnInterstitialClosed;
        adFallido = OnInterstitialFailed;
    }

    // ---- flight ----
    /// <summary>Vertical speed a hop sets; also the dive speed. Changed by shrink and inverter zones.</summary>
    public float jumpForce = 5f;
    /// <summary>Sideways speed a hop sets. Changed by the shrink zone.</summary>
    public float horizontalMove = 2f;
    /// <summary>Tilt in degrees a hop sets.</summary>
    public float rotationAngle = 30f;
    /// <summary>Rate of the tilt recovery, as a fraction per second.</summary>
    public float rotationSpeed = 5f;
    /// <summary>True after a left hop, false after a right hop; picks the missile direction.</summary>
    public bool mirandoIzquierda;
    /// <summary>While true, left hops are refused (tutorial).</summary>
    public bool tutorialMoverseIzquierda;
    /// <summary>While true, right hops are refused (tutorial).</summary>
    public bool tutorialMoverseDerecha;
    /// <summary>Screen position in pixels where the current touch or press began.</summary>
    public Vector2 startTouchPosition;
    /// <summary>Latest screen position of that touch or press.</summary>
    public Vector2 currentTouchPosition;
    /// <summary>A touch or press is being tracked for a downward swipe.</summary>
    public bool isSwiping;
    public bool puedeDeslizar = true;
    /// <summary>The ship is diving; missiles bounce off a diving ship.</summary>
    public bool deslizando;
    /// <summary>Bubble mode: hops push the parent object instead of the ship.</summary>
    public bool enBorbuja;
    /// <summary>A crash takes away a collected golden ship.</summary>
    public bool laNaveReaparece;

    // ---- templates ----
    [Required] public Template? particlePrefab;
    [Required] public Template? soundJumpPrefab;
    [Required(whenTag = Names.Tags.Velocidad)] public Template? soundAceleradorPrefab;
    [Required] public Template? soundDeathPrefab;
    public Template? soundCheckPoint;
    [Required] public Template? soundJumpMiniaturaPrefab;
    [Required(whenTag = Names.Tags.Secreto)] public Template? soundSecrect;
    [Required(whenTag = Names.Tags.Misil)] public Template? misil;
    [Required(whenTag = Names.Tags.MisilHelice)] public Template? misilHelice;
    [Required(whenTag = Names.Tags.Misil), Required(whenTag = Names.Tags.MisilHelice), Required(whenTag = Names.Tags.MisilDeUnaVez)]
    public Template? soundShootMisil;

    // ---- partners ----
    [States(Names.States.CalaveraEnojada)] public Animator? animatorCalavera;
    [Required] public Camara? camaraScript;
    /// <summary>The screen-transition overlay ("NextLevelOpen", "NextLevel").</summary>
    [Required, States(Names.States.NextLevelOpen, Names.States.NextLevel)] public Animator? animatorNextLevel;
    [Required(when = nameof(estoyEnElPrimerNivel)), Required(whenTag = Names.Tags.Boss), Required(whenTag = Names.Tags.BossFinal)]
    [States(Names.States.Nivel1Idle, when = nameof(estoyEnElPrimerNivel))]
    [States(Names.States.Idle, Names.States.Nivel5IdleNuevoSpawn, Names.States.Nivel1, Names.States.Nivel2,
        Names.States.Nivel3, Names.States.Nivel4, Names.States.Nivel5, whenTag = Names.Tags.Boss)]
    [States(Names.States.Nivel5SegundaRonda, whenTag = Names.Tags.BossFinal)]
    public Animator? animatorBoss;
    [Required] public CheckPoiint? scriptCheckPoint;
    [Required] public SpriteRenderer? puntoMisil1;
    [Required] public SpriteRenderer? puntoMisil2;
    [Required] public SpriteRenderer? puntoMisil3;
    [Required] public SpriteRenderer? cañoncitoMisil;

    // ---- state taken at set-up ----
    public Rigidbody2D? rb;
    public Quaternion originalRotation = Quaternion.Identity;
    public Vector3 originalScale;
    public List<MoverBloqueTroll> movingObjects = new();
    public Template? currentJumpSoundPrefab;
    public bool inputActivo = true;
    /// <summary>A missile power-up is armed.</summary>
    public bool puedeDisparar;

    // ---- clock and HUD ----
    public string nivelDeths = "";
    public string nivelCronometro = "";
    /// <summary>The clock text "mm:ss", saved as the level's time at the goal.</summary>
    public string tiempo = "";
    /// <summary>The level's death count over all runs, loaded from the save record.</summary>
    public float deaths;
    public Label? textoDeaths;
    public Label? textoCronometro;
    public Label? textoMensajeMotivador;
    public bool seguirContando;
    public float tiempoTranscurrido;
    public string mensajeMotivadorEspanol = "";
    public string mensajeMotivadorIngles = "";
    public string mensajeMotivadorPortugues = "";
    public string mensajeMotivadorItaliano = "";

    // ---- blocks, pickups, goal ----
    public List<SceneObject> bloquesGrieta = new();
    public List<SceneObject> bloquesSecretos = new();
    /// <summary>The missile pickup collected last.</summary>
    public SceneObject? misilPickup;
    /// <summary>The pickup's <see cref="SceneObject.reuses"/> when collected: a later copy of its template that reuses the object is another pickup.</summary>
    int misilPickupReuses;
    [States(Names.States.MetaIdle, Names.States.MetaActivado)] public SceneObject? metaFalso;

    // ---- ads ----
    /// <summary>Crashes per interstitial ad.</summary>
    public float muertesParaUnAD;
    public Label? textoDeADS;
    /// <summary>Crashes since the last ad attempt; kept in the preference "deathsDeAd".</summary>
    public float deathsAd;

    public ControladorDatosJuego? controladorDatosJuegoScript;
    public AudioSource? audioSource;
    /// <summary>The golden ship was collected in this run.</summary>
    public bool recogioNave;
    public List<SceneObject> objetosAReactivar = new();
    public List<SceneObject> objetosADesactivar = new();
    [Required(when = nameof(estoyEnElPrimerNivel))] public Animator? animatorFlechas;
    public bool estoyEnElPrimerNivel;
    [Required] public Button? botonMenu;
    /// <summary>A new-spawn trigger was touched in this run; set by the checkpoints.</summary>
    public bool toqueNuevoSpawn;

    // ---- keyboard glide ----
    public float horizontalSpeed = 5f;
    public bool ignoreGravity = true;
    public bool isMovingHorizontal;
    public float originalGravity;
    public float dragAmount = 2f;
    public bool isGlidingHorizontal;
    public float originalDrag;
    public float horizontalDuration = 1f;
    public float horizontalTimer;

    // ---- interstitial ad ----
    /// <summary>The one interstitial ad unit, the same in every level; a placeholder until the publisher's own is set.</summary>
    public string adUnitIdIntersticial = "saucerhop-house-interstitial";
    /// <summary>The last interstitial ad that loaded; kept after it is destroyed, until the next load replaces it.</summary>
    IInterstitialAd? _interstitialAd = null;

    public Datos datos = new();
    public bool yaSeMostroComoJugar;
    public bool mostrarAnimatorDedo;
    /// <summary>The boss trigger passed last.</summary>
    public SceneObject? activadorDeBoss;
    /// <summary>The ship's two goal sprites.</summary>
    public List<Sprite> spritesAnimacionNaveMeta = new();

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        originalDrag = rb!.drag;
        originalGravity = rb.gravityScale;

        controladorDatosJuegoScript = FindWithTag(Names.Tags.ControladorDatos)!.GetComponent<ControladorDatosJuego>();

        if (estoyEnElPrimerNivel)
            animatorBoss!.Play(Names.States.Nivel1Idle);

        audioSource = GetComponent<AudioSource>();

        if (estoyEnElPrimerNivel)
        {
            if (Prefs.HasKey("yaSeMostroComoJugar"))
            {
                yaSeMostroComoJugar = true;
                if (animatorFlechas != null)
                    animatorFlechas.sceneObject.SetActive(false);
            }
            else
            {
                animatorFlechas!.sceneObject.SetActive(true);
            }
        }

        LoadInterstitialAd();

        seguirContando = false;
        inputActivo = true;

        bloquesGrieta = new List<SceneObject>(FindObjectsWithTag(Names.Tags.Grieta));
        bloquesSecretos = new List<SceneObject>(FindObjectsWithTag(Names.Tags.Secreto));

        animatorNextLevel!.Play(Names.States.NextLevelOpen);

        rb = GetComponent<Rigidbody2D>();
        originalRotation = transform.rotation;

        movingObjects = new List<MoverBloqueTroll>(FindObjectsOfType<MoverBloqueTroll>());

        originalScale = transform.localScale;
        currentJumpSoundPrefab = soundJumpPrefab;

        deathsAd = Prefs.GetFloat("deathsDeAd", 0f);

        if (textoDeaths != null)
            textoDeaths.text = FormatNumber(deaths);
    }

    protected override void Update()
    {
        HandleInput();
        HandleHorizontalMovement();
        SmoothRotateBackToOriginal();

        if (isGlidingHorizontal && MathF.Abs(rb!.velocity.X) < 0.1f)
            ResetHorizontalMovement();

        UpdateAdCounter();
        UpdateClock();
    }
}
