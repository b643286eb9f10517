namespace SaucerHop.Platform;

/// <summary>Draws a sprite at its object's placement, tinted by a colour.</summary>
[Reusable]
public sealed class SpriteRenderer : Component
{
    /// <summary>
    /// What it draws. A sprite filed in the draw grid or a chunk leaves it for the short list when
    /// given another: how far a filed sprite reaches past its cell was worked out from the old one.
    /// </summary>
    [ContentMember]
    public Sprite? sprite
    {
        get => shown;
        set
        {
            if (ReferenceEquals(shown, value)) return;
            shown = value;
            if (filed) RenderSystem.Changed(this);
        }
    }
    Sprite? shown;
    public Color color = Color.white;
    /// <summary>Mirrors the sprite about its pivot, as a negative x scale would.</summary>
    public bool flipX;
    /// <summary>Mirrors the sprite about its pivot, as a negative y scale would.</summary>
    public bool flipY;
    /// <summary>Higher draws on top; equal orders draw in creation order.</summary>
    public int sortingOrder;

    /// <summary>Creation order among the scene's drawables: equal sorting orders draw by it.</summary>
    internal long drawSequence;
    /// <summary>The grid cell it was filed in (when it has not moved since the scene's first draw), or <see cref="RenderSystem.Loose"/>.</summary>
    internal long cell
    {
        get => cellFiled;
        set { bool was = filed; cellFiled = value; Refiled(was); }
    }
    /// <summary>The tile layer's grid and the cell that placed it, when a tile layer did.</summary>
    internal TileGrid? tileGrid;
    internal int tileColumn, tileRow;
    /// <summary>The chunk that draws it in the window, or null when it is drawn on its own.</summary>
    internal TileChunk? chunk
    {
        get => chunkFiled;
        set { bool was = filed; chunkFiled = value; Refiled(was); }
    }
    long cellFiled = RenderSystem.Loose;
    TileChunk? chunkFiled;

    /// <summary>In a grid cell or a chunk: a move of its object takes it out (see <see cref="RenderSystem.Moved"/>).</summary>
    internal bool filed => cellFiled != RenderSystem.Loose || chunkFiled != null;

    // Its object counts the renderers filed, so that a move of an object whose sprites are all
    // drawn on their own (the ship, the doors, anything that moved once) asks the render system nothing.
    void Refiled(bool was)
    {
        if (filed != was) transform.filedSprites += was ? -1 : 1;
    }

    internal override void OnAttached() => scene.GetSystem<RenderSystem>().Add(this);

    internal override void OnDetached() => scene.FindSystem<RenderSystem>()?.Remove(this);
}
