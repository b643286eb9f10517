using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A speed lane (tag "Velocidad"): the ship takes this horizontal speed while it stays in the lane.</summary>
public sealed class Acelerador : Component
{
    /// <summary>The lane's horizontal speed in world units per second.</summary>
    public float velocidadAcelerador = 7f;
}
