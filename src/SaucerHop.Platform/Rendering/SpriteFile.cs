namespace SaucerHop.Platform;

/// <summary>Reads pixel-art sprite text files (Content/sprites/*.txt).</summary>
public static class SpriteFile
{
    /// <summary>Parses one sprite file; <paramref name="file"/> names it in errors. Throws <see cref="ContentException"/>.</summary>
    public static Sprite Parse(string text, string name, string file) => throw new NotImplementedException();
}
