using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SaucerHop.Platform;

/// <summary>
/// The native window: the game is drawn into a texture of the virtual screen's size and blitted,
/// scaled to fit and letterboxed with black bars, into a resizable window. Raylib keeps its state
/// per process, so only one backend may be open at a time.
/// </summary>
public sealed partial class RaylibBackend : IDisposable, IWindowControl, ITileChunkTextures
{
    public const string Title = "SaucerHop";
    public const int MinimumWidth = 640, MinimumHeight = 360;

    readonly Dictionary<Sprite, Texture2D> textures = new();
    /// <summary>The pictures of the tile chunks drawn so far, with the chunk's version each shows.</summary>
    readonly Dictionary<TileChunk, (Texture2D texture, int version)> chunkTextures = new(ReferenceEqualityComparer.Instance);
    byte[] chunkPixels = [];
    RenderTexture2D target;
    Font font;
    bool open;

    RaylibBackend(int virtualWidth, int virtualHeight)
    {
        this.virtualWidth = virtualWidth;
        this.virtualHeight = virtualHeight;
    }

    /// <summary>Width and height of the virtual screen the game draws into.</summary>
    public int virtualWidth { get; }
    public int virtualHeight { get; }

    /// <summary>
    /// Whether a window can be opened at all. On Linux raylib crashes the process when its display
    /// server cannot be reached, so this is checked before touching it: DISPLAY first, then a real
    /// connection to that X server.
    /// </summary>
    public static bool DisplayAvailable(out string error)
    {
        using var display = HoldDisplay(out error);
        return display != null;
    }

    /// <summary>
    /// A connection to the display, held until the window opens with it (<see cref="Open"/>) or it
    /// is disposed; null, with the reason, when there is no display to reach.
    /// </summary>
    public static DisplayHold? HoldDisplay(out string error)
    {
        if (!CheckDisplayVariables(out error)) return null;
        var connection = ConnectX11(out error);
        if (connection == IntPtr.Zero && error != "") return null;
        return new DisplayHold(connection);
    }

    /// <summary>
    /// A client connection to the X server (none on other systems). While one is held the server
    /// cannot reset, so checking for the display and then opening the window costs no wait for a
    /// server that went away between the two (Xvfb resets when its last client leaves).
    /// </summary>
    public sealed class DisplayHold : IDisposable
    {
        IntPtr connection;
        internal DisplayHold(IntPtr connection) => this.connection = connection;
        public void Dispose()
        {
            X11Disconnect(connection);
            connection = IntPtr.Zero;
        }
    }

    static bool CheckDisplayVariables(out string error)
    {
        error = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        // The bundled raylib for Linux draws through X11 only; under Wayland it needs XWayland.
        error = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "cannot open a window: no display (set DISPLAY or run under xvfb-run)"
            : "cannot open a window: no X11 display (DISPLAY is not set; start XWayland or run under xvfb-run)";
        return false;
    }

    // An X server resets when its last client leaves and refuses connections for a moment while it
    // does (Xvfb after the previous window closed): connecting is retried for a while, and the probe
    // stays connected while the window opens so that the server cannot reset in between.
    const int ConnectAttempts = 40, ConnectRetryMilliseconds = 50;

