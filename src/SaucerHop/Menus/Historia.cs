using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The story scenes. "Historia1" types one sentence and then opens the first level;
/// "Historia2" plays its story panel's animation, which calls the public operations below to
/// type the closing sentences, close the transition and return to the menu.
/// </summary>
public sealed class Historia : Component
{
    /// <summary>This is the first story scene (before level 1).</summary>
    public bool historia1;
    /// <summary>This is the second story scene (after level 5).</summary>
    public bool historia2;
    /// <summary>The narrator's text box.</summary>
    [Required] public Label? textoNarrador;
    /// <summary>Full-screen transition: "NextLevelOpen" and "NextLevel".</summary>
    [Required(when = nameof(historia1)), States(Names.States.NextLevelOpen, Names.States.NextLevel)] public Animator? animatorNextLevel;
    /// <summary>The language read at set-up; the texts follow it even if the stored value changes.</summary>
    string idiomaSeleccionado = Idioma.Ingles;
    /// <summary>The story panel, state "Historia2".</summary>
    [Required(when = nameof(historia2)), States(Names.States.Historia2, when = nameof(historia2))] public Animator? animatorPanel;
    /// <summary>The typing sound, played while a text is typed; optional.</summary>
    public AudioSource? audioSourceTeclas;

    /// <summary>The wait between two typed letters, 0.05 s; made once, as the typewriter asks for it at every letter.</summary>
    static readonly WaitForSeconds EsperaLetra = new(0.05f);
    /// <summary>"Historia1": seconds of story before the transition closes, and of the transition before level 1.</summary>
    const float EsperaHistoria1 = 8f, EsperaTransicion = 2f;
    /// <summary>"Historia2": seconds from the call to the menu.</summary>
    const float EsperaMenu = 3f;

    protected override void Start()
    {
        idiomaSeleccionado = Idioma.Leer(Prefs);
        if (historia1)
        {
            StartCoroutine(MostrarTextoLetraPorLetra(Texto("story.historia1")));
            animatorNextLevel!.Play(Names.States.NextLevelOpen);
            StartCoroutine(PasarAscena());
        }
        if (historia2)
            animatorPanel!.Play(Names.States.Historia2);
    }

    string Texto(string key) => Idioma.Texto(this, key, idiomaSeleccionado);

    /// <summary>The typewriter: clears the box and appends one character every 0.05 s, with the typing sound.</summary>
    public IEnumerator MostrarTextoLetraPorLetra(string textoCompleto)
    {
        textoNarrador!.text = "";
        if (audioSourceTeclas != null) audioSourceTeclas.Play();
        foreach (char letra in textoCompleto)
        {
            textoNarrador.text += letra;
            yield return EsperaLetra;
        }
        if (audioSourceTeclas != null) audioSourceTeclas.Stop();
    }

    IEnumerator PasarAscena()
    {
        yield return new WaitForSeconds(EsperaHistoria1);
        animatorNextLevel!.Play(Names.States.NextLevel);
        yield return new WaitForSeconds(EsperaTransicion);
        SceneManager.LoadScene(Names.Scenes.Nivel1);
    }

    public void CambiarTexto1Historia2() => StartCoroutine(MostrarTextoLetraPorLetra(Texto("story.historia2Texto1")));

    public void CambiarTexto2Historia2() => StartCoroutine(MostrarTextoLetraPorLetra(Texto("story.historia2Texto2")));

    public void Continuara() => StartCoroutine(MostrarTextoLetraPorLetra(Texto("story.continuara")));

    public void ActivarAnimacionNextLevel() => animatorNextLevel!.Play(Names.States.NextLevel);

    /// <summary>Started from the story animation: the menu 3 s later.</summary>
    public void PasarEscenaMenu() => StartCoroutine(EsperarYCargarMenu());

    IEnumerator EsperarYCargarMenu()
    {
        yield return new WaitForSeconds(EsperaMenu);
        SceneManager.LoadScene(Names.Scenes.Menu);
    }
}
