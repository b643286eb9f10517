namespace SaucerHop.Platform;

/// <summary>One clip of a controller: tracks over properties, events, a length and what happens at its end.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float length, AnimationEnd end, string? next, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        this.name = name; this.length = length; this.end = end; this.next = next;
        trackArray = tracks; eventArray = events;
    }

    internal readonly AnimationTrack[] trackArray;
    internal readonly AnimationEvent[] eventArray;

    public string name { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    public AnimationEnd end { get; }
    /// <summary>The state that follows when <see cref="end"/> is <see cref="AnimationEnd.Next"/>.</summary>
    public string? next { get; }
    public IReadOnlyList<AnimationTrack> tracks => trackArray;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> events => eventArray;

    public override string ToString() => name;
}
