using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Marks a missile launcher. Nothing looks it up; it only labels the object in scene files.</summary>
public sealed class LanzadorDeMisiles : Component
{
}
