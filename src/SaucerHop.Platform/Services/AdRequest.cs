namespace SaucerHop.Platform;

/// <summary>A request for an ad; this service takes no options.</summary>
public sealed class AdRequest { }
