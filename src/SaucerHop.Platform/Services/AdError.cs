namespace SaucerHop.Platform;

/// <summary>Why an ad could not be shown.</summary>
public class AdError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

/// <summary>Why an ad could not be loaded.</summary>
public sealed class LoadAdError(string message) : AdError(message) { }
