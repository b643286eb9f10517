/*
 * Checks that input captured by an InputRecorder plays back the same through InputScript. Record
 * steps a host whose input comes from Window, a table of actions keyed by frame, and returns the
 * script text along with the lines a Witness component wrote in its Update. Replay parses that
 * text, steps a second host that has the same scene, and returns its Witness lines for comparison.
 * The ad test has no Witness lines to compare, so it counts close requests instead.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Hosting;

public class InputRecorderTests
{
    static readonly WatchTypes Types = new([typeof(Gauge).Assembly]);

    /// <summary>Everything a frame's hooks can read of the input, and the network state.</summary>
    sealed class Witness : Component
    {
        /// <summary>
        /// Holds one line per Update that ran, so a paused frame leaves no line and the list can be
        /// shorter than the number of steps.
        /// </summary>
        public readonly List<string> frames = new();

        protected override void Update()
        {
            var i = Input;
            // Coordinates are printed unrounded, so a recording that lost digits of 100.3 or 576.5
            // would fail the comparison.
            var s = $"{Time.frameCount}: net {host.network.reachable} mouse {i.mousePosition.X},{i.mousePosition.Y}"
                    + $" {i.mouseHeld}/{i.mousePressed}/{i.mouseReleased}";
            if (i.touchCount > 0) { var t = i.GetTouch(0); s += $" touch {t.phase} {t.position.X},{t.position.Y}"; }
            // Walks the enum by numeric value, so a key outside LeftArrow to Escape would not show
            // up in the comparison.
            for (var k = KeyCode.LeftArrow; k <= KeyCode.Escape; k++)
                if (i.GetKey(k) || i.GetKeyDown(k) || i.GetKeyUp(k)) s += $" {k} {i.GetKey(k)}/{i.GetKeyDown(k)}/{i.GetKeyUp(k)}";
            if (i.padConnected) s += $" pad {i.padStick.X},{i.padStick.Y} A {i.GetPadButton(PadButton.A)}/{i.GetPadButtonDown(PadButton.A)}";
            frames.Add(s);
        }
    }

    /// <summary>Input as a window hands it over, frame by frame (what is not set is released and still).</summary>
    sealed class Window(Dictionary<int, Action<InputSnapshot, GameHost>> frames) : IInputSource
    {
        /// <summary>
        /// The pointer position at the end of the last frame, carried over because a mouse stays
        /// where it was left.
        /// </summary>
        Vector2 mouse;
        public void Fill(InputSnapshot input, GameHost host)
        {
            // Sets the resting state first; the frame's own action runs after it and may overwrite
            // it.
            input.SetMouse(mouse, false, false, false);
            // The keys are the frame numbers the script uses: the action at 7 is recorded as "7
            // key-down D". Paused frames count too, so the pad test can act at 5 and 6.
            if (frames.TryGetValue(host.stepCount, out var fill)) fill(input, host);
            // Read back after the action so that a move lasts: the click at 10,10 in frame 5
            // leaves frame 6 at 10,10 with the buttons up.
            mouse = input.mousePosition;
        }
    }

    /// <summary>
    /// Steps the host count times with the recorder wrapped around the window, then returns what
    /// the scene saw and what the recorder wrote.
    /// </summary>
    static (List<string> seen, string script) Record(Dictionary<int, Action<InputSnapshot, GameHost>> frames, int count)
    {
        using var t = new TestHost(new CodeScenes().Add("S", s => s.CreateObject("W").AddComponent<Witness>()));
        t.host.menu.canPause = _ => true;
        t.host.scenes.LoadNow("S");
        var text = new StringWriter();
        // The block ends before the text is read, so anything the recorder writes on being
        // disposed is part of the script.
        using (var recorder = new InputRecorder(new Window(frames), text, ["SaucerHop simulate --scene S"], offline: false))
            for (int i = 0; i < count; i++) t.host.Step(recorder);
        return (t.scene.FindObjectOfType<Witness>()!.frames, text.ToString());
    }

    /// <summary>
    /// Builds the same host as Record, so that the source of the input is the one difference
    /// between the two runs.
    /// </summary>
    static List<string> Replay(string script, int count)
    {
        using var t = new TestHost(new CodeScenes().Add("S", s => s.CreateObject("W").AddComponent<Witness>()));
        // Must match Record: if pausing were allowed in just one run, Escape would leave the two
        // lists with different lengths.
        t.host.menu.canPause = _ => true;
        t.host.scenes.LoadNow("S");
        var input = InputScript.Parse(script, "recorded", Types);
        for (int i = 0; i < count; i++) t.host.Step(input);
        return t.scene.FindObjectOfType<Witness>()!.frames;
    }

    /// <summary>
    /// A key not set in a frame counts as released, so a held key is set again each frame, as
    /// LeftArrow is in frames 6 to 8.
    /// </summary>
    static void Key(InputSnapshot i, KeyCode k, bool held, bool pressed = false, bool released = false) => i.SetKey(k, held, pressed, released);

    [Fact]
    public void Every_frame_of_a_recording_replays_to_the_same_input()
    {
        var frames = new Dictionary<int, Action<InputSnapshot, GameHost>>
        {
            [1] = (i, _) => i.SetMouse(new Vector2(100.3f, 200.7f), false, false, false),
            [2] = (i, _) => i.SetMouse(new Vector2(640, 360), true, true, false),
            [3] = (i, _) => i.SetMouse(new Vector2(700.25f, 99.9f), true, false, false),
            [4] = (i, _) => i.SetMouse(new Vector2(700.25f, 99.9f), false, false, true),
            // A click between two frames: pressed and released, never held.
            [5] = (i, _) => i.SetMouse(new Vector2(10, 10), false, true, true),
            [6] = (i, _) => { Key(i, KeyCode.LeftArrow, true, pressed: true); i.AddTouch(TouchPhase.Began, new Vector2(576.5f, 300.125f)); },
            [7] = (i, _) => { Key(i, KeyCode.LeftArrow, true); Key(i, KeyCode.D, false, pressed: true, released: true); i.AddTouch(TouchPhase.Moved, new Vector2(600, 310)); },
            // Let go and pressed again between two frames.
            [8] = (i, _) => { Key(i, KeyCode.LeftArrow, true, pressed: true, released: true); i.AddTouch(TouchPhase.Stationary, new Vector2(600, 310)); },
            [9] = (i, _) => { Key(i, KeyCode.LeftArrow, false, released: true); i.AddTouch(TouchPhase.Ended, new Vector2(600, 310)); },
            [10] = (_, h) => h.network.reachable = false,
            [11] = (i, h) => { h.network.reachable = true; Key(i, KeyCode.Space, true, pressed: true); },
            // Held, then let go, pressed and let go again between two frames: up, down, up.
            [12] = (i, _) => Key(i, KeyCode.Space, false, pressed: true, released: true),
            [13] = (i, _) => i.SetMouse(new Vector2(1280, 0), true, true, false),
            [14] = (i, _) => i.SetMouse(new Vector2(1280, 0), false, false, true),
        };
        var (seen, script) = Record(frames, 15);

        // StringWriter ends lines the way the platform does, so carriage returns are dropped
        // before comparing.
        Assert.StartsWith("# SaucerHop input, recorded in the window. Replay it with:\n#   SaucerHop simulate --scene S\n", script.Replace("\r", ""));
        Assert.EndsWith("# 15 frames\n", script.Replace("\r", ""));
        Assert.Equal(seen, Replay(script, 15));
        // D went down and up inside frame 7 without being held, so both events have to be written
        // under that one frame.
        Assert.Contains("7 key-down D", script);
        Assert.Contains("7 key-up D", script);
    }

    [Fact]
    public void The_pad_and_the_pause_page_replay_too()
    {
        var frames = new Dictionary<int, Action<InputSnapshot, GameHost>>
        {
            [2] = (i, _) => { i.SetPadConnected(true); i.SetPadButton(PadButton.A, true, true, false); },
            [3] = (i, _) => { i.SetPadButton(PadButton.A, false, false, true); i.SetPadStick(new Vector2(-0.83f, 0.1f)); },
            [4] = (i, _) => { i.SetPadStick(Vector2.Zero); Key(i, KeyCode.Escape, true, pressed: true); },   // pauses
            [5] = (i, _) => Key(i, KeyCode.Escape, false, released: true),
            [6] = (i, _) => i.SetPadButton(PadButton.Start, false, true, true),                              // resumes
            [8] = (i, _) => { i.SetPadButton(PadButton.A, false, true, true); i.SetPadConnected(false); },
        };
        var (seen, script) = Record(frames, 10);
        Assert.Equal(seen, Replay(script, 10));
        // Ten steps less the three paused ones. It also proves that the pause happened, which two
        // equal lists alone would not.
        Assert.Equal(7, seen.Count);   // three frames paused
        // Looked up in the text because the Witness prints no Start button and runs no Update
        // while paused.
        Assert.Contains("2 pad connect", script);
        Assert.Contains("6 pad down Start", script);
        Assert.Contains("6 pad up Start", script);
        Assert.Contains("8 pad disconnect", script);
    }

    /// <summary>
    /// A bare overlay whose single flag makes it both visible and input-blocking, which is how the
    /// test imitates a full-screen ad.
    /// </summary>
    sealed class Curtain : IOverlay
    {
        public bool up;
        public bool visible => up;
        public bool blocksInput => up;
        public void Draw(GameHost host, DrawList list) { }
    }

    /// <summary>
    /// The curtain is up from frame 2, is clicked in frame 5 and is gone in frame 6. The recorder
    /// has to date the close to frame 5, the last one with the curtain up.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_that_closes_is_closed_by_the_frame_before_it_went()
    {
        var curtain = new Curtain();
        var frames = new Dictionary<int, Action<InputSnapshot, GameHost>>
        {
            [2] = (_, h) => { RenderCollector.Overlays(h).Add(curtain); curtain.up = true; },
            [5] = (i, _) => i.SetMouse(new Vector2(1200, 700), false, true, true),
            [6] = (_, _) => curtain.up = false,
        };
        var (_, script) = Record(frames, 8);
        // Leaves bare event lines, so the check below matches a whole line and not part of a
        // comment.
        var lines = script.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').ToList();
        Assert.Contains("5 ad close", lines);

        var closes = new List<int>();
        using var t = new TestHost(new CodeScenes().Add("S", _ => { }));
        t.host.scenes.LoadNow("S");
        // Subscribed before the first step so that no request is missed; the frame number is kept
        // to check when it came.
        t.host.Shared<AdsSimulation>().CloseRequested += () => closes.Add(t.host.time.frameCount);
        var input = InputScript.Parse(script, "recorded", Types);
        for (int i = 0; i < 8; i++) t.host.Step(input);
        // Comparing the whole list also rules out a second request in another frame.
        Assert.Equal([5], closes);
    }
}
