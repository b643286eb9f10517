using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A bullet that destroys itself when it touches the ground.</summary>
public sealed class Bala : Component
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.sceneObject.tag == Names.Tags.Suelo)
            Destroy(sceneObject);
    }
}
