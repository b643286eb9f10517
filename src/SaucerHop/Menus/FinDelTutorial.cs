using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>The tutorial's last guide point: the ship reaching it lets the hint figure go, and the point goes out.</summary>
public sealed class FinDelTutorial : Component
{
    /// <summary>Particle burst where the point was.</summary>
    public Template? particulas;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == null || !other.CompareTag(Names.Tags.Player)) return;
        var tutorial = other.GetComponent<Tutorial>();
        if (tutorial != null) tutorial.PresionoIzquerda();
        if (particulas != null) Instantiate(particulas, transform.position, System.Numerics.Quaternion.Identity);
        sceneObject.SetActive(false);
    }
}
