using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Marks objects whose animation a level starts by itself. Nothing looks it up; it only labels the object in scene files.</summary>
public sealed class ActivarAnimacion : Component
{
}
