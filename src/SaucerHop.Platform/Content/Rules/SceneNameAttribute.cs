namespace SaucerHop.Platform;

/// <summary>A text field that names a scene to load: when not empty, a scene of that name must exist.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SceneNameAttribute : Attribute { }
