using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The menu's desktop buttons: quitting the game, and the settings page (volumes, full screen,
/// screen shake, language, controls) that the host draws over the menu; the menu stands still
/// while it is open. Its labels follow the stored language, also right after the menu's language
/// button changes it.
/// </summary>
public sealed class OpcionesEscritorio : Component
{
    /// <summary>The texts it shows, from texts/desktop.yaml.</summary>
    public static readonly string[] Textos = ["desktop.menu_settingsRow", "desktop.menu_settings", "desktop.menu_quit"];

    /// <summary>The options panel's row label, the settings button's label and the quit button's label.</summary>
    public Label? etiquetaAjustes, textoAjustes, textoSalir;

    string idiomaMostrado = "";

    protected override void Start() => MostrarTextos();

    protected override void Update()
    {
        if (Idioma.Leer(Prefs) != idiomaMostrado) MostrarTextos();
    }

    void MostrarTextos()
    {
        idiomaMostrado = Idioma.Leer(Prefs);
        if (etiquetaAjustes != null) etiquetaAjustes.text = Idioma.Texto(this, Textos[0], idiomaMostrado);
        if (textoAjustes != null) textoAjustes.text = Idioma.Texto(this, Textos[1], idiomaMostrado);
        if (textoSalir != null) textoSalir.text = Idioma.Texto(this, Textos[2], idiomaMostrado);
    }

    /// <summary>The Quit button: preferences are written and the window closes after this frame.</summary>
    public void Salir() => host.RequestQuit();

    /// <summary>Opens the settings page: volumes, full screen, screen shake, language, controls.</summary>
    public void AbrirAjustes() => host.menu.OpenSettings();

    /// <summary>Opens the controls page, to rebind keys and pad buttons.</summary>
    public void AbrirControles() => host.menu.OpenControls();
}
