namespace SaucerHop.Platform;

/// <summary>Reads synthesizer parameter files (Content/sounds/*.yaml) and renders them to clips.</summary>
public static class SoundFile
{
    /// <summary>Parses and renders one sound file. Throws <see cref="ContentException"/>.</summary>
    public static AudioClip Parse(string text, string name, string file) => throw new NotImplementedException();
}
