/*
 * Collects touches, a mouse state and keys through chained calls until Fill passes them to the
 * snapshot and empties the collection, so a later frame gets nothing unless the test queues it
 * again.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Input for the next frame only: touches, mouse and keys set by the test.</summary>
public sealed class FrameInput : IInputSource
{
    readonly List<(TouchPhase phase, Vector2 position)> touches = new();
    readonly List<KeyCode> keys = new();
    (Vector2 position, bool held, bool pressed, bool released)? mouse;

    public FrameInput Touch(TouchPhase phase, float x, float y) { touches.Add((phase, new Vector2(x, y))); return this; }
    public FrameInput Mouse(float x, float y, bool held, bool pressed = false, bool released = false)
    { mouse = (new Vector2(x, y), held, pressed, released); return this; }
    public FrameInput Key(params KeyCode[] pressed) { keys.AddRange(pressed); return this; }

    public void Fill(InputSnapshot input, GameHost host)
    {
        // Touches are numbered 0, 1 and so on in the order they were added.
        for (int i = 0; i < touches.Count; i++) input.AddTouch(touches[i].phase, touches[i].position, i);
        if (mouse is { } m) input.SetMouse(m.position, m.held, m.pressed, m.released);
        // A key arrives as held and newly pressed together, without a release.
        foreach (var k in keys) input.SetKey(k, held: true, pressed: true, released: false);
        touches.Clear(); keys.Clear(); mouse = null;
    }
}
