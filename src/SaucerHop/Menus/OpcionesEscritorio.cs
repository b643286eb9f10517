using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The menu's desktop buttons: quitting the game, and the settings and controls pages that the
/// host draws over the menu (the menu stands still while they are open).
/// </summary>
public sealed class OpcionesEscritorio : Component
{
    /// <summary>The Quit button: preferences are written and the window closes after this frame.</summary>
    public void Salir() => host.RequestQuit();

    /// <summary>Opens the settings page: volumes, full screen, screen shake, language, controls.</summary>
    public void AbrirAjustes() => host.menu.OpenSettings();

    /// <summary>Opens the controls page, to rebind keys and pad buttons.</summary>
    public void AbrirControles() => host.menu.OpenControls();
}
