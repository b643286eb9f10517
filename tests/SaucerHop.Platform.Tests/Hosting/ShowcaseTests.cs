using System.Text.Json;

namespace SaucerHop.Platform.Tests.Hosting;

/// <summary>Counts the solid contacts its object makes.</summary>
public sealed class ContactProbe : Component
{
    public int hits;
    protected override void OnCollisionEnter(Collision2D collision)
    {
        hits++;
        Log.Info($"{name} touched {collision.sceneObject.name}");
    }
}

/// <summary>Rung by an animation event.</summary>
public sealed class Bell : Component
{
    public int rings;
    public void Ring() => rings++;
}

/// <summary>The whole engine through the command line: a scene file, physics contacts and animation events under simulate.</summary>
public class ShowcaseTests
{
    [Fact]
    public void A_crate_falls_onto_the_floor_and_a_bell_rings_from_its_animation()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "showcase");
        var o = new StringWriter(); var e = new StringWriter();
        var env = new CliEnvironment { contentRoot = root, componentAssemblies = [typeof(ContactProbe).Assembly] };
        int code = Cli.Run(["simulate", "--scene", "Showcase", "--frames", "165", "--every", "33",
                            "--watch", "Crate.position,Crate/ContactProbe.hits,Bell/Bell.rings"], o, e, env);
        Assert.True(code == Cli.Ok, e.ToString());
        var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        Assert.Contains(lines, l => l.TryGetProperty("message", out var m) && m.GetString() == "Crate touched Floor");
        var frames = lines.Where(l => l.TryGetProperty("Crate.position", out _)).ToList();
        var last = frames[^1];
        Assert.Equal(165, last.GetProperty("frame").GetInt32());
        Assert.Equal(-2f, last.GetProperty("Crate.position")[1].GetSingle(), 1);   // resting on the floor's top at -2.5
        Assert.Equal(1, last.GetProperty("Crate/ContactProbe.hits").GetInt32());
        Assert.True(frames[0].GetProperty("Crate.position")[1].GetSingle() > 0);     // still falling after 0.55 s
        // The event at 0.5 s of a 1 s loop rings once per loop: at 0.5, 1.5 and 2.5 s.
        Assert.Equal(new[] { 1, 1, 2, 2, 3 }, frames.Select(f => f.GetProperty("Bell/Bell.rings").GetInt32()));
    }
}
