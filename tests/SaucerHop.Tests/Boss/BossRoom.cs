using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Boss;

/// <summary>
/// A boss built in code for level <c>nivel</c>: a camera with <c>Camara</c>, the progress store,
/// the boss root (animator, audio source, <c>InvocarTemblor</c>), its head with <c>CabezaBoss</c>,
/// two arm bones, a generator and the goal. Template copies are recorded in order, by name.
/// </summary>
public sealed class BossRoom : IDisposable
{
    readonly TempFolder folder = new("boss");
    public readonly GameHost host;
    public Scene scene => host.scenes.activeScene!;

    public Camara camara = null!;
    public InvocarTemblor hub = null!;
    public CabezaBoss head = null!;
    public Animator animator = null!;
    public Transform left = null!, right = null!, generador = null!;
    public SceneObject meta = null!;
    /// <summary>Names of the template copies made, in order.</summary>
    public readonly List<string> copies = new();

    /// <summary>States the head and the hub play, each holding for a second; "Inicio" marks "nothing requested yet".</summary>
    static readonly AnimatorController Controller = AnimationFile.Parse(
        "states:\n" + string.Concat(new[] { "Inicio", "MetaDesactivado", "Nivel 1 Attack Pre Final", "Nivel 3 Attack 2" }
            .Concat(Enumerable.Range(1, 10).Select(n => $"Nivel {n} Golpeado"))
            .Select(s => $"  \"{s}\": {{ length: 1, end: hold }}\n")),
        "BossTest", "test.yaml", _ => null);

    public BossRoom(float nivel = 1f, bool bare = false)
    {
        var source = new CodeScenes().Add("Jefe", s => Build(s, nivel, bare));
        host = QuietHost.Create(folder.path, source);
        host.scenes.LoadNow("Jefe");
        host.Step();
        setUpLog = host.log.Entries.Count;
    }

    readonly int setUpLog;

    public Template MakeTemplate(string name, Action<SceneObject>? fill = null) => new CodeTemplate(name, s =>
    {
        var o = s.CreateObject(name);
        fill?.Invoke(o);
        copies.Add(name);
        return o;
    });

    /// <summary>The copies of a template still in the scene, switched off ones included.</summary>
    public List<SceneObject> Copies(string name) =>
        scene.FindObjectsOfType<Marker>(true).Select(m => m.sceneObject).Where(o => o.name == name).ToList();

    /// <summary>Marks template copies so tests can find them, active or not.</summary>
    public sealed class Marker : Component { }

    Template Copy(string name, Action<SceneObject>? fill = null) => MakeTemplate(name, o => { o.AddComponent<Marker>(); fill?.Invoke(o); });

    void Build(Scene s, float nivel, bool bare)
    {
        var cam = s.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        camara = cam.AddComponent<Camara>();
        LevelObjects.Store(s, nivel);

        var root = s.CreateObject("Jefe");
        root.transform.position = new Vector3(5f, -4f, 0f);
        animator = root.AddComponent<Animator>();
        animator.controller = Controller;
        root.AddComponent<AudioSource>();
        hub = root.AddComponent<InvocarTemblor>();

        var h = s.CreateObject("Cabeza");
        h.transform.SetParent(root.transform, false);
        h.tag = "Cabeza";
        h.AddComponent<BoxCollider2D>();
        head = h.AddComponent<CabezaBoss>();
        head.animatorBoss = animator;

        left = Child(s, root, "Izquierdo", new Vector3(-1f, 3f, 0f));
        right = Child(s, root, "Derecho", new Vector3(1f, 2f, 0f));
        generador = Child(s, root, "Generador", new Vector3(-6f, 4.5f, 0f));

        meta = s.CreateObject("Meta");
        meta.AddComponent<Animator>().controller = Controller;
        meta.SetActive(false);

        if (bare) return;
        hub.camaraScript = camara;
        hub.sonidoPow = Copy("Pow");
        hub.sonidoShoot = Copy("Shoot");
        hub.misilPrefab = Copy("Misil", o => o.AddComponent<Rigidbody2D>().gravityScale = 0f);
        hub.boneDisparoIzquierdo = left;
        hub.boneDisparoDerecho = right;
        hub.miraPunteria = Copy("Mira");
        hub.sonidoMiraPunteria = Copy("SonidoMira");
        hub.generador = generador;
        hub.miraBuena = Copy("MiraBuena");
        hub.sonidoMiraBuena = Copy("SonidoMiraBuena");
        hub.bloqueSecreto = Copy("BloqueSecreto");
        hub.sonidoAplastar = Copy("Aplastar");
        hub.sonidoVidrioQuebrandose = Copy("Vidrio");
        hub.sonidoRobotMoviendose = Copy("Servo");
        var smoke = s.CreateObject("Humo");
        hub.particulasHumo = smoke.AddComponent<ParticleSystem>();
        hub.particulasHumo.playOnAwake = false;
        hub.meta = meta;
        hub.clipLaser = new AudioClip("laser", new float[441], 44100);
        hub.clipRecargarYDispararLaser = new AudioClip("recarga", new float[441], 44100);
        hub.misilPickup = Copy("Pickup");
        hub.cabezaBossScript = head;
    }

    static Transform Child(Scene s, SceneObject parent, string name, Vector3 local)
    {
        var o = s.CreateObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = local;
        return o.transform;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }

    /// <summary>A solid contact of the head with an object of the tag, as the physics step reports it.</summary>
    public void HitHead(string tag = "BullMisil")
    {
        var o = scene.CreateObject("Proyectil");
        o.tag = tag;
        Hooks.CollisionEnter(head, o.AddComponent<BoxCollider2D>());
    }

    /// <summary>Warnings and errors logged after the room's first frame (the store warns that the room has no ship).</summary>
    public IEnumerable<LogEntry> Problems => host.log.Entries.Skip(setUpLog).Where(e => e.level != LogLevel.Info);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
