using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Marks a level's pressable button. Nothing looks it up; it only labels the object in scene files.</summary>
public sealed class Boton : Component
{
}
