using System.Globalization;
using SaucerHop.Platform;

namespace SaucerHop;

// The run clock and the HUD texts (clock, deaths, ad counter) and the HUD's menu button.
public partial class Nave
{
    /// <summary>Seconds between the menu button and the scene change, while the closing transition plays.</summary>
    const float MenuDelay = 1.5f;

    // The texts are rebuilt only when what they show changes, so a steady frame allocates nothing.
    int shownMinutes = -1, shownSeconds = -1;
    string clockText = "";
    float shownDeathsAd = float.NaN, shownAdThreshold = float.NaN;
    string adCounterText = "";

    /// <summary>The host's HUD texts, found once: a crash writes the deaths label without a look-up.</summary>
    HudTexts? hudTexts;
    HudTexts Texts => hudTexts ??= host.Shared<HudTexts>();

    string FormatNumber(float value) => Texts.Number(value);

    /// <summary>Ad counter label: "AD: count / threshold". Runs before the ad threshold is tested.</summary>
    void UpdateAdCounter()
    {
        if (textoDeADS != null)
        {
            if (!deathsAd.Equals(shownDeathsAd) || !muertesParaUnAD.Equals(shownAdThreshold))
            {
                shownDeathsAd = deathsAd;
                shownAdThreshold = muertesParaUnAD;
                adCounterText = Texts.AdCounter(deathsAd, muertesParaUnAD);
            }
            textoDeADS.text = adCounterText;
        }
        CheckAdThreshold();
    }

    /// <summary>Advances the clock while it runs and shows it as "mm:ss"; without a clock label nothing happens.</summary>
    void UpdateClock()
    {
        if (textoCronometro == null) return;

        if (seguirContando)
            tiempoTranscurrido += Time.deltaTime;

        int minutes = (int)MathF.Floor(tiempoTranscurrido / 60f);
        int seconds = (int)MathF.Floor(tiempoTranscurrido % 60f);
        if (minutes != shownMinutes || seconds != shownSeconds)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            clockText = Texts.Clock(minutes, seconds);
        }
        textoCronometro.text = clockText;
        tiempo = clockText;
    }

    /// <summary>HUD menu button: plays the button sound and the closing transition, then leaves for the menu.</summary>
    public void Menu()
    {
        audioSource!.Play();
        animatorNextLevel!.Play(Names.States.NextLevel);
        Invoke("IrAlMenu", MenuDelay);
    }

    void IrAlMenu()
    {
        SceneManager.LoadScene(Names.Scenes.Menu);
    }
}
