using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Removes its scene object a set time after its set-up: short sounds and particle bursts use it.</summary>
public sealed class DestroyObject : Component
{
    /// <summary>Seconds before removal.</summary>
    public float TimeDestroy = 3f;

    protected override void Start() => StartCoroutine(Destroy());

    public IEnumerator Destroy()
    {
        yield return new WaitForSeconds(TimeDestroy);
        Destroy(sceneObject);
    }
}
