using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A straight missile: flies with the velocity its launcher gave it, crashes the ship, breaks
/// cracked and secret blocks and explodes on the ground. A diving ship knocks it down.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
[RequireComponent(typeof(BoxCollider2D))]
// A launcher or the boss may have several out for ten seconds each.
[Reusable(aliveAtOnce = 8)]
public sealed class Misil : Component
{
    /// <summary>Burst created where the missile explodes.</summary>
    [Required] public Template? particulasCollision;
    /// <summary>Explosion sound.</summary>
    [Required] public Template? sonidoCollision;
    /// <summary>Extra sound when a secret block breaks.</summary>
    [Required(whenTag = Names.Tags.Secreto)] public Template? sonidoSecrect;
    /// <summary>The missile can still crash the ship; false for good once a diving ship knocked it down.</summary>
    public bool puedeTocarCollisionMisil = true;
    public Rigidbody2D? rb2D;
    /// <summary>Burst when a diving ship knocks the missile down.</summary>
    [Required] public Template? particulasGolpeaMisil;
    /// <summary>Seconds before the solid collider comes on, so a shot does not hit whoever fired it.</summary>
    public float retrasoDeActivarCollider;

    /// <summary>Seconds a missile lives once armed.</summary>
    static readonly WaitForSeconds Lifetime = new(10f);
    readonly Sequence activarCollider;

    public Misil() { activarCollider = new(ActivarCollider); }

    protected override void Start()
    {
        rb2D = GetComponent<Rigidbody2D>();
        GetComponent<BoxCollider2D>()!.enabled = false;
        StartCoroutine(activarCollider);
    }

    IEnumerator ActivarCollider()
    {
        yield return Wait(retrasoDeActivarCollider);
        GetComponent<BoxCollider2D>()!.enabled = true;
        yield return Lifetime;
        Destroy(sceneObject);
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.sceneObject;
        switch (other.tag)
        {
            case Names.Tags.Secreto:
                MissileImpact.BreakSecret(this, other, sonidoCollision!, sonidoSecrect!, particulasCollision!);
                break;
            case Names.Tags.Grieta:
                MissileImpact.BreakCrack(this, other, sonidoCollision!, particulasCollision!);
                break;
            case Names.Tags.Suelo:
            case Names.Tags.SueloCheckpoint:
            case Names.Tags.Cabeza:
            case Names.Tags.BullMisil:
                MissileImpact.Explode(this, sonidoCollision!, particulasCollision!);
                break;
            case Names.Tags.Player:
                if (puedeTocarCollisionMisil)
                {
                    other.GetComponent<Nave>()!.ChocaSuelo();
                    Destroy(sceneObject);
                }
                break;
        }
    }

    protected override void OnTriggerEnter(Collider2D other) =>
        KnockDown.Apply(this, other, particulasGolpeaMisil, rb2D, ref puedeTocarCollisionMisil);
}
