namespace SaucerHop.Platform.Tests.Window;

/// <summary>Raylib keeps one window per process: window tests run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
