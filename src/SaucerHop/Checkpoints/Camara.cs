using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>The level camera: eases after the ship between two bounds and shakes on demand.</summary>
public sealed class Camara : Component
{
    public SceneObject? player;
    public float leftLimit = -10f;
    public SceneObject? rightLimitObject;
    public float smoothSpeed = 0.125f;
    public Vector3 initialPosition;
    public bool seguirJugador = false;
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.5f;
    public bool isShaking = false;

    protected override void Start() { }
    protected override void LateUpdate() { }

    /// <summary>Shakes the camera for <paramref name="duration"/> seconds by up to <paramref name="magnitude"/>; ignored while a shake runs.</summary>
    public void StartShake(float duration, float magnitude) { }

    IEnumerator Shake() { yield break; }
}
