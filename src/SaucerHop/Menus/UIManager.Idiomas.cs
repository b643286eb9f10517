using SaucerHop.Platform;

namespace SaucerHop;

// The language: applied at set-up, cycled by the language button, and the four label operations
// that write every menu label in their language.
public sealed partial class UIManager
{
    /// <summary>Applies the labels of the stored language; anything but the four values reads as English.</summary>
    public void CargarIdioma()
    {
        var valor = Idioma.Leer(Prefs);
        español = ingles = italiano = portugues = false;
        if (valor == Idioma.Espanol) { español = true; Espanol(); }
        else if (valor == Idioma.Italiano) { italiano = true; Italiano(); }
        else if (valor == Idioma.Portugues) { portugues = true; Portugues(); }
        else { ingles = true; Ingles(); }
    }

    /// <summary>Steps to the next language (English, Spanish, Italian, Portuguese, English ...), stores it and relabels the menu.</summary>
    public void CambiarIdioma()
    {
        SonidoClick();
        if (ingles) { ingles = false; español = true; Prefs.SetString(Idioma.Clave, Idioma.Espanol); Espanol(); }
        else if (español) { español = false; italiano = true; Prefs.SetString(Idioma.Clave, Idioma.Italiano); Italiano(); }
        else if (italiano) { italiano = false; portugues = true; Prefs.SetString(Idioma.Clave, Idioma.Portugues); Portugues(); }
        else if (portugues) { portugues = false; ingles = true; Prefs.SetString(Idioma.Clave, Idioma.Ingles); Ingles(); }
        Prefs.Save();
    }

    public void Espanol() => EscribirTextos(Idioma.Espanol);
    public void Ingles() => EscribirTextos(Idioma.Ingles);
    public void Italiano() => EscribirTextos(Idioma.Italiano);
    public void Portugues() => EscribirTextos(Idioma.Portugues);

    /// <summary>The fifteen menu texts of one language, in the order of the label table.</summary>
    void EscribirTextos(string valor)
    {
        string T(string key) => Idioma.Texto(this, key, valor);
        niveles!.text = T("menu.niveles");
        logros!.text = T("menu.logros");
        opciones!.text = T("menu.opciones");
        borrar!.text = T("options.borrar");
        borrarProgreso!.text = T("options.borrarProgreso");
        cambiarIdioma!.text = T("options.cambiarIdioma");
        idioma!.text = T("options.idioma");
        panelOpcionesTexto!.text = T("menu.panelOpcionesTexto");
        panelLogrosTexto!.text = T("menu.panelLogrosTexto");
        panelNivelesTexto!.text = T("menu.panelNivelesTexto");
        si!.text = T("options.si");
        no!.text = T("options.no");
        textosLogros[0].text = T("menu.logro1");
        textosLogros[1].text = T("menu.logro2");
        textosLogros[2].text = T("menu.logro3");
    }
}
