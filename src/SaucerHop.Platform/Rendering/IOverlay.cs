namespace SaucerHop.Platform;

/// <summary>
/// Something drawn over the world and the interface (a full-screen ad card). Overlays are
/// drawn last, in the order they were added, into the <see cref="DrawLayer.Overlay"/> layer.
/// </summary>
public interface IOverlay
{
    /// <summary>Whether it shows this frame.</summary>
    bool visible { get; }
    /// <summary>While visible, interface buttons below ignore the pointer.</summary>
    bool blocksInput { get; }
    /// <summary>Adds its commands (screen pixels, origin top left) to the list.</summary>
    void Draw(GameHost host, DrawList list);
}

/// <summary>The overlays of one host (<c>host.Shared&lt;OverlayList&gt;()</c>, or <see cref="RenderCollector.Overlays"/>).</summary>
public sealed class OverlayList
{
    readonly List<IOverlay> items = new();

    public int Count => items.Count;
    public IOverlay this[int index] => items[index];

    public void Add(IOverlay overlay) { if (!items.Contains(overlay)) items.Add(overlay); }
    public bool Remove(IOverlay overlay) => items.Remove(overlay);

    /// <summary>True while a visible overlay keeps the pointer from the interface.</summary>
    public bool BlocksInput
    {
        get
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].visible && items[i].blocksInput) return true;
            return false;
        }
    }
}
