using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Swaps its object's sprite while "w" (the martian look) or "s" (the ship look) is held; "s" wins when both are.</summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class ejemplo : Component
{
    public Sprite? spriteDeLaNaveMarciano;
    public Sprite? spriteDeLaNave;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.W))
            GetComponent<SpriteRenderer>()!.sprite = spriteDeLaNaveMarciano;
        if (Input.GetKey(KeyCode.S))
            GetComponent<SpriteRenderer>()!.sprite = spriteDeLaNave;
    }
}
