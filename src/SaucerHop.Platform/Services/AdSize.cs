namespace SaucerHop.Platform;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner size in screen pixels.</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>Asks for the full width of the screen.</summary>
    public const int FullWidth = -1;
}
