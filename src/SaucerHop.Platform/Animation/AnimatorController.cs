namespace SaucerHop.Platform;

/// <summary>A set of named animation states loaded from an animation file.</summary>
public sealed partial class AnimatorController
{
    public AnimatorController(string name) { this.name = name; }
    /// <summary>Content name.</summary>
    public string name { get; }
    public override string ToString() => name;
}
