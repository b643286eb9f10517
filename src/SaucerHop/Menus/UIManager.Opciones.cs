using SaucerHop.Platform;

namespace SaucerHop;

// The three panels, the social-media link and the two-step deletion of progress.
public sealed partial class UIManager
{
    /// <summary>Seconds between "yes" and the deletion, while the closing transition runs.</summary>
    const float EsperaBorrado = 0.5f;

    void SonidoClick()
    {
        audioSource!.clip = clipSoundButton;
        audioSource.Play();
    }

    public void LevelsPanel()
    {
        SonidoClick();
        panelOpciones!.SetActive(false);
        panelLogros!.SetActive(false);
        panelLevels!.SetActive(true);
    }

    public void LogrosPanel()
    {
        SonidoClick();
        panelOpciones!.SetActive(false);
        panelLevels!.SetActive(false);
        panelLogros!.SetActive(true);
    }

    public void Opciones()
    {
        SonidoClick();
        panelLevels!.SetActive(false);
        panelLogros!.SetActive(false);
        panelOpciones!.SetActive(true);
    }

    /// <summary>Opens the author's page in the system browser, which opens only http and https addresses.</summary>
    public void TikTok()
    {
        SonidoClick();
        host.browser.OpenUrl(tiktokEnlace);
    }

    public void ClearAllData()
    {
        SonidoClick();
        botonBorrar!.SetActive(false);
        botonSi!.SetActive(true);
        botonNo!.SetActive(true);
    }

    public void No()
    {
        SonidoClick();
        botonSi!.SetActive(false);
        botonNo!.SetActive(false);
        botonBorrar!.SetActive(true);
    }

    public void Si()
    {
        SonidoClick();
        transitionAnimator!.Play(Names.States.NextLevel);
        Invoke(nameof(BorrarDatos), EsperaBorrado);
    }

    /// <summary>Resets the record and the progress keys, keeping the language, and rebuilds the menu.</summary>
    public void BorrarDatos()
    {
        controladorDatosJuegoScript!.BorrarDatos();
        Prefs.DeleteKey("yaSeMostroComoJugar");
        Prefs.DeleteKey("NavesRecolectadas");
        Prefs.Save();
        SonidoClick();
        SceneManager.LoadScene(Names.Scenes.Menu);
    }
}
