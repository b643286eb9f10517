using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The robot's own shaker and dust: while its shake runs it jolts the main camera at random
/// around the position the camera had at the robot's set-up; otherwise it holds the camera
/// there. Its events start a shake and a dust burst with an impact sound.
/// </summary>
public sealed class Robot : Component
{
    /// <summary>Seconds of one robot shake.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Largest camera offset of a shake, world units.</summary>
    public float shakeMagnitude = 0.2f;
    [Required] public Template? sonidoPow;
    /// <summary>The main camera's world position at set-up.</summary>
    public Vector3 originalPosition;
    public float shakeTimeRemaining = 0f;
    [Required] public ParticleSystem? particulasPolvo;

    protected override void Start()
    {
        particulasPolvo!.Stop();
        if (mainCamera != null)
            originalPosition = mainCamera.transform.position;
    }

    protected override void Update()
    {
        var cam = mainCamera!.transform;
        if (shakeTimeRemaining > 0f)
        {
            // With screen shake turned off in the settings the camera stays put; the draw still happens, so the random sequence is the same.
            var r = Random.insideUnitSphere;
            cam.position = originalPosition + r * (host.settings.screenShake ? shakeMagnitude : 0f);
            shakeTimeRemaining -= Time.deltaTime;
        }
        else if (Vector3.DistanceSquared(cam.position, originalPosition) >= 1e-10f)
        {
            cam.position = originalPosition;
        }
    }

    public void TriggerCameraShake()
    {
        shakeTimeRemaining = shakeDuration;
    }

    /// <summary>A dust burst with its impact sound.</summary>
    public void Particulas()
    {
        particulasPolvo!.Play();
        Instantiate(sonidoPow!, transform.position, transform.rotation);
    }
}
