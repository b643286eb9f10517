using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A missile launcher: fires a copy of its missile template left or right every interval, from its set-up on.</summary>
public sealed class LanzaMisil : Component
{
    [Required] public Template? prefabMisil;
    /// <summary>Seconds between two shots.</summary>
    public float intervaloDisparo = 1f;
    /// <summary>Fire to the right (true) or to the left (false).</summary>
    public bool dispararDerecha = true;

    /// <summary>Launch speed of every missile, world units per second.</summary>
    const float Speed = 10f;

    protected override void Start() => StartCoroutine(GenerarMisil());

    IEnumerator GenerarMisil()
    {
        while (true)
        {
            var misil = Instantiate(prefabMisil!, transform.position, Quaternion.Identity);
            var direccion = dispararDerecha ? Vector2.UnitX : -Vector2.UnitX;
            var body = misil.GetComponent<Rigidbody2D>();
            if (body != null) body.velocity = direccion * Speed;
            yield return Wait(intervaloDisparo);
        }
    }

    /// <summary>Turns the launcher: the next shot goes right (true) or left (false). Bound by scenes (animation events, buttons).</summary>
    public void CambiarDireccion(bool derecha) => dispararDerecha = derecha;
}
