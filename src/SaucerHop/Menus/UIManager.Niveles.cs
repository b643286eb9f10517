using System.Collections;
using System.Globalization;
using SaucerHop.Platform;

namespace SaucerHop;

// The level grid: one level's look and stats, the clock totals, the completion word, and the
// buttons that start the levels.
public sealed partial class UIManager
{
    void ConfigurarNivel(int nivelIndex, bool completado, float deaths, string cronometro, bool naveRecogida)
    {
        if (!completado) return;
        Log.Info("sisa");
        if (nivelIndex + 1 < levelButtons.Length)
            levelButtons[nivelIndex + 1].interactable = true;
        var imagenBoton = levelButtons[nivelIndex].GetComponent<Image>();
        if (imagenBoton != null) imagenBoton.color = Negro;
        navesNivel[nivelIndex].sceneObject.SetActive(true);
        if (deaths >= 1f)
        {
            calaveraDorada[nivelIndex].sceneObject.SetActive(false);
            textosDeaths[nivelIndex].sceneObject.SetActive(true);
            textosDeaths[nivelIndex].text = deaths.ToString(CultureInfo.InvariantCulture);
            deathsTotal += deaths;
        }
        else
        {
            textosDeaths[nivelIndex].sceneObject.SetActive(false);
            calaveraDorada[nivelIndex].sceneObject.SetActive(true);
        }
        textosCronometros[nivelIndex].sceneObject.SetActive(true);
        textosCronometros[nivelIndex].text = cronometro;
        if (!string.IsNullOrEmpty(cronometro))
            SumarTiempo(cronometro);
        if (naveRecogida)
        {
            navesNivel[nivelIndex].color = Blanco;
            navesNivel[nivelIndex].sprite = spriteNaveOro;
        }
    }

    /// <summary>Adds one level clock ("minutes:seconds") to the totals; a malformed one is logged and left out.</summary>
    void SumarTiempo(string tiempoFormateado)
    {
        try
        {
            var partes = tiempoFormateado.Split(':');
            int minutos = int.Parse(partes[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            int segundos = int.Parse(partes[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            float total = tiempoTotalEnSegundos + checked(minutos * 60 + segundos);
            string texto = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}",
                checked((long)MathF.Floor(total / 60f)), checked((long)MathF.Floor(total % 60f)));
            tiempoTotalEnSegundos = total;
            tiempoTotal = texto;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Log.Error("Formato de tiempo inválido: " + tiempoFormateado);
        }
    }

    /// <summary>Writes the completion word of the stored language into achievement <paramref name="logro"/>'s text.</summary>
    public void TraduccionCompletado(int logro) => textosLogros[logro].text = Idioma.Texto(this, "menu.completado");

    /// <summary>Level 1 starts with the story until the player has hopped once in it.</summary>
    public void LoadNivel1()
    {
        if (Prefs.HasKey("yaSeMostroComoJugar")) StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel1));
        else SceneManager.LoadScene(Names.Scenes.Historia1);
    }

    public void LoadNivel2() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel2));
    public void LoadNivel3() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel3));
    public void LoadNivel4() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel4));
    public void LoadNivel5() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel5));
    public void LoadNivel6() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel6));
    public void LoadNivel7() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel7));
    public void LoadNivel8() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel8));
    public void LoadNivel9() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel9));
    public void LoadNivel10() => StartCoroutine(LoadLevelWithAnimation(Names.Scenes.Nivel10));

    /// <summary>Seconds the closing transition runs before the level loads.</summary>
    const float EsperaTransicion = 0.5f;

    IEnumerator LoadLevelWithAnimation(string levelName)
    {
        transitionAnimator!.Play(Names.States.NextLevel);
        yield return new WaitForSeconds(EsperaTransicion);
        // No banner is left on the screen during a level.
        var banner = FindObjectOfType<Banner>();
        if (banner != null) banner.DestroyBanner();
        SceneManager.LoadScene(levelName);
    }
}
