namespace SaucerHop.Platform;

/// <summary>
/// A clickable interface rectangle. A click (press and release inside) calls the bound
/// public method of a component, as the scene file says.
/// </summary>
public sealed partial class Button : Component
{
    public bool interactable = true;
    /// <summary>The component whose method a click calls.</summary>
    public Component? onClickTarget;
    /// <summary>Name of a public method of <see cref="onClickTarget"/>, with no parameter or one text, number or boolean.</summary>
    public string onClickMethod = "";
    /// <summary>The argument passed to the method, if it takes one.</summary>
    public string? onClickArgument;
    public Color normalColor = Color.white;
    public Color hoverColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Fires the bound method as a player's click would; nothing happens when inactive or not interactable.</summary>
    public void Click()
    {
        if (!isActiveAndEnabled || !interactable) return;
        OnClicked();
    }

    partial void OnClicked();
}
