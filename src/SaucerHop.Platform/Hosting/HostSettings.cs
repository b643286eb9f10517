namespace SaucerHop.Platform;

/// <summary>
/// The player's settings that outlive a run: volumes, full screen, screen shake, the language
/// and the window's place. Each lives in the preference store under a key of its own and is
/// read when the host starts; a setter changes the value in memory and in the store, and the
/// store is written when the settings screen closes and at exit.
/// </summary>
public sealed class HostSettings
{
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string MasterVolumeKey = "settings.masterVolume";
    public const string FullscreenKey = "settings.fullscreen";
    public const string ScreenShakeKey = "settings.screenShake";
    /// <summary>The game's own language preference, shared with the menu's language button.</summary>
    public const string LanguageKey = "IdiomaSeleccionado";
    public const string WindowXKey = "window.x", WindowYKey = "window.y";
    public const string WindowWidthKey = "window.width", WindowHeightKey = "window.height";

    /// <summary>The stored language values in the order the language button cycles them; absent reads as the first.</summary>
    public static readonly string[] Languages = ["Inglés", "Español", "Italiano", "Portugués"];

    readonly PreferenceStore prefs;

    public HostSettings(PreferenceStore prefs)
    {
        this.prefs = prefs;
    }

    /// <summary>Multiplies the volume of every sound the game plays, 0..1.</summary>
    public float effectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set => prefs.SetFloat(EffectsVolumeKey, Clamp01(value));
    }

    /// <summary>The sound card's overall volume, 0..1.</summary>
    public float masterVolume
    {
        get => Volume(MasterVolumeKey);
        set => prefs.SetFloat(MasterVolumeKey, Clamp01(value));
    }

    public bool fullscreen
    {
        get => prefs.GetInt(FullscreenKey, 0) != 0;
        set => prefs.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>Off: camera shakes (crashes, tremors) move nothing. On unless the player turned it off.</summary>
    public bool screenShake
    {
        get => prefs.GetInt(ScreenShakeKey, 1) != 0;
        set => prefs.SetInt(ScreenShakeKey, value ? 1 : 0);
    }

    /// <summary>The stored language value; absent reads as "Inglés", as the game reads it.</summary>
    public string language
    {
        get => prefs.GetString(LanguageKey, Languages[0]);
        set => prefs.SetString(LanguageKey, value);
    }

    /// <summary>Moves the language on as the menu's language button does: Inglés, Español, Italiano, Portugués, Inglés.</summary>
    public void NextLanguage()
    {
        int i = Array.IndexOf(Languages, language);
        // Anything unknown reads as English, whose next is Spanish.
        language = Languages[(Math.Max(0, i) + 1) % Languages.Length];
    }

    /// <summary>The window's last place and size, when one was stored and is usable.</summary>
    public bool TryGetWindow(out int x, out int y, out int width, out int height)
    {
        x = prefs.GetInt(WindowXKey, int.MinValue);
        y = prefs.GetInt(WindowYKey, int.MinValue);
        width = prefs.GetInt(WindowWidthKey, 0);
        height = prefs.GetInt(WindowHeightKey, 0);
        return width > 0 && height > 0;
    }

    public bool hasWindowPosition => prefs.HasKey(WindowXKey) && prefs.HasKey(WindowYKey);

    public void StoreWindow(int x, int y, int width, int height)
    {
        prefs.SetInt(WindowXKey, x);
        prefs.SetInt(WindowYKey, y);
        prefs.SetInt(WindowWidthKey, width);
        prefs.SetInt(WindowHeightKey, height);
    }

    float Volume(string key) => Clamp01(prefs.GetFloat(key, 1f));

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
