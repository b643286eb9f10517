using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A laser emitter that tracks the ship, then warns (orange) while its tracking slows, then
/// freezes its aim while the red stage shows, in an endless cycle.
/// </summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class Laser : Component
{
    /// <summary>What the emitter aims at: the ship, found at set-up.</summary>
    public Transform? playerTarget;
    /// <summary>Degrees taken off the aim angle: 90 points the emitter's local up at the target.</summary>
    public float offsetRotation = 90f;
    /// <summary>Each frame the aim covers this × frame time of the remaining angle.</summary>
    public float rotationSpeed = 5f;
    /// <summary>Factor on the tracking rate during the orange stage.</summary>
    public float reducedSpeedFactor = 0.5f;
    /// <summary>Seconds of one tracking phase, orange stage included.</summary>
    public float followDuration = 10f;
    /// <summary>Seconds of the red stage.</summary>
    public float pauseDuration = 3f;
    public Sprite? spriteOriginal;
    public Sprite? spriteNaranja;
    public Sprite? spriteRojo;
    /// <summary>Shown during the orange stage: the warning glow.</summary>
    public SceneObject? objetoNaranja;
    /// <summary>Shown during the red stage: the deadly beam.</summary>
    public SceneObject? objetoRojo;
    public bool shouldFollowPlayer = true;
    public bool isFollowing = true;
    public float originalRotationSpeed;
    public SpriteRenderer? spriteRenderer;

    /// <summary>Seconds of the orange stage.</summary>
    static readonly WaitForSeconds OrangeStage = new(1f);

    protected override void Start()
    {
        var player = FindWithTag(Names.Tags.Player);
        if (player != null)
            playerTarget = player.transform;
        else
            Log.Warning("No se encontró un objeto con el tag 'Player' en la escena.");

        spriteRenderer = GetComponent<SpriteRenderer>();
        spriteRenderer!.sprite = spriteOriginal;
        originalRotationSpeed = rotationSpeed;

        if (objetoNaranja != null) objetoNaranja.SetActive(false);
        if (objetoRojo != null) objetoRojo.SetActive(false);

        StartCoroutine(FollowAndPauseRoutine());
    }

    protected override void Update()
    {
        if (!isFollowing || playerTarget == null || !shouldFollowPlayer) return;

        var d = playerTarget.position - transform.position;
        float aim = MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg - offsetRotation;
        float current = transform.eulerAngles.Z;
        float delta = WrappedDelta(aim, current);
        float t = Math.Clamp(rotationSpeed * Time.deltaTime, 0f, 1f);
        transform.rotation = Rotations.AboutZ(current + delta * t);
    }

    /// <summary>The turn from <paramref name="current"/> to <paramref name="aim"/> the shorter way, -180 up to 180; exactly 180 turns the positive way.</summary>
    static float WrappedDelta(float aim, float current)
    {
        float difference = aim - current;
        float delta = Math.Clamp(difference - MathF.Floor(difference / 360f) * 360f, 0f, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    IEnumerator FollowAndPauseRoutine()
    {
        while (true)
        {
            if (shouldFollowPlayer)
            {
                isFollowing = true;
                yield return Wait(followDuration - 1f);

                spriteRenderer!.sprite = spriteNaranja;
                if (objetoNaranja != null) objetoNaranja.SetActive(true);
                rotationSpeed = originalRotationSpeed * reducedSpeedFactor;
                yield return OrangeStage;

                spriteRenderer.sprite = spriteRojo;
                if (objetoNaranja != null) objetoNaranja.SetActive(false);
                if (objetoRojo != null) objetoRojo.SetActive(true);
                isFollowing = false;
                yield return Wait(pauseDuration);

                spriteRenderer.sprite = spriteOriginal;
                if (objetoRojo != null) objetoRojo.SetActive(false);
                rotationSpeed = originalRotationSpeed;
            }
            else
            {
                isFollowing = false;
                yield return Wait(followDuration + pauseDuration);
            }
        }
    }
}
