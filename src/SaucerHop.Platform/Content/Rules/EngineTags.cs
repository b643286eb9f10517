namespace SaucerHop.Platform;

/// <summary>The tags the engine itself gives meaning to; every game may use them.</summary>
[ContentNames(NameKind.Tags)]
public static class EngineTags
{
    /// <summary>An object's tag when its file gives none.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The camera that draws the world, when a scene has several.</summary>
    public const string MainCamera = "MainCamera";
}
