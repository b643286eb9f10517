using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

// Trigger zones the ship flies through (speed lanes, shrink and inverter zones, secret blocks,
// boss triggers, the goal) and the missile power-ups.
public partial class Nave
{
    static readonly Vector2 Left = new(-1f, 0f);
    static readonly Vector2 Right = new(1f, 0f);
    /// <summary>Speed of a fired missile: impulse along the shot.</summary>
    const float MissileImpulse = 10f;
    /// <summary>Recoil of the ship: impulse against the shot.</summary>
    const float RecoilImpulse = -5f;

    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds HalfSecond = new(0.5f);
    readonly Sequence misilCountdown, misilHeliceCountdown, misilDeUnaVezCountdown;

    protected override void OnTriggerEnter(Collider2D other)
    {
        switch (other.tag)
        {
            case Names.Tags.Secreto:
                other.GetComponent<SpriteRenderer>()!.enabled = false;
                other.GetComponent<BoxCollider2D>()!.enabled = false;
                Instantiate(soundSecrect!, transform.position, transform.rotation);
                break;
            case Names.Tags.Velocidad:
                Instantiate(soundAceleradorPrefab!, transform.position, transform.rotation);
                break;
            case Names.Tags.Boss:
                if (metaFalso != null)
                    MetaFalsoAnimator().Play(Names.States.MetaActivado);
                switch (ProgramState.Of(host).nivelActual)
                {
                    case 1f: animatorBoss!.Play(Names.States.Nivel1); break;
                    case 2f: animatorBoss!.Play(Names.States.Nivel2); break;
                    case 3f: animatorBoss!.Play(Names.States.Nivel3); break;
                    case 4f: animatorBoss!.Play(Names.States.Nivel4); break;
                    case 5f: animatorBoss!.Play(Names.States.Nivel5); break;
                }
                other.sceneObject.SetActive(false);
                activadorDeBoss = other.sceneObject;
                break;
            case Names.Tags.BossFinal:
                animatorBoss!.Play(Names.States.Nivel5SegundaRonda);
                break;
            case Names.Tags.ActivadorMiniatura:
                AdjustSizeAndForce(7f, 3f, 2f);
                rb!.gravityScale = 1.5f;
                currentJumpSoundPrefab = soundJumpMiniaturaPrefab;
                break;
            case Names.Tags.ActivadorInvertidor:
                jumpForce = -5f;
                GetComponent<SpriteRenderer>()!.flipY = true;
                rb!.gravityScale = -2f;
                break;
            case Names.Tags.Invertidor:
                jumpForce = -5f;
                GetComponent<SpriteRenderer>()!.flipY = true;
                rb!.gravityScale = -1f;
                break;
            case Names.Tags.Finish:
                ReachGoal();
                break;
            case Names.Tags.Misil:
                CollectPickup(other.sceneObject, destroy: false);
                StartCoroutine(misilCountdown);
                break;
            case Names.Tags.MisilHelice:
                CollectPickup(other.sceneObject, destroy: false);
                StartCoroutine(misilHeliceCountdown);
                break;
            case Names.Tags.MisilDeUnaVez:
                CollectPickup(other.sceneObject, destroy: true);
                StartCoroutine(misilDeUnaVezCountdown);
                break;
        }
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (other.tag == Names.Tags.Velocidad)
            rb!.velocity = new Vector2(other.GetComponent<Acelerador>()!.velocidadAcelerador, 0f);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        switch (other.tag)
        {
            case Names.Tags.ActivadorMiniatura:
                AdjustSizeAndForce(originalScale.X, 5f, 3f);
                rb!.gravityScale = 2f;
                currentJumpSoundPrefab = soundJumpPrefab;
                break;
            case Names.Tags.ActivadorInvertidor:
                jumpForce = 5f;
                GetComponent<SpriteRenderer>()!.flipY = false;
                rb!.gravityScale = 2f;
                break;
        }
    }

    void AdjustSizeAndForce(float newScale, float newJumpForce, float newHorizontalMove)
    {
        transform.localScale = new Vector3(newScale, newScale, 1f);
        jumpForce = newJumpForce;
        horizontalMove = newHorizontalMove;
    }

