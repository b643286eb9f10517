using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A troll block: it vanishes the moment the ship touches its trigger, and stays gone.</summary>
public sealed class MoverBloqueTroll : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other != null && other.CompareTag(Names.Tags.Player))
            sceneObject.SetActive(false);
    }
}
