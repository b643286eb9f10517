/*
 * Shared helpers for the animation tests: components that record the animation events they
 * receive, and a static kit that parses controllers from inline text, builds a host with a fixed
 * frame length and counts warnings. A test takes a host, hands it with a parsed controller to the
 * animator helper, then adds probes and children to the returned root before running frames.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests;

/// <summary>Receives animation events and notes the frame each one arrived in.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Read anew at each call, so a log entry carries the frame the event fired in: "Ping@1" means
    /// the first frame.
    /// </summary>
    string At => $"@{host.time.frameCount}";

    public void Ping() => calls.Add("Ping" + At);
    public void Say(string text) => calls.Add($"Say({text})" + At);
    public void Count(int n) => calls.Add($"Count({n})" + At);
    public void Scale(float f) => calls.Add($"Scale({f})" + At);
    public void Flag(bool b) => calls.Add($"Flag({b})" + At);
    /// <summary>
    /// The entry is added before Play runs, so the hand-over stands in the log ahead of anything
    /// the new state calls.
    /// </summary>
    public void Jump(string state) { calls.Add($"Jump({state})" + At); GetComponent<Animator>()!.Play(state); }
}

/// <summary>A second component that also answers Ping, to show events reach every component.</summary>
public sealed class OtherProbe : Component
{
    public int pings;
    public void Ping() => pings++;
}

static class AnimKit
{
    public static readonly Sprite spriteA = new("a", 1, 1, new[] { Color.white });
    public static readonly Sprite spriteB = new("b", 1, 1, new[] { Color.black });

    /// <summary>
    /// Returns the shared instances, so tests can compare sprites by reference. Another name gives
    /// null, which the parser reports as an unknown sprite.
    /// </summary>
    public static Sprite? Sprites(string name) => name switch { "a" => spriteA, "b" => spriteB, _ => null };

    public static AnimatorController Parse(string yaml, string name = "Test") =>
        AnimationFile.Parse(yaml, name, $"animations/{name}.yaml", Sprites);

    /// <summary>A host running frames of exactly 1/8 s, so event times compare without rounding.</summary>
    public static TestHost Host()
    {
        var t = new TestHost();
        t.host.SetFrameLength(0.125f);
        return t;
    }

    public static Animator Animated(TestHost t, AnimatorController controller, out SceneObject root)
    {
        root = t.scene.CreateObject("Root");
        var a = root.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    /// <summary>
    /// The tolerance of 0.001 absorbs float rounding in interpolated values.
    /// </summary>
    public static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);
    public static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static int Warnings(TestHost t, string fragment)
    {
        int n = 0;
        foreach (var e in t.host.log.Entries) if (e.level == LogLevel.Warning && e.message.Contains(fragment)) n++;
        return n;
    }
}
