using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A wind zone: pushes the ship with a steady force in one of four directions while it is inside.</summary>
public sealed class Viento : Component
{
    /// <summary>The force applied at every physics step.</summary>
    public float fuerza = 5f;
    public bool izquierda;
    public bool derecha;
    public bool arriba;
    public bool abajo;

    protected override void OnTriggerStay(Collider2D other)
    {
        if (other == null || !other.CompareTag(Names.Tags.Player)) return;
        var body = other.GetComponent<Rigidbody2D>();
        if (body == null) return;

        // The first flag set wins.
        var direccion = izquierda ? new Vector2(-1f, 0f)
            : derecha ? new Vector2(1f, 0f)
            : arriba ? new Vector2(0f, 1f)
            : abajo ? new Vector2(0f, -1f)
            : Vector2.Zero;
        body.AddForce(direccion * fuerza, ForceMode2D.Force);
    }
}