    /// <summary>The goal zone: input and clock stop, the golden ship and the clock are saved, the ship celebrates.</summary>
    void ReachGoal()
    {
        botonMenu!.interactable = false;
        inputActivo = false;
        seguirContando = false;

        var store = controladorDatosJuegoScript!;
        // The golden ship counts once per level: entering the goal again with the same ship
        // (or after it was saved in an earlier run) saves the flag but adds nothing.
        if (recogioNave && store.GuardarDatosNaves())
        {
            store.datos.navesRecolectadas += 1;
            store.Guardar();
        }
        store.GuardarDatosCronometros();

        StartCoroutine(Meta());
    }

    IEnumerator Meta()
    {
        var sprite = GetComponent<SpriteRenderer>()!;
        sprite.sprite = spritesAnimacionNaveMeta[0];
        yield return HalfSecond;
        sprite.sprite = spritesAnimacionNaveMeta[1];
        yield return OneSecond;
        animatorNextLevel!.Play(Names.States.NextLevel);
    }

    void CollectPickup(SceneObject pickup, bool destroy)
    {
        puedeDisparar = true;
        misilPickup = pickup;
        misilPickupReuses = pickup.reuses;
        if (destroy) Destroy(pickup);
        else pickup.SetActive(false);
        ShowMissileDots(true);
    }

    void ShowMissileDots(bool shown)
    {
        puntoMisil1!.enabled = shown;
        puntoMisil2!.enabled = shown;
        puntoMisil3!.enabled = shown;
        cañoncitoMisil!.enabled = shown;
    }

    Vector2 FacingDirection => mirandoIzquierda ? Left : Right;

    IEnumerator Misil() => MissileCountdown(LaunchProjectile, pickupComesBack: true);

    IEnumerator MisilHelice() => MissileCountdown(LaunchProjectileHelice, pickupComesBack: true);

    IEnumerator MisilDeUnaVez() => MissileCountdown(LaunchProjectile, pickupComesBack: false);

    /// <summary>
    /// The power-up countdown of every kind: a dot goes out each second, the barrel with the last;
    /// then, unless a crash came in between, the shot goes the way the ship faces now, and a
    /// reusable pickup comes back.
    /// </summary>
    IEnumerator MissileCountdown(Action<Vector2> launch, bool pickupComesBack)
    {
        yield return OneSecond;
        puntoMisil3!.enabled = false;
        yield return OneSecond;
        puntoMisil2!.enabled = false;
        yield return OneSecond;
        puntoMisil1!.enabled = false;
        cañoncitoMisil!.enabled = false;
        // The plain missile template, for every kind: without it no countdown fires.
        if (misil == null) yield break;

        if (puedeDisparar)
            launch(FacingDirection);
        if (pickupComesBack)
            BringPickupBack();
    }

    /// <summary>A reusable pickup reappears with a burst; a one-off pickup collected since is gone, and nothing comes back.</summary>
    void BringPickupBack()
    {
        // Gone, or destroyed and made again as the boss's next pickup: nothing comes back.
        if (misilPickup == null || misilPickup.reuses != misilPickupReuses) return;
        Instantiate(particlePrefab!, misilPickup.transform.position, misilPickup.transform.rotation);
        misilPickup.SetActive(true);
    }

    /// <summary>Fires a missile along the direction and pushes the ship back.</summary>
    public void LaunchProjectile(Vector2 direction) => Fire(misil, direction);

    /// <summary>Fires a helix missile along the direction and pushes the ship back.</summary>
    public void LaunchProjectileHelice(Vector2 direction) => Fire(misilHelice, direction);

    void Fire(Template? template, Vector2 direction)
    {
        if (template == null) return;
        Instantiate(soundShootMisil!, transform.position, transform.rotation);
        var shot = Instantiate(template, transform.position, Quaternion.Identity);
        var sprite = shot.GetComponent<SpriteRenderer>()!;
        if (Vector2.DistanceSquared(direction, Left) < 1e-10f) sprite.flipX = true;
        else if (Vector2.DistanceSquared(direction, Right) < 1e-10f) sprite.flipX = false;
        shot.GetComponent<Rigidbody2D>()!.AddForce(direction * MissileImpulse, ForceMode2D.Impulse);
        rb!.AddForce(direction * RecoilImpulse, ForceMode2D.Impulse);
    }
}
