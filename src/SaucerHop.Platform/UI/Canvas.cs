using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>A screen-space interface root; its rectangles are laid out in reference pixels and scaled into the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Higher canvases draw on top.</summary>
    public int sortingOrder;
    /// <summary>Its buttons take the keyboard focus (arrow keys, Tab, Enter or Space, Escape).</summary>
    public bool navigable;
    /// <summary>The button the first navigation move focuses (when it can take the focus); else the first in reading order.</summary>
    public Button? firstFocus;

    internal override void OnAttached() => scene.GetSystem<UISystem>().Add(this);
    internal override void OnDetached() => scene.FindSystem<UISystem>()?.Remove(this);
}
