using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests.Content;

public enum Mood { Calm, Angry, Sleepy }

/// <summary>What each creation hook saw, in order, per host.</summary>
public sealed class AwakeLog
{
    public readonly List<string> entries = new();
}

/// <summary>A base with a private field, to show inherited private fields are set by name.</summary>
public abstract class ProbeBase : Component
{
    float hidden = -1f;
    public float Hidden => hidden;
}

/// <summary>One field of each kind a content file can set.</summary>
public sealed class Probe : ProbeBase
{
    public int count;
    public float speed = 1.5f;
    public double ratio;
    public bool flag;
    public string? label = "default";
    public Mood mood;
    public Vector2 flat;
    public Vector3 deep;
    public Vector3 shallow = new(9, 9, 9);
    public Quaternion turn = Quaternion.Identity;
    public Quaternion tilt = Quaternion.Identity;
    public Color tint = Color.white;
    public Color shade = Color.white;
    public SceneObject? target;
    public Transform? anchor;
    public Marker? marker;
    public Component? anyone;
    public Template? prefab;
    public List<SceneObject> targets = new();
    public float[] steps = Array.Empty<float>();
    public List<Marker> markers = new();
    int secret = -1; // set only by the scene file
    public int Secret => secret;

    // Captured by the creation hook: the fields must already be set then.
    public int countAtAwake = -1;
    public SceneObject? targetAtAwake;

    protected override void Awake()
    {
        countAtAwake = count;
        targetAtAwake = target;
        host.Shared<AwakeLog>().entries.Add(name);
    }
}

/// <summary>A component that other components point at.</summary>
public sealed class Marker : Component
{
    public string note = "";
    public Marker? partner;
    public SceneObject? owner;

    protected override void Awake() => host.Shared<AwakeLog>().entries.Add(name);
}

/// <summary>A component that declares what it needs, for the content checks.</summary>
[RequireComponent(typeof(Marker))]
[RequireTagged(TestTags.Player)]
public sealed class Needy : Component
{
    [Required] public SceneObject? partner;
    [Required(when = nameof(armed))] public Marker? trigger;
    public bool armed;
    [States("Open", "Closed")] public Animator? door;
    [SceneName] public string next = "";
}

/// <summary>Public methods for buttons and animation events to call.</summary>
public sealed class Ringer : Component
{
    public int rings;
    public void Ring() => rings++;
    public void Say(int times) => rings += times;
}

/// <summary>The tags the test content uses.</summary>
[ContentNames(NameKind.Tags)]
public static class TestTags
{
    public const string Player = "Player";
    public const string Suelo = "Suelo";
    public const string SueloCheckpoint = "SueloCheckpoint";
    public const string Grieta = "Grieta";
    public const string Caja = "Caja";
    public const string Enemy = "Enemy";
}
