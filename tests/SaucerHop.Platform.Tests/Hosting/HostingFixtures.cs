using System.Numerics;

namespace SaucerHop.Platform.Tests.Hosting;

public enum GaugeMood { Calm, Angry }

/// <summary>A component with one field of every kind a watch prints.</summary>
public sealed class Gauge : Component
{
    public int deaths = 3;
    public float speed = 0.2f;
    bool alive = true;
    public string title = "Español";
    public Vector2 flat = new(1.5f, -2f);
    public Vector3 spot = new(1f, 2f, 3f);
    public Quaternion turn = Rotations.AboutZ(180f);
    public Color tint = new(1f, 0.5f, 0.25f, 1f);
    public SceneObject? target;
    public Component? partner;
    public List<int> marks = [1, 2];
    public float[] times = [0.1f];
    public GaugeMood mood = GaugeMood.Angry;
    public int calls;
    public string lastArg = "";

    public bool Alive => alive;
    public void Hit() { calls++; deaths++; }
    /// <summary>A hit that says so in the log.</summary>
    public void Report() { deaths++; Log.Info($"deaths {deaths}"); }
    public void Say(string text) => lastArg = text;
    public void Add(int n) => deaths += n;
    public void Speed(float f) => speed = f;
    public void Live(bool b) => alive = b;
}

/// <summary>Keeps what the input snapshot said in every frame hook.</summary>
public sealed class InputLog : Component
{
    public readonly List<string> frames = new();

    protected override void Update()
    {
        var i = Input;
        var s = $"{Time.frameCount}:";
        if (i.touchCount > 0) { var t = i.GetTouch(0); s += $" touch {t.phase} {t.position.X},{t.position.Y}"; }
        if (i.GetMouseButtonDown(0)) s += " mouse-pressed";
        if (i.GetMouseButton(0)) s += $" mouse-held {i.mousePosition.X},{i.mousePosition.Y}";
        if (i.GetMouseButtonUp(0)) s += " mouse-released";
        for (var k = KeyCode.LeftArrow; k <= KeyCode.Escape; k++)
        {
            if (i.GetKeyDown(k)) s += $" {k}-down";
            if (i.GetKey(k)) s += $" {k}-held";
            if (i.GetKeyUp(k)) s += $" {k}-up";
        }
        frames.Add(s);
    }
}

/// <summary>Moves one unit right per second of scaled time, logs at set-up and can switch scenes.</summary>
public sealed class Walker : Component
{
    public string nextScene = "";
    public int switchAtFrame;

    protected override void Start() => Log.Info($"walker at {transform.position.X}");

    protected override void Update()
    {
        transform.position += new Vector3(Time.deltaTime, 0, 0);
        if (Time.frameCount == switchAtFrame && nextScene.Length > 0) SceneManager.LoadScene(nextScene);
    }
}

public static class HostingScenes
{
    /// <summary>"Start": a walker that moves to "Second" at frame 3, an input log and a probe; "Second": a lone walker.</summary>
    public static CodeScenes Build() => new CodeScenes()
        .Add("Start", s =>
        {
            var w = s.CreateObject("Nave").AddComponent<Walker>();
            w.nextScene = "Second";
            w.switchAtFrame = 3;
            s.CreateObject("Input").AddComponent<InputLog>();
            s.CreateObject("Gauge").AddComponent<Gauge>();
        })
        .Add("Second", s => s.CreateObject("Nave").AddComponent<Walker>())
        .Add("Broken", _ => throw new ContentException("scenes/Broken.yaml", 7, "unknown field 'speeed'"));
}
