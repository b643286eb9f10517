using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Hazards;

/// <summary>
/// A scene built in code on a quiet headless host, for hazards that need no ship component: the
/// test fills it, then steps frames of 1/60 s. Shipped templates come from the content folder.
/// </summary>
public sealed class HazardRoom : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly TempFolder folder = new("hazards");
    public readonly ContentLibrary content = new(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);
    public readonly GameHost host;

    /// <param name="build">Fills the scene before its hooks run; shipped templates are at hand through <see cref="Template"/>.</param>
    /// <param name="next">Fills a second scene, "Next", for tests that change scenes.</param>
    public HazardRoom(Action<Scene, HazardRoom> build, Action<Scene, HazardRoom>? next = null)
    {
        var scenes = new CodeScenes().Add("Room", s => build(s, this));
        if (next != null) scenes.Add("Next", s => next(s, this));
        host = QuietHost.Create(folder.path, scenes);
        host.scenes.LoadNow("Room");
    }

    public Scene scene => host.scenes.activeScene;

    public Template Template(string name) => content.GetTemplate(name);

    public void Step(int frames = 1, IInputSource? input = null)
    {
        for (int i = 0; i < frames; i++) host.Step(input);
    }

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public IEnumerable<string> Messages(LogLevel level) => host.log.Entries.Where(e => e.level == level).Select(e => e.message);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
