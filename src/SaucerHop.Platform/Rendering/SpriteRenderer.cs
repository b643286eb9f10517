namespace SaucerHop.Platform;

/// <summary>Draws a sprite at its object's placement, tinted by a colour.</summary>
[Reusable]
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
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
    internal long cell = RenderSystem.Loose;
    /// <summary>The tile layer's grid and the cell that placed it, when a tile layer did.</summary>
    internal TileGrid? tileGrid;
    internal int tileColumn, tileRow;
    /// <summary>The chunk that draws it in the window, or null when it is drawn on its own.</summary>
    internal TileChunk? chunk;

    internal override void OnAttached()
    {
        transform.drawables++;
        scene.GetSystem<RenderSystem>().Add(this);
    }

    internal override void OnDetached()
    {
        transform.drawables--;
        scene.FindSystem<RenderSystem>()?.Remove(this);
    }
}
