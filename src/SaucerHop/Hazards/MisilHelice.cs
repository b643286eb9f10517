using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A helix missile: lays a circling velocity over its launch velocity, so it weaves along the
/// launch line, and turns its nose toward where it flies. Its contacts are a straight missile's,
/// with fewer tags that make it explode.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
[RequireComponent(typeof(BoxCollider2D))]
// A launcher or the boss may have several out for ten seconds each.
[Reusable(aliveAtOnce = 8)]
public sealed class MisilHelice : Component
{
    [Required] public Template? particulasCollision;
    [Required] public Template? sonidoCollision;
    [Required(whenTag = Names.Tags.Secreto)] public Template? sonidoSecrect;
    /// <summary>The missile can still crash the ship; false for good once a diving ship knocked it down.</summary>
    public bool puedeTocarCollisionMisil = true;
    public Rigidbody2D? rb2D;
    [Required] public Template? particulasGolpeaMisil;
    /// <summary>Phase speed of the circling term, radians per second.</summary>
    public float velocidadCircular = 2f;
    /// <summary>Size of the circling velocity term, world units per second.</summary>
    public float radio = 2f;
    /// <summary>Phase accumulated since creation, radians.</summary>
    public float tiempo;
    /// <summary>The body's velocity at set-up: the launch velocity.</summary>
    public Vector2 velocidadInicial;
    public bool direccionIzquierda;
    /// <summary>Largest turn toward the flight direction, degrees per second.</summary>
    public float velocidadRotacion = 200f;

    static readonly WaitForSeconds ColliderDelay = new(0.15f);
    static readonly WaitForSeconds Lifetime = new(10f);
    readonly Sequence activarCollider;

    public MisilHelice() { activarCollider = new(ActivarCollider); }

    protected override void Start()
    {
        rb2D = GetComponent<Rigidbody2D>();
        GetComponent<BoxCollider2D>()!.enabled = false;

        velocidadInicial = rb2D!.velocity;
        direccionIzquierda = velocidadInicial.X < 0f;

        // Upright when the nose points left.
        if (direccionIzquierda)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, -s.Y, s.Z);
        }

        StartCoroutine(activarCollider);
    }

    protected override void Update()
    {
        tiempo += Time.deltaTime * velocidadCircular;
        float c = radio * MathF.Cos(tiempo);
        float s = radio * MathF.Sin(tiempo);
        if (direccionIzquierda) c = -c;
        rb2D!.velocity = new Vector2(velocidadInicial.X + c, velocidadInicial.Y + s);
        RotarHaciaDireccion(rb2D.velocity);
    }

    IEnumerator ActivarCollider()
    {
        yield return ColliderDelay;
        GetComponent<BoxCollider2D>()!.enabled = true;
        yield return Lifetime;
        Destroy(sceneObject);
    }

    void RotarHaciaDireccion(Vector2 direccion)
    {
        if (direccion.LengthSquared() < 1e-10f) return;
        var objetivo = Rotations.AboutZ(MathF.Atan2(direccion.Y, direccion.X) * Rotations.Rad2Deg);
        transform.rotation = Rotations.RotateTowards(transform.rotation, objetivo, velocidadRotacion * Time.deltaTime);
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.sceneObject;
        switch (other.tag)
        {
            case Names.Tags.Suelo:
            case Names.Tags.BullMisil:
                MissileImpact.Explode(this, sonidoCollision!, particulasCollision!);
                break;
            case Names.Tags.Grieta:
                MissileImpact.BreakCrack(this, other, sonidoCollision!, particulasCollision!);
                break;
            case Names.Tags.Secreto:
                MissileImpact.BreakSecret(this, other, sonidoCollision!, sonidoSecrect!, particulasCollision!);
                break;
            case Names.Tags.Player:
                if (puedeTocarCollisionMisil)
                {
                    Instantiate(particulasCollision!, transform.position, transform.rotation);
                    other.GetComponent<Nave>()!.ChocaSuelo();
                    Destroy(sceneObject);
                }
                break;
        }
    }

    protected override void OnTriggerEnter(Collider2D other) =>
        KnockDown.Apply(this, other, particulasGolpeaMisil, rb2D, ref puedeTocarCollisionMisil);
}
