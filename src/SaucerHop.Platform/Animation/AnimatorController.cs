namespace SaucerHop.Platform;

/// <summary>A set of named animation states loaded from an animation file. Immutable once loaded.</summary>
public sealed class AnimatorController
{
    static readonly Dictionary<string, AnimationState> none = new();
    readonly Dictionary<string, AnimationState> states;

    public AnimatorController(string name) : this(name, none, null) { }

    internal AnimatorController(string name, Dictionary<string, AnimationState> states, string? defaultState)
    {
        this.name = name;
        this.states = states;
        this.defaultState = defaultState;
    }

    /// <summary>Content name.</summary>
    public string name { get; }
    /// <summary>The state an animator starts with when it first becomes active, or null.</summary>
    public string? defaultState { get; }
    public IReadOnlyCollection<string> StateNames => states.Keys;
    public bool HasState(string state) => states.ContainsKey(state);
    public AnimationState? GetState(string state) => states.TryGetValue(state, out var s) ? s : null;
    internal Dictionary<string, AnimationState>.ValueCollection States => states.Values;

    public override string ToString() => name;
}
