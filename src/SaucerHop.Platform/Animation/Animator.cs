namespace SaucerHop.Platform;

/// <summary>Plays the states of an animation controller by name on its object and children.</summary>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Multiplies the playback speed.</summary>
    public float speed = 1f;

    /// <summary>The state playing now, or null.</summary>
    public string? currentState { get; private set; }

    /// <summary>Starts a state from its beginning. An unknown state logs a warning once and plays nothing.</summary>
    public void Play(string state) { currentState = state; OnPlay(state); }

    partial void OnPlay(string state);
}
