using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SaucerHop.Platform.Tests.Window;

/// <summary>
/// Real input into the real window: the X server's test extension presses keys and the mouse
/// button as a player's hand would, here faster than a frame.
/// </summary>
[Collection("Window")]
public sealed unsafe class WindowInputTests
{
    /// <summary>A connection of our own to the X server, with the test extension's fake events.</summary>
    sealed class FakeInput : IDisposable
    {
        readonly IntPtr display;
        readonly delegate* unmanaged<IntPtr, uint, int, nuint, int> fakeKey;
        readonly delegate* unmanaged<IntPtr, uint, int, nuint, int> fakeButton;
        readonly delegate* unmanaged<IntPtr, int, int, int, nuint, int> fakeMotion;
        readonly delegate* unmanaged<IntPtr, int> flush;
        readonly delegate* unmanaged<IntPtr, nuint, byte> keysymToKeycode;
        readonly delegate* unmanaged<IntPtr, int> close;

        public FakeInput()
        {
            IntPtr xtst = IntPtr.Zero;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXtst.so.6", out xtst))
            {
                if (Environment.GetEnvironmentVariable("SAUCERHOP_DISPLAY_REQUIRED") is { Length: > 0 } and not "0")
                    Assert.Fail("libXtst.so.6 is needed for the window input tests");
                Assert.Skip("no libXtst.so.6: the X test extension cannot be driven");
            }
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            display = open(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            keysymToKeycode = (delegate* unmanaged<IntPtr, nuint, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
            fakeKey = (delegate* unmanaged<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeKeyEvent");
            fakeButton = (delegate* unmanaged<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeButtonEvent");
            fakeMotion = (delegate* unmanaged<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
        }

        public void MoveTo(int x, int y) { fakeMotion(display, -1, x, y, 0); flush(display); }

        /// <summary>An X keysym (0x64 is the letter d).</summary>
        public void Key(uint keysym, bool down) { fakeKey(display, keysymToKeycode(display, keysym), down ? 1 : 0, 0); flush(display); }

        public void Button(bool down) { fakeButton(display, 1, down ? 1 : 0, 0); flush(display); }

        /// <summary>Asks the top-level window of that title to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
        public void CloseWindow(string title)
        {
            var x11 = NativeLibrary.Load("libX11.so.6");
            var rootOf = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var queryTree = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
            var fetchName = (delegate* unmanaged<IntPtr, nuint, byte**, int>)NativeLibrary.GetExport(x11, "XFetchName");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var atom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var send = (delegate* unmanaged<IntPtr, nuint, int, nint, void*, int>)NativeLibrary.GetExport(x11, "XSendEvent");

            nuint root, parent, window = 0;
            nuint* children;
            uint count;
            queryTree(display, rootOf(display), &root, &parent, &children, &count);
            for (uint i = 0; i < count && window == 0; i++)
            {
                byte* name = null;
                if (fetchName(display, children[i], &name) != 0 && name != null)
                {
                    if (Marshal.PtrToStringUTF8((IntPtr)name) == title) window = children[i];
                    free(name);
                }
            }
            if (children != null) free(children);
            Assert.True(window != 0, $"no window titled {title}");

            // An XClientMessageEvent in the 192 bytes of an XEvent: type, window, message type, format 32, data.
            var e = stackalloc long[24];
            for (int i = 0; i < 24; i++) e[i] = 0;
            *(int*)e = 33; // ClientMessage
            e[4] = (long)window;
            fixed (byte* protocols = "WM_PROTOCOLS\0"u8, delete = "WM_DELETE_WINDOW\0"u8)
            {
                e[5] = (long)atom(display, protocols, 0);
                *(int*)(e + 6) = 32;
                e[7] = (long)atom(display, delete, 0);
            }
            send(display, window, 0, 0, e);
            flush(display);
        }

        public void Dispose() => close(display);
    }

    const uint KeysymD = 0x64;

    /// <summary>Opens a window with the pointer over it, so that the keyboard goes to it too.</summary>
    static RaylibBackend OpenUnderPointer(FakeInput fake)
    {
        var backend = RaylibBackend.Open(640, 360, 640, 360, fullscreen: false, out var error);
        Assert.True(backend != null, error);
        var (x, y, w, h) = backend.geometry;
        fake.MoveTo(x + w / 2, y + h / 2);
        Settle(backend);
        return backend;
    }

    /// <summary>Lets the window take in what the server sent, then forgets it.</summary>
    static void Settle(RaylibBackend backend)
    {
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
            backend.Poll();
        }
        backend.Fill(new InputSnapshot(), null!);
    }

    static InputSnapshot Frame(RaylibBackend backend)
    {
        var input = new InputSnapshot();
        input.BeginFrame();
        backend.Fill(input, null!);
        return input;
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_poll_still_reaches_the_next_frame()
    {
        Display.Require();
        using var fake = new FakeInput();
        using var backend = OpenUnderPointer(fake);

        // Both events wait in the queue and arrive at one poll: the key was never down at a poll.
        fake.Key(KeysymD, down: true);
        fake.Key(KeysymD, down: false);
        Thread.Sleep(30);
        Raylib.PollInputEvents();
        backend.Poll();

        var input = Frame(backend);
        Assert.True(input.GetPhysicalKeyDown(KeyCode.D));
        Assert.True(input.GetPhysicalKeyUp(KeyCode.D));
        Assert.False(input.GetPhysicalKey(KeyCode.D));
        // Once only.
        Assert.False(Frame(backend).GetPhysicalKeyDown(KeyCode.D));
    }

    [Fact]
    public void A_five_millisecond_click_while_the_window_waits_for_its_next_frame_reaches_that_frame()
    {
        Display.Require();
        using var fake = new FakeInput();
        using var backend = OpenUnderPointer(fake);

        // The click is caught when a poll falls between its press and its release: on a loaded
        // machine the 1 ms polls can slip past 5 ms now and then, so the click gets eight tries.
        // Without the polling between frames it is lost every time.
        InputSnapshot input = null!;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            input = ClickWhileWaiting(backend);
            if (input.mousePressed) break;
        }
        Assert.True(input.mousePressed);
        Assert.True(input.mouseReleased);
        Assert.False(input.mouseHeld);
    }

    [Fact]
    public void A_close_from_the_window_manager_between_two_frames_is_still_known_at_the_next_frame()
    {
        Display.Require();
        using var fake = new FakeInput();
        using var backend = OpenUnderPointer(fake);
        var title = "close-" + Guid.NewGuid().ToString("N");
        Raylib.SetWindowTitle(title);
        Settle(backend);

        fake.CloseWindow(title);
        // The request reaches one of the polls of the wait between frames; the frame loop looks
        // after the wait, when raylib itself has forgotten it again.
        WindowRunner.WaitForNextFrame(backend, Stopwatch.GetTimestamp(), 0.05);
        Assert.True(backend.closeRequested);
    }

    static InputSnapshot ClickWhileWaiting(RaylibBackend backend)
    {
        var clicker = new Thread(() =>
        {
            using var hand = new FakeInput();
            Thread.Sleep(4);
            hand.Button(down: true);
            Thread.Sleep(5);
            hand.Button(down: false);
        });
        long start = Stopwatch.GetTimestamp();
        clicker.Start();
        // Two frames' waits, polling every millisecond, as the window does between frames.
        WindowRunner.WaitForNextFrame(backend, start);
        WindowRunner.WaitForNextFrame(backend, Stopwatch.GetTimestamp());
        clicker.Join();
        Thread.Sleep(20);
        Raylib.PollInputEvents();
        backend.Poll();
        return Frame(backend);
    }
}
