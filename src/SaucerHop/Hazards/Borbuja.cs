using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Marks a bubble the ship can ride in. Nothing looks it up; it only labels the object in scene files.</summary>
public sealed class Borbuja : Component
{
}
