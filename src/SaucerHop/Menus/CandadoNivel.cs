using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// Shows a level button's padlock while the button cannot be pressed, so a level that is still
/// closed reads as locked in the grid and the lock goes the moment the menu opens the level.
/// </summary>
public sealed class CandadoNivel : Component
{
    /// <summary>The padlock picture on the button.</summary>
    [Required] public SceneObject? candado;

    Button? boton;

    protected override void Awake() => boton = GetComponent<Button>();

    protected override void LateUpdate()
    {
        bool cerrado = boton != null && !boton.interactable;
        if (candado!.activeSelf != cerrado) candado.SetActive(cerrado);
    }
}
