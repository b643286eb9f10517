using System.Text.Json;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Hazards;

/// <summary>
/// One run of the simulate command, in process, on a shipped scene: the watched values of every
/// frame and the log, read back from its JSON lines.
/// </summary>
public sealed class SimulatedRun
{
    public readonly Dictionary<int, JsonElement> frames = new();
    public readonly List<(int frame, string message)> log = new();

    public JsonElement this[int frame] => frames[frame];

    public static SimulatedRun Of(ShippedGame game, string scene, string script, int frames, string watch)
    {
        var run = new SimulatedRun();
        foreach (var line in game.Simulate(scene, script, frames, watch))
        {
            var e = JsonDocument.Parse(line).RootElement.Clone();
            int f = e.GetProperty("frame").GetInt32();
            if (e.TryGetProperty("log", out _)) run.log.Add((f, e.GetProperty("message").GetString()!));
            else if (!e.TryGetProperty("loaded", out _)) run.frames[f] = e;
        }
        return run;
    }

    /// <summary>The first frame whose watched value passes the test.</summary>
    public int First(string key, Func<JsonElement, bool> test)
    {
        foreach (var (f, e) in frames.OrderBy(p => p.Key))
            if (e.TryGetProperty(key, out var v) && test(v)) return f;
        throw new Xunit.Sdk.XunitException($"{key} never matched");
    }

    public float Number(int frame, string key) => frames[frame].GetProperty(key).GetSingle();
    public bool Flag(int frame, string key) => frames[frame].GetProperty(key).GetBoolean();
    public (float x, float y) Vector(int frame, string key)
    {
        var v = frames[frame].GetProperty(key);
        return (v[0].GetSingle(), v[1].GetSingle());
    }
}
