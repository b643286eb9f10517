using System.Globalization;
using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Writes what another input source gives each frame as an input script that replays it: the
/// first touch, the mouse, the physical keys a script can name, the gamepad (plugging, buttons,
/// stick), the network state and the closing of a full-screen ad. Frames are the host's, paused
/// ones included, so the pause page's keys replay too. Replayed through <see cref="InputScript"/> from the same scene, seed and
/// save data, every frame sees the same input, so the run comes out the same.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    // Keys with a script name, in the order their events are written.
    static readonly KeyCode[] Keys = Enumerable.Range(1, InputSnapshot.KeyCount - 1)
        .Select(k => (KeyCode)k).Where(k => InputScript.KeyName(k) != null).ToArray();
    // The event lines of every key and pad button, made once: each frame looks at all of them.
    static readonly string[] KeyDown = Lines(InputSnapshot.KeyCount, k => "key-down " + InputScript.KeyName((KeyCode)k));
    static readonly string[] KeyUp = Lines(InputSnapshot.KeyCount, k => "key-up " + InputScript.KeyName((KeyCode)k));
    static readonly string[] PadDown = Lines(InputSnapshot.PadButtonCount, b => $"pad down {(PadButton)b}");
    static readonly string[] PadUp = Lines(InputSnapshot.PadButtonCount, b => $"pad up {(PadButton)b}");

    static string[] Lines(int count, Func<int, string> line) => Enumerable.Range(0, count).Select(line).ToArray();

    readonly IInputSource inner;
    readonly TextWriter output;
    readonly bool[] keyHeld = new bool[InputSnapshot.KeyCount];
    readonly bool[] padHeld = new bool[InputSnapshot.PadButtonCount];
    bool padConnected;
    Vector2 padStick;
    bool touchDown;
    Vector2 touchPoint;
    bool mouseHeld;
    Vector2 mousePoint;
    bool reachable;
    bool adShowing;
    int lastFrame;
    bool disposed;

    /// <param name="inner">Where the input really comes from (the window).</param>
    /// <param name="output">Receives the script; disposed with the recorder.</param>
    /// <param name="replay">The command line that replays the script, written at its top as a comment.</param>
    /// <param name="offline">Whether the run starts offline (the replay then starts with <c>--offline</c>).</param>
    public InputRecorder(IInputSource inner, TextWriter output, IEnumerable<string> replay, bool offline)
    {
        this.inner = inner;
        this.output = output;
        reachable = !offline;
        output.WriteLine("# SaucerHop input, recorded in the window. Replay it with:");
        foreach (var line in replay) output.WriteLine($"#   {line}");
    }

    public void Fill(InputSnapshot input, GameHost host)
    {
        inner.Fill(input, host);
        int frame = host.stepCount;
        // An ad closed between the last frame and this one was closed by the last frame's input.
        bool showing = RenderCollector.Overlays(host).BlocksInput;
        if (adShowing && !showing) Line(lastFrame, "ad close");
        adShowing = showing;
        lastFrame = frame;

        if (host.network.reachable != reachable)
        {
            reachable = host.network.reachable;
            Line(frame, reachable ? "net on" : "net off");
        }
        RecordTouch(frame, input, host.screen);
        RecordMouse(frame, input, host.screen);
        foreach (var k in Keys) RecordKey(frame, k, input);
        RecordPad(frame, input);
        // Often enough that a run that is killed keeps nearly all of it.
        if (frame % 60 == 0) output.Flush();
    }

    void RecordTouch(int frame, InputSnapshot input, Screen screen)
    {
        if (input.touchCount == 0)
        {
            // A touch that vanished without ending: end it, so the replay holds no touch either.
            if (touchDown) { Line(frame, "touch-end"); touchDown = false; }
            return;
        }
        var t = input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began:
                Line(frame, "touch-begin " + Point(t.position, screen));
                touchDown = true;
                touchPoint = t.position;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!touchDown) goto case TouchPhase.Began;
                if (t.position != touchPoint) Line(frame, "touch-move " + Point(t.position, screen));
                touchPoint = t.position;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (!touchDown) break;
                if (t.position != touchPoint) Line(frame, "touch-move " + Point(t.position, screen));
                Line(frame, "touch-end");
                touchDown = false;
                break;
        }
    }

    void RecordMouse(int frame, InputSnapshot input, Screen screen)
    {
        var at = input.mousePosition;
        if (at != mousePoint) Line(frame, "mouse-move " + Point(at, screen));
        mousePoint = at;
        // The down line holds the position: it is made only in a frame that changes the button.
        if (input.mousePressed || input.mouseReleased || input.mouseHeld != mouseHeld)
            mouseHeld = Button(frame, mouseHeld, input.mouseHeld, input.mousePressed, input.mouseReleased,
                "mouse-down " + Point(at, screen), "mouse-up");
    }

    void RecordKey(int frame, KeyCode key, InputSnapshot input)
    {
        int k = (int)key;
        // Physical keys: the replay passes them through the same bindings (from the same preferences).
        keyHeld[k] = Button(frame, keyHeld[k], input.GetPhysicalKey(key), input.GetPhysicalKeyDown(key), input.GetPhysicalKeyUp(key),
            KeyDown[k], KeyUp[k]);
    }

    void RecordPad(int frame, InputSnapshot input)
    {
        if (input.padConnected != padConnected)
        {
            padConnected = input.padConnected;
            Line(frame, padConnected ? "pad connect" : "pad disconnect");
            if (!padConnected) { Array.Clear(padHeld); padStick = Vector2.Zero; }
        }
        if (!padConnected) return;
        // The stick's four directions come from the stick itself.
        for (int b = 1; b < (int)PadButton.LeftStickLeft; b++)
        {
            var button = (PadButton)b;
            padHeld[b] = Button(frame, padHeld[b], input.GetPadButton(button), input.GetPadButtonDown(button), input.GetPadButtonUp(button),
                PadDown[b], PadUp[b]);
        }
        if (input.padStick != padStick)
        {
            padStick = input.padStick;
            Line(frame, $"pad stick {padStick.X.ToString("R", CultureInfo.InvariantCulture)} {padStick.Y.ToString("R", CultureInfo.InvariantCulture)}");
        }
    }

    /// <summary>
    /// Writes the downs and ups that take a button (or key) from how it was to this frame's held,
    /// pressed and released: within one frame it may have gone up, down and up again. Returns
    /// whether it is held now.
    /// </summary>
    bool Button(int frame, bool was, bool held, bool pressed, bool released, string down, string up)
    {
        bool state = was, upWritten = false;
        if (released && state) { Line(frame, up); state = false; upWritten = true; }
        if (pressed && !state) { Line(frame, down); state = true; }
        if (released && !upWritten && state) { Line(frame, up); state = false; }
        if (held && !state) { Line(frame, down); state = true; }
        if (!held && state) { Line(frame, up); state = false; }
        return state;
    }

    void Line(int frame, string ev) => output.WriteLine($"{frame} {ev}");

    /// <summary>A pixel position as the fractions of the screen that a replay turns back into the same pixels.</summary>
    static string Point(Vector2 p, Screen screen) =>
        $"{Fraction(p.X, screen.width)} {Fraction(p.Y, screen.height)}";

    static string Fraction(float pixels, int size)
    {
        float f = Math.Clamp(pixels / size, 0f, 1f);
        // Division and multiplication round; step to the neighbouring fraction that lands exactly.
        for (int i = 0; i < 4 && f * size != pixels; i++)
        {
            float next = f * size < pixels ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
            if (next < 0f || next > 1f) break;
            f = next;
        }
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the script with the number of frames it covers and closes it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        output.WriteLine($"# {lastFrame} frames");
        output.Dispose();
    }
}
