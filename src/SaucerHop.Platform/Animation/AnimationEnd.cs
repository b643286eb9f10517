namespace SaucerHop.Platform;

/// <summary>What a state does when its time reaches its length.</summary>
public enum AnimationEnd
{
    /// <summary>Starts over; its events fire again.</summary>
    Loop,
    /// <summary>Stays on the last frame.</summary>
    Hold,
    /// <summary>Moves on to the state named by <see cref="AnimationState.next"/>.</summary>
    Next,
}
