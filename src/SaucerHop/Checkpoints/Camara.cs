using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The level camera: when following is on, it eases horizontally after the ship between a
/// left bound (relative to its starting x) and an optional right bound object, keeping its
/// starting height and depth. It also shakes on demand.
/// </summary>
public sealed class Camara : Component
{
    public SceneObject? player;
    /// <summary>Left bound as an offset from the starting x.</summary>
    public float leftLimit = -10f;
    /// <summary>Its world x is the right bound; none means no right bound.</summary>
    public SceneObject? rightLimitObject;
    /// <summary>Fraction of the remaining distance covered per frame.</summary>
    public float smoothSpeed = 0.125f;
    public Vector3 initialPosition;
    public bool seguirJugador = false;
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.5f;
    public bool isShaking = false;
    readonly Sequence shake;

    public Camara() { shake = new(Shake); }

    protected override void Start()
    {
        initialPosition = transform.position;
    }

    protected override void LateUpdate()
    {
        if (player == null || !seguirJugador || isShaking) return;
        float px = player.transform.position.X;
        float right = rightLimitObject != null ? rightLimitObject.transform.position.X : float.PositiveInfinity;
        float left = initialPosition.X + leftLimit;
        // The left bound is tested first, so it wins when the bounds cross.
        float x = px < left ? left : px > right ? right : px;
        var target = new Vector3(x, initialPosition.Y, initialPosition.Z);
        float t = Math.Clamp(smoothSpeed, 0f, 1f);
        var current = transform.position;
        transform.position = current + (target - current) * t;
    }

    /// <summary>Shakes the camera for <paramref name="duration"/> seconds by up to <paramref name="magnitude"/>; ignored while a shake runs.</summary>
    public void StartShake(float duration, float magnitude)
    {
        if (isShaking) return;
        shakeDuration = duration;
        shakeMagnitude = magnitude;
        StartCoroutine(shake);
    }

    IEnumerator Shake()
    {
        isShaking = true;
        float elapsed = 0f;
        var rest = transform.localPosition;
        while (elapsed < shakeDuration)
        {
            var r = Random.insideUnitSphere;
            // With screen shake turned off in the settings the camera stays put; the draws still happen, so the random sequence is the same.
            float magnitude = host.settings.screenShake ? shakeMagnitude : 0f;
            transform.localPosition = new Vector3(rest.X + r.X * magnitude, rest.Y + r.Y * magnitude, rest.Z);
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localPosition = rest;
        isShaking = false;
    }
}
