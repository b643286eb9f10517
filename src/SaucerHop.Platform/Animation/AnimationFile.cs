namespace SaucerHop.Platform;

/// <summary>Reads animation controller files (Content/animations/*.yaml).</summary>
public static class AnimationFile
{
    /// <summary>Parses one controller file; sprite keys are resolved through <paramref name="sprites"/>. Throws <see cref="ContentException"/>.</summary>
    public static AnimatorController Parse(string text, string name, string file, Func<string, Sprite?> sprites) => throw new NotImplementedException();
}
