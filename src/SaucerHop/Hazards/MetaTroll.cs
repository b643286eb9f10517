using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Marks the fake goal of a trolling level. Nothing looks it up; it only labels the object in scene files.</summary>
public sealed class MetaTroll : Component
{
}
