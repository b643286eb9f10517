using SaucerHop.Platform;

namespace SaucerHop.LevelSearch;

/// <summary>
/// One stretch of a route. The pilot holds the route's height (or its own) and hops right; a
/// trial of the stretch succeeds when the ship gets <see cref="margin"/> past <see cref="xEnd"/>
/// (or meets <see cref="goal"/>) without a crash, and the run is kept up to the frame it passed
/// <see cref="xEnd"/>.
/// </summary>
sealed record Section(float xEnd)
{
    /// <summary>Random offset of the held height, redrawn at every hop.</summary>
    public float jitter { get; init; } = 0.15f;
    /// <summary>Fewest frames between two hops (plus up to 5 at random).</summary>
    public int gapMin { get; init; } = 8;
    /// <summary>How far past the end the ship must get alive, so that a kept run is not doomed.</summary>
    public float margin { get; init; } = 2.5f;
    public int maxFrames { get; init; } = 1500;
    /// <summary>Fail the stretch if the ship passes its end without the golden ship.</summary>
    public bool golden { get; init; }
    /// <summary>Fail the stretch if no missile was knocked down in it.</summary>
    public bool knock { get; init; }
    /// <summary>Dive over [a, b] when a missile on the lane at this height will pass under the ship as the dive meets it.</summary>
    public (float a, float b, float lane)? dive { get; init; }
    /// <summary>Hover at <see cref="waitX"/> until this says go; then up to <see cref="goDelayMax"/> frames more. Made per trial
    /// with its random source and the stretch's first frame; it sees every frame from the level's start, so it may keep state.</summary>
    public Func<Random, int, Func<GameHost, bool>>? go { get; init; }
    public float waitX { get; init; } = float.NaN;
    public int goDelayMax { get; init; }
    /// <summary>Success test instead of reaching <see cref="xEnd"/> (the boss's hits, the goal).</summary>
    public Func<GameHost, bool>? goal { get; init; }
    /// <summary>Hover about a random x in this range (while held, or for the whole stretch without <see cref="go"/>) at a random height of <see cref="heights"/>.</summary>
    public (float lo, float hi)? hoverX { get; init; }
    public (float lo, float hi)? heights { get; init; }
}

/// <summary>A scene and its way through: heights by x (straight lines between the points) and its stretches.</summary>
sealed record Route(string scene, (float x, float y)[] path, Section[] sections)
{
    public float HeightAt(float x)
    {
        if (x <= path[0].x) return path[0].y;
        for (int i = 1; i < path.Length; i++)
            if (x <= path[i].x)
            {
                float t = (x - path[i - 1].x) / (path[i].x - path[i - 1].x);
                return path[i - 1].y + t * (path[i].y - path[i - 1].y);
            }
        return path[^1].y;
    }
}
