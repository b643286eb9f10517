using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// On the tutorial's hint figure: its disappearing animation's last event, <see cref="Desaparecer"/>,
/// reaches the ship's <see cref="Tutorial"/>, which switches the figure off.
/// </summary>
[RequireTagged(Names.Tags.Player, typeof(Tutorial))]
public sealed class FiguraTutorial : Component
{
    public void Desaparecer()
    {
        var ship = FindWithTag(Names.Tags.Player);
        var tutorial = ship != null ? ship.GetComponent<Tutorial>() : null;
        if (tutorial != null) tutorial.Desaparecer();
    }
}
