using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A laser receiver: lights up yellow while a beam hits it, then takes its own colour back. The scene's animation events call both.</summary>
public sealed class LaserRecibe : Component
{
    public SpriteRenderer? spriteRenderer;
    public Color originalColor;

    /// <summary>The lit colour, "#DAD913".</summary>
    static readonly Color Lit = new(218f / 255f, 217f / 255f, 19f / 255f, 1f);

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null)
            Log.Error("No se encontró el SpriteRenderer.");
        else
            originalColor = spriteRenderer.color;
    }

    public void HandleLaserCollision()
    {
        if (spriteRenderer == null) return;
        spriteRenderer.color = Lit;
        Log.Info("Color cambiado a #DAD913.");
    }

    public void RestoreOriginalColor()
    {
        if (spriteRenderer == null) return;
        spriteRenderer.color = originalColor;
        Log.Info("Color restaurado al original.");
    }
}
