using System.Numerics;

namespace SaucerHop.Platform;

public enum DrawKind { Sprite, Rect, Text, Chunk }

/// <summary>Which pass a command belongs to; commands of a later layer come later in the list.</summary>
public enum DrawLayer { World, Interface, Overlay }

/// <summary>
/// One thing to draw, already placed in screen pixels (origin top left, y down, as the window draws).
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public DrawLayer layer;
    /// <summary>Sprite to draw (Sprite kind); its pixels fill the destination rectangle.</summary>
    public Sprite? sprite;
    /// <summary>Tile chunk to draw (Chunk kind): its picture fills the destination rectangle.</summary>
    public TileChunk? chunk;
    /// <summary>Centre of the destination rectangle in screen pixels.</summary>
    public Vector2 center;
    /// <summary>Width and height in screen pixels (before rotation).</summary>
    public Vector2 size;
    /// <summary>Clockwise rotation on screen in degrees about <see cref="center"/>.</summary>
    public float rotation;
    public Color color;
    public bool flipX, flipY;
    /// <summary>
    /// Text kind: the text, its line height in pixels and its horizontal alignment within the
    /// rectangle (<see cref="center"/>, <see cref="size"/>); the lines are centred vertically.
    /// With <see cref="wrap"/>, lines break at spaces to fit the rectangle's width.
    /// </summary>
    public string? text;
    public int fontSize;
    public TextAlign align;
    public bool wrap;
}

/// <summary>
/// Everything one frame shows, in drawing order: the world (by sorting order), then the
/// interface, then overlays. Built after the frame; the window renders it, headless skips it.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> commands = new();
    public Color background = Color.black;
    public void Clear() => commands.Clear();
    public void Add(in DrawCommand c) => commands.Add(c);
}