    /// <summary>A connection to the X server named by DISPLAY, or zero (also on systems without X11).</summary>
    static unsafe IntPtr ConnectX11(out string error)
    {
        error = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return IntPtr.Zero;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        error = $"cannot open a window: cannot connect to the display '{display}' (is DISPLAY right?)";
        // The library stays loaded: the window's own X11 layer uses it next, and unloading and
        // reloading Xlib within one process is not safe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return IntPtr.Zero;
        for (int attempt = 0; attempt < ConnectAttempts; attempt++)
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection != IntPtr.Zero) { error = ""; return connection; }
            Thread.Sleep(ConnectRetryMilliseconds);
        }
        return IntPtr.Zero;
    }

    static unsafe void X11Disconnect(IntPtr connection)
    {
        if (connection == IntPtr.Zero) return;
        if (NativeLibrary.TryLoad("libX11.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
    }

    /// <summary>
    /// Opens the window. The window paces itself (the runner waits for each frame, polling input
    /// meanwhile), so raylib neither waits for the display nor caps the frame rate. Returns null
    /// with a reason when no window could be opened.
    /// </summary>
    public static RaylibBackend? Open(int virtualWidth, int virtualHeight, int windowWidth, int windowHeight,
        bool fullscreen, out string error, DisplayHold? display = null)
    {
        // The display held by the caller, or a new hold while the window opens; let go of once it is open.
        error = "";
        var probe = display ?? HoldDisplay(out error);
        if (probe == null) return null;
        using var held = probe;
        var backend = new RaylibBackend(Math.Max(1, virtualWidth), Math.Max(1, virtualHeight));
        RouteLog();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try { Raylib.InitWindow(Math.Max(MinimumWidth, windowWidth), Math.Max(MinimumHeight, windowHeight), Title); }
        finally { probe.Dispose(); }
        if (!Raylib.IsWindowReady())
        {
            error = "cannot open a window: the display refused it (is DISPLAY right?)";
            return null;
        }
        backend.open = true;
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        backend.target = Raylib.LoadRenderTexture(backend.virtualWidth, backend.virtualHeight);
        Raylib.SetTextureFilter(backend.target.Texture, TextureFilter.Point);
        backend.font = Raylib.GetFontDefault();
        if (fullscreen) backend.ToggleFullscreen();
        return backend;
    }

    /// <summary>Raylib's warnings and errors go to the game's log (<see cref="RaylibLog"/>), its chatter nowhere.</summary>
    public static void RouteLog()
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>The player closed the window (raylib tells it at one poll only, so <see cref="Poll"/> keeps it).</summary>
    public bool closeRequested => closeAsked || Raylib.WindowShouldClose();
    bool closeAsked;

    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Switches between the window and borderless full screen on the current monitor.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetFullscreen(bool on)
    {
        if (on != isFullscreen) ToggleFullscreen();
    }

    /// <summary>The window has the keyboard focus.</summary>
    public bool isFocused => Raylib.IsWindowFocused();

    /// <summary>Where the window is on the desktop and how big, in screen pixels.</summary>
    public (int x, int y, int width, int height) geometry
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Puts the window back where it was, if that place is still on one of the monitors.</summary>
    public void Place(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // Enough of the title bar on screen to grab it.
            if (x + 64 >= origin.X && x < origin.X + w - 64 && y >= origin.Y && y < origin.Y + h - 32)
            {
                Raylib.SetWindowPosition(x, y);
                return;
            }
        }
    }

    /// <summary>Writes a sprite's icon as a PNG file (no window needed); false when it cannot be written.</summary>
    public static bool SaveIcon(Sprite sprite, int size, string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RaylibLog.Install();
        return WithIconImage(sprite, size, image => Raylib.ExportImage(image, path));
    }

    /// <summary>Sets the window's icon from a sprite, centred on a square and scaled up without smoothing.</summary>
    public void SetIcon(Sprite sprite, int size = IconImage.WindowIconSize) =>
        WithIconImage(sprite, size, image => { Raylib.SetWindowIcon(image); return true; });

    /// <summary>Hands raylib a sprite's icon as an RGBA image of <paramref name="size"/> square, for the length of one call.</summary>
    static unsafe bool WithIconImage(Sprite sprite, int size, Func<Raylib_cs.Image, bool> use)
    {
        var bytes = IconImage.Rgba(sprite, size);
        fixed (byte* data = bytes)
        {
            var image = new Raylib_cs.Image
            {
                Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return use(image);
        }
    }

    /// <summary>Where the virtual screen lands in the window: offset and scale, bars around it.</summary>
    public void GetViewport(out Vector2 offset, out float scale) =>
        Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualWidth, virtualHeight, out offset, out scale);

    /// <summary>The largest 16:9 (or whatever the virtual screen's shape) area that fits the window, centred.</summary>
    public static void Letterbox(float windowWidth, float windowHeight, int virtualWidth, int virtualHeight,
        out Vector2 offset, out float scale)
    {
        scale = MathF.Min(windowWidth / virtualWidth, windowHeight / virtualHeight);
        if (!(scale > 0)) scale = 1;
        offset = new Vector2((windowWidth - virtualWidth * scale) * 0.5f, (windowHeight - virtualHeight * scale) * 0.5f);
    }

    /// <summary>Window pixels (origin top left) to virtual screen pixels (origin bottom left, as input reports them).</summary>
    public static Vector2 WindowToVirtual(Vector2 window, float windowWidth, float windowHeight, int virtualWidth, int virtualHeight)
    {
        Letterbox(windowWidth, windowHeight, virtualWidth, virtualHeight, out var offset, out var scale);
        var v = (window - offset) / scale;
        return new Vector2(v.X, virtualHeight - v.Y);
    }

    public Vector2 WindowToVirtual(Vector2 window) =>
        WindowToVirtual(window, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualWidth, virtualHeight);

    /// <summary>Draws one frame: the list into the virtual screen, then the virtual screen into the window.</summary>
    public void Draw(DrawList list)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(list.background));
        var commands = CollectionsMarshal.AsSpan(list.commands);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.Sprite: DrawSprite(in c); break;
                case DrawKind.Rect: DrawRect(in c); break;
                case DrawKind.Text: DrawText(in c); break;
                case DrawKind.Chunk: DrawChunk(in c); break;
            }
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        GetViewport(out var offset, out var scale);
        // Render textures are stored bottom-up: a negative source height turns them upright.
        var source = new Rectangle(0, 0, virtualWidth, -virtualHeight);
        var dest = new Rectangle(offset.X, offset.Y, virtualWidth * scale, virtualHeight * scale);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        Raylib.EndDrawing();
    }

    void DrawSprite(in DrawCommand c)
    {
        if (c.sprite == null || c.color.a <= 0f) return;
        var tex = TextureOf(c.sprite);
        var source = new Rectangle(0, 0, c.flipX ? -tex.Width : tex.Width, c.flipY ? -tex.Height : tex.Height);
        var dest = new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y);
        Raylib.DrawTexturePro(tex, source, dest, c.size * 0.5f, c.rotation, ToRaylib(c.color));
    }

    void DrawChunk(in DrawCommand c)
    {
        if (c.chunk == null || c.color.a <= 0f) return;
        var tex = TextureOf(c.chunk);
        var tint = ToRaylib(c.color);
        // Only the parts that hold tiles: the same pixels to fill as the tiles themselves, from one texture.
        var quads = c.chunk.quads;
        float left = c.center.X - c.size.X * 0.5f, top = c.center.Y - c.size.Y * 0.5f;
        float sx = c.size.X / tex.Width, sy = c.size.Y / tex.Height;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var source = new Rectangle(q.x, q.y, q.width, q.height);
            var dest = new Rectangle(left + q.x * sx, top + q.y * sy, q.width * sx, q.height * sy);
            Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>The chunk's picture as a texture, painted the first time it is drawn and again after a tile left it.</summary>
    internal unsafe Texture2D TextureOf(TileChunk chunk)
    {
        bool had = chunkTextures.TryGetValue(chunk, out var entry);
        if (had && entry.version == chunk.version) return entry.texture;
        int bytes = chunk.width * chunk.height * 4;
        if (chunkPixels.Length < bytes) chunkPixels = new byte[bytes];
        chunk.Paint(chunkPixels.AsSpan(0, bytes));
        fixed (byte* data = chunkPixels)
        {
            if (had)
            {
                Raylib.UpdateTexture(entry.texture, data);
                chunkTextures[chunk] = (entry.texture, chunk.version);
                return entry.texture;
            }
            var image = new Raylib_cs.Image
            {
                Data = data, Width = chunk.width, Height = chunk.height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            chunkTextures[chunk] = (tex, chunk.version);
            return tex;
        }
    }

    /// <summary>The chunk's scene is gone: its texture is freed.</summary>
    public void Release(TileChunk chunk)
    {
        if (!open || !chunkTextures.Remove(chunk, out var entry)) return;
        Raylib.UnloadTexture(entry.texture);
    }

    /// <summary>How many chunk pictures the window holds.</summary>
    internal int chunkTextureCount => chunkTextures.Count;

    void DrawRect(in DrawCommand c)
    {
        if (c.color.a <= 0f) return;
        var rect = new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y);
        Raylib.DrawRectanglePro(rect, c.size * 0.5f, c.rotation, ToRaylib(c.color));
    }

    /// <summary>The sprite's texture, made from its pixels the first time it is drawn (nearest-neighbour filtering).</summary>
    internal unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var tex)) return tex;
        fixed (uint* data = sprite.Rgba())
        {
            var image = new Raylib_cs.Image
            {
                Data = data, Width = sprite.width, Height = sprite.height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        textures[sprite] = tex;
        return tex;
    }

    /// <summary>Writes the virtual screen as last drawn to a PNG file; false when it cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path);
        // A folder that cannot be made (a file in the way, a read-only place) is a file that cannot be written.
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            // The colours are already blended over the opaque background; the render texture's
            // alpha is only a by-product of blending, so the file keeps red, green and blue alone.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        foreach (var tex in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var (tex, _) in chunkTextures.Values) Raylib.UnloadTexture(tex);
        chunkTextures.Clear();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }

    static byte To8(float c) => Color.Byte(c);

    internal static RColor ToRaylib(Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));
}
