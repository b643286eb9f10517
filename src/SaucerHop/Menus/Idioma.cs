using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The stored language and the texts in it. The preference "IdiomaSeleccionado" holds
/// "Español", "Inglés", "Italiano" or "Portugués"; "Español", "Italiano" and "Portugués" are
/// tested in that order, and anything else (a missing key included) means English.
/// </summary>
public static class Idioma
{
    /// <summary>The same preference as the host's language setting, so both always read one value.</summary>
    public const string Clave = HostSettings.LanguageKey;
    public const string Espanol = "Español", Ingles = "Inglés", Italiano = "Italiano", Portugues = "Portugués";

    /// <summary>The stored language value, "Inglés" when the key is absent.</summary>
    public static string Leer(PreferenceStore prefs) => prefs.GetString(Clave, Ingles);

    /// <summary>The text table's column for a language value: "es", "it", "pt", or "en" for anything else.</summary>
    public static string Columna(string idioma)
    {
        if (idioma == Espanol) return "es";
        if (idioma == Italiano) return "it";
        if (idioma == Portugues) return "pt";
        return "en";
    }

    /// <summary>The text of <paramref name="key"/> ("menu.niveles") in the stored language.</summary>
    public static string Texto(Component c, string key) => Texto(c, key, Leer(c.Prefs));

    /// <summary>The text of <paramref name="key"/> in the language <paramref name="idioma"/> (a stored value).</summary>
    public static string Texto(Component c, string key, string idioma) => c.host.texts.Get(key, Columna(idioma));
}
