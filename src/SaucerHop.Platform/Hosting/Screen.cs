namespace SaucerHop.Platform;

/// <summary>The virtual screen in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height) { this.width = width; this.height = height; }
    public int width { get; set; }
    public int height { get; set; }
}
