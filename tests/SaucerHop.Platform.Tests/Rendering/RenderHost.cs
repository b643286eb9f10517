/*
 * Runs a GameHost for render tests, with logging off and a data folder of its own under the temp
 * path. Tests build objects and a camera through it, advance it with Frames or an input helper,
 * then read what would be drawn from Draw. Each input helper queues one action in the shared
 * Pointer and steps one frame, in which Fill applies the action and drops it.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

/// <summary>A quiet host with a chosen screen size, objects built in code and pointer input per frame.</summary>
public sealed class RenderHost : IDisposable
{
    public readonly GameHost host;
    readonly string folder;
    readonly Pointer pointer = new();

    public RenderHost(int width = 1280, int height = 720, int seed = 7)
    {
        // A new GUID per instance keeps hosts alive at the same time out of each other's data, and
        // lets Dispose delete the whole folder.
        folder = Path.Combine(Path.GetTempPath(), "saucerhop-render-" + Guid.NewGuid().ToString("N"));
        host = new GameHost(new HostOptions
        {
            logToFile = false, logToStandardError = false, dataFolder = folder,
            screenWidth = width, screenHeight = height, seed = seed,
        });
    }

    public Scene scene => host.scene;

    public SceneObject Object(string name, Vector2 position = default, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent?.transform);
        o.transform.localPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>
    /// With the defaults, 720 pixels over 10 units gives 72 pixels per unit.
    /// </summary>
    public Camera Camera(Vector2 position = default, float viewHeight = 10f)
    {
        var cam = Object("Main Camera", position).AddComponent<Camera>();
        // The tag makes this the camera that is drawn from, even when an untagged one was created
        // earlier.
        cam.sceneObject.tag = "MainCamera";
        cam.viewHeight = viewHeight;
        return cam;
    }

    /// <summary>A solid white sprite of w×h pixels.</summary>
    public static Sprite Sprite(int w = 16, int h = 16, float ppu = 16f, Vector2? pivot = null, string name = "box") =>
        new(name, w, h, Enumerable.Repeat(Color.white, w * h).ToArray(), ppu, pivot);

    public DrawList Draw()
    {
        var list = new DrawList();
        RenderCollector.Build(host, list);
        return list;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) host.Step(pointer); }

    // ---- pointer, positions in pixels with the origin at the bottom left ----
    public void MouseMove(Vector2 at) { pointer.Next(i => i.SetMouse(at, false, false, false)); Frames(1); }
    public void MouseDown(Vector2 at) { pointer.Next(i => i.SetMouse(at, true, true, false)); Frames(1); }
    public void MouseHold(Vector2 at) { pointer.Next(i => i.SetMouse(at, true, false, false)); Frames(1); }
    public void MouseUp(Vector2 at) { pointer.Next(i => i.SetMouse(at, false, false, true)); Frames(1); }
    public void Touch(TouchPhase phase, Vector2 at) { pointer.Next(i => i.AddTouch(phase, at)); Frames(1); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Click(Vector2 at) { MouseDown(at); MouseUp(at); }
    /// <summary>A pad button pressed for one frame.</summary>
    public void Pad(PadButton button)
    {
        pointer.Next(i =>
        {
            i.SetMouse(i.mousePosition, false, false, false);
            i.SetPadConnected(true);
            i.SetPadButton(button, held: true, pressed: true, released: false);
        });
        Frames(1);
    }

    /// <summary>A key pressed for one frame, optionally with Shift held.</summary>
    public void Key(KeyCode key, bool shift = false)
    {
        pointer.Next(i =>
        {
            i.SetMouse(i.mousePosition, false, false, false);
            // Shift is held but not newly pressed, as if it went down in an earlier frame.
            if (shift) i.SetKey(KeyCode.LeftShift, held: true, pressed: false, released: false);
            i.SetKey(key, held: true, pressed: true, released: false);
        });
        Frames(1);
    }

    sealed class Pointer : IInputSource
    {
        Action<InputSnapshot>? next;
        Vector2 lastMouse;
        public void Next(Action<InputSnapshot> fill) => next = fill;
        public void Fill(InputSnapshot input, GameHost host)
        {
            // The position is saved after the action has run, and the action is cleared so that a
            // press lasts one frame. After MouseDown, plain Frames calls report the button up at
            // the same spot; keeping it down takes a MouseHold for each frame.
            if (next != null) { next(input); lastMouse = input.mousePosition; next = null; }
            else input.SetMouse(lastMouse, false, false, false);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleanup passes over it too.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
