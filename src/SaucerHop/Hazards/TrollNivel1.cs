using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A trigger that makes the level's goal hide ("MetaEsconde") each time the ship enters it.</summary>
public sealed class TrollNivel1 : Component
{
    [Required, States(Names.States.MetaEsconde)] public Animator? animatorMeta;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other != null && other.CompareTag(Names.Tags.Player))
            animatorMeta!.Play(Names.States.MetaEsconde);
    }
}
