using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Play;

/// <summary>A run of "Nivel 1" played with window-like input and recorded, then replayed by the simulate command.</summary>
public sealed class RecordingTests : IDisposable
{
    readonly TempFolder folder = new("recording");
    public void Dispose() => folder.Dispose();

    const string Level = "Nivel 1";
    const int Frames = 900;
    const string Watched = "scene,time,Nave.position,Nave.rotation,Nave/Nave.deaths,Nave/Nave.tiempo,Nave/Nave.inputActivo";

    /// <summary>
    /// A player at the window: the mouse wanders over fractional pixels, clicks and drags down
    /// to dive, a finger taps, keys are held, and one is tapped between two frames.
    /// </summary>
    sealed class Player : IInputSource
    {
        static bool MouseHeld(int f) => f is >= 40 and <= 52 or >= 400 and <= 402;
        static bool RightHeld(int f) => f > 90 && f % 29 is 3 or 4;
        static bool GlideHeld(int f) => f is >= 500 and < 560;

        static void Key(InputSnapshot input, KeyCode key, Func<int, bool> held, int f) =>
            input.SetKey(key, held(f), pressed: held(f) && !held(f - 1), released: !held(f) && held(f - 1));

        public void Fill(InputSnapshot input, GameHost host)
        {
            int f = host.time.frameCount;
            var mouse = new Vector2(300.37f + f % 97 * 1.3f, 250.61f + f % 53 * 0.7f);
            if (f is >= 41 and <= 52) mouse.Y -= (f - 40) * 15.5f;
            input.SetMouse(mouse, MouseHeld(f), MouseHeld(f) && !MouseHeld(f - 1), !MouseHeld(f) && MouseHeld(f - 1));
            // A click between two frames.
            if (f == 300) input.SetMouse(mouse, false, true, true);

            if (f == 70) input.AddTouch(TouchPhase.Began, new Vector2(900.5f, 400.25f));
            else if (f is > 70 and < 80) input.AddTouch(TouchPhase.Moved, new Vector2(900.5f + f, 400.25f - f * 3));
            else if (f == 80) input.AddTouch(TouchPhase.Ended, new Vector2(979.5f, 163.25f));

            Key(input, KeyCode.RightArrow, RightHeld, f);
            Key(input, KeyCode.Keypad6, GlideHeld, f);
            // A key tapped between two frames.
            if (f % 61 == 0) input.SetKey(KeyCode.D, held: false, pressed: true, released: true);
        }
    }

    string Fresh(string name) => Path.Combine(folder.path, name);

    string Simulate(params string[] args)
    {
        var env = Program.Environment();
        env.contentRoot = ShippedGame.ContentRoot;
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Platform.Cli.Run(["simulate", "--scene", Level, "--frames", Frames.ToString(), "--watch", Watched, .. args], output, errors, env));
        Assert.Equal("", errors.ToString());
        return output.ToString();
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame_headless()
    {
        var content = new ContentLibrary(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);
        var script = Path.Combine(folder.path, "run.txt");
        var live = new StringWriter();
        using (var recorder = new InputRecorder(new Player(), new StreamWriter(script), [], offline: false))
        {
            SimulateRunner.Run(new SimulateOptions
            {
                scene = Level,
                scenes = content.Scenes,
                frames = Frames,
                input = recorder,
                watch = Watch.Parse(Watched, new WatchTypes([typeof(Nave).Assembly])),
                dataDir = Fresh("live"),
            }, live);
        }

        // Each run saves in a fresh folder of its own; the log names it.
        var replayed = Simulate("--input", script, "--data-dir", Fresh("replay"));
        Assert.Equal(live.ToString().Replace(Fresh("live"), "DATA").Split('\n'), replayed.Replace(Fresh("replay"), "DATA").Split('\n'));
        // The run did something: the ship moved and the clock ran.
        Assert.NotEqual(Simulate(), replayed);
        Assert.Contains("\"Nave/Nave.tiempo\":\"00:0", replayed);
    }
}
