using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// What both missile kinds do when a diving ship flies into their trigger: the ship bounces up,
/// the missile bursts, can no longer crash the ship and drops nose down.
/// </summary>
static class KnockDown
{
    /// <summary>Upward speed the diving ship bounces off with.</summary>
    static readonly Vector2 Bounce = new(0f, 4f);
    /// <summary>Speed of the knocked-down missile's fall.</summary>
    static readonly Vector2 Fall = new(0f, -20f);
    /// <summary>The burst faces along the fall.</summary>
    static readonly Quaternion BurstRotation = Rotations.Euler(-90f, -90f, 90f);
    static readonly Quaternion NoseDown = Rotations.Euler(0f, 0f, -90f);

    public static void Apply(Component missile, Collider2D other, Template? particulasGolpeaMisil, Rigidbody2D? rb2D, ref bool puedeTocarCollisionMisil)
    {
        if (other == null || !other.CompareTag(Names.Tags.Player)) return;
        var nave = other.GetComponent<Nave>();
        if (nave == null || !nave.deslizando) return;

        other.GetComponent<Rigidbody2D>()!.velocity = Bounce;

        var position = missile.transform.position;
        missile.transform.rotation = BurstRotation;
        missile.Instantiate(particulasGolpeaMisil!, position, BurstRotation);

        puedeTocarCollisionMisil = false;
        rb2D!.gravityScale = 1f;
        missile.transform.rotation = NoseDown;
        rb2D.velocity = Fall;
    }
}
