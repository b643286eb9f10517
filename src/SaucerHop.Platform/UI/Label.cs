namespace SaucerHop.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label in the interface.</summary>
public sealed class Label : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line in reference pixels; drawn in whole steps of the font's own size.</summary>
    public int fontSize = 20;
    public TextAlign alignment = TextAlign.Center;
    public bool wrap;
}
