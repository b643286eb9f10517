using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Ship;

/// <summary>
/// A small level built in code around the ship: camera, progress store, HUD labels, the
/// power-up dots, the goal sprites, a screen transition and the sound and particle templates. The screen is
/// 1280 × 720 pixels, so viewport x 0.45 is pixel 576 and 0.55 is pixel 704.
/// </summary>
public sealed class ShipLevel : LevelFixture
{
    public const string LevelName = "Nivel 1";

    readonly Action<Scene, ShipLevel>? extra;

    public Nave nave = null!;
    public SceneObject ship = null!;
    public Rigidbody2D rb = null!;
    public Animator transition = null!, boss = null!, skull = null!;
    public Label deathsLabel = null!, clockLabel = null!, adLabel = null!;
    public ControladorDatosJuego store = null!;
    public Button menuButton = null!;

    /// <param name="configure">Changes the ship's settings before the scene's hooks run.</param>
    /// <param name="extra">Adds more objects to the level.</param>
    public ShipLevel(Action<Nave>? configure = null, Action<Scene, ShipLevel>? extra = null) : base(purpose: "ship")
    {
        this.extra = extra;
        levels.Add(LevelName, s => Build(s, configure));
        Load();
    }

    /// <summary>Loads the level afresh and runs its first frame (set-up and one frame hook).</summary>
    public void Load()
    {
        Load(LevelName);
        Step();
    }

    void Build(Scene s, Action<Nave>? configure)
    {
        var cam = s.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var camara = cam.AddComponent<Camara>();

        store = LevelObjects.Store(s, 1f);

        transition = AnimatorOn(s.CreateObject("Transition"));
        boss = AnimatorOn(s.CreateObject("Boss Controller"));
        skull = AnimatorOn(s.CreateObject("Skull"));
        deathsLabel = s.CreateObject("Deaths").AddComponent<Label>();
        clockLabel = s.CreateObject("Clock").AddComponent<Label>();
        adLabel = s.CreateObject("Ads").AddComponent<Label>();
        menuButton = s.CreateObject("Menu Button").AddComponent<Button>();

        ship = s.CreateObject("Nave");
        ship.tag = "Player";
        rb = ship.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f; // keeps velocities exact between frames
        ship.AddComponent<SpriteRenderer>();
        ship.AddComponent<AudioSource>();
        var checkpoints = ship.AddComponent<CheckPoiint>();
        nave = ship.AddComponent<Nave>();
        checkpoints.scriptNave = nave;
        store.player = ship;

        nave.camaraScript = camara;
        nave.scriptCheckPoint = checkpoints;
        nave.animatorNextLevel = transition;
        nave.animatorBoss = boss;
        nave.animatorCalavera = skull;
        nave.textoDeaths = deathsLabel;
        nave.textoCronometro = clockLabel;
        nave.textoDeADS = adLabel;
        nave.botonMenu = menuButton;
        nave.muertesParaUnAD = 100f;
        nave.soundJumpPrefab = MakeTemplate("Hop");
        nave.soundJumpMiniaturaPrefab = MakeTemplate("SmallHop");
        nave.soundDeathPrefab = MakeTemplate("Death");
        nave.particlePrefab = MakeTemplate("Burst");
        nave.soundSecrect = MakeTemplate("Secret");
        nave.soundAceleradorPrefab = MakeTemplate("Boost");
        nave.soundShootMisil = MakeTemplate("Shoot");
        nave.puntoMisil1 = Dot(s, "Dot1");
        nave.puntoMisil2 = Dot(s, "Dot2");
        nave.puntoMisil3 = Dot(s, "Dot3");
        nave.cañoncitoMisil = Dot(s, "Barrel");
        nave.spritesAnimacionNaveMeta.AddRange(GoalSprites);
        configure?.Invoke(nave);
        extra?.Invoke(s, this);
    }

    /// <summary>Every state the ship plays on the animators around it; each holds for a second.</summary>
    static readonly string[] States =
    {
        "NextLevelOpen", "NextLevel", "Nivel 1 Idle", "Idle", "Nivel 5 Idle Nuevo Spawn", "Nivel 1", "Nivel 2", "Nivel 3",
        "Nivel 4", "Nivel 5", "Nivel 5 Segunda Ronda", "CalaveraEnojada", "MetaIdle", "MetaActivado",
    };

    static readonly AnimatorController Controller = AnimationFile.Parse(
        "states:\n" + string.Concat(States.Select(s => $"  \"{s}\": {{ length: 1, end: hold }}\n")),
        "Test", "test.yaml", _ => null);

    /// <summary>The ship's two goal sprites, as the ship template has them.</summary>
    static readonly Sprite[] GoalSprites =
    {
        new("goal1", 1, 1, new[] { Color.white }), new("goal2", 1, 1, new[] { Color.white }),
    };

    /// <summary>An animator that knows every state the ship plays.</summary>
    public static Animator AnimatorOn(SceneObject o)
    {
        var a = o.AddComponent<Animator>();
        a.controller = Controller;
        return a;
    }

    static SpriteRenderer Dot(Scene s, string name)
    {
        var r = s.CreateObject(name).AddComponent<SpriteRenderer>();
        r.enabled = false;
        return r;
    }

    /// <summary>The ship's tilt in degrees, -180 to 180 (positive is counter-clockwise).</summary>
    public float Tilt => Angles.Signed(Rotations.ZAngle(ship.transform.rotation));

    public void Enter(Collider2D zone) => Hooks.TriggerEnter(nave, zone);
    public void Stay(Collider2D zone) => Hooks.TriggerStay(nave, zone);
    public void Exit(Collider2D zone) => Hooks.TriggerExit(nave, zone);

    /// <summary>A solid contact with the object's collider, as the physics step reports it.</summary>
    public void Collide(Collider2D other) => Hooks.CollisionEnter(nave, other);
}
