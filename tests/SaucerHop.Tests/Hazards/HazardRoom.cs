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
    public HazardRoom(Action<Scene, HazardRoom> build)
    {
        host = QuietHost.Create(folder.path, new CodeScenes().Add("Room", s => build(s, this)));
        host.scenes.LoadNow("Room");
    }

    public Scene scene => host.scenes.activeScene;

    public Template Template(string name) => content.GetTemplate(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Step();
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
