using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Shows a message panel when a button or an animation event of the scene calls <see cref="ActivaMensaje"/>.</summary>
public sealed class ActivarMensaje : Component
{
    public SceneObject? panelMensaje;

    public void ActivaMensaje()
    {
        if (panelMensaje != null)
            panelMensaje.SetActive(true);
    }
}
