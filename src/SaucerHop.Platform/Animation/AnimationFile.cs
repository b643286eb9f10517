namespace SaucerHop.Platform;

/// <summary>Reads animation controller files (Content/animations/*.yaml).</summary>
public static class AnimationFile
{
    /// <summary>Parses one controller file. Throws <see cref="ContentException"/>.</summary>
    public static AnimatorController Parse(string text, string name, string file) => throw new NotImplementedException();
}
