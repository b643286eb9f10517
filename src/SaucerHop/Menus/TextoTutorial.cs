using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The tutorial's line of text: what to do in the current step, in the stored language. It
/// follows the ship's <see cref="Tutorial"/>: tap right, then tap left, then follow the dots;
/// it goes blank once the hint figure is gone.
/// </summary>
[RequireComponent(typeof(Label))]
[RequireTagged(Names.Tags.Player, typeof(Tutorial))]
public sealed class TextoTutorial : Component
{
    Tutorial? tutorial;
    Label? label;
    string idioma = Idioma.Ingles;

    protected override void Start()
    {
        var ship = FindWithTag(Names.Tags.Player);
        tutorial = ship != null ? ship.GetComponent<Tutorial>() : null;
        label = GetComponent<Label>();
        idioma = Idioma.Leer(Prefs);
    }

    protected override void Update()
    {
        if (tutorial == null || label == null) return;
        string key = tutorial.comoJugarCelular == null || !tutorial.comoJugarCelular.activeSelf ? ""
            : !tutorial.primeraFase ? "tutorial.sigueLosPuntos"
            : tutorial.puedeHacerIzquierda ? "tutorial.tocaIzquierda"
            : "tutorial.tocaDerecha";
        var text = key.Length == 0 ? "" : Idioma.Texto(this, key, idioma);
        if (!ReferenceEquals(text, label.text)) label.text = text;
    }
}
