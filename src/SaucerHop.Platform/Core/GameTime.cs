namespace SaucerHop.Platform;

/// <summary>Frame time, scaled time since start and the global time scale of one host.</summary>
public sealed class GameTime
{
    /// <summary>Length of one simulation frame in unscaled seconds.</summary>
    public const float DefaultFrame = 1f / 60f;
    /// <summary>Physics advances in fixed steps of this many scaled seconds.</summary>
    public const float FixedStep = 1f / 60f;
    /// <summary>
    /// The longest frame in scaled seconds: a longer frame length or a huge time scale is cut
    /// to it, so one frame never runs more than 60 physics steps and nothing can stall the loop.
    /// </summary>
    public const float MaxDeltaTime = 1f;

    internal double scaledTime;
    internal double realTime;
    float scale = 1f;

    /// <summary>Unscaled seconds per frame (1/60 in play; <c>--dt</c> under simulate).</summary>
    public float frameLength { get; internal set; } = DefaultFrame;
    /// <summary>Scaled seconds of the current frame: 0 while the time scale is 0.</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime => frameLength;
    /// <summary>Scaled seconds since the game started.</summary>
    public float time => (float)scaledTime;
    public double timeAsDouble => scaledTime;
    public float unscaledTime => (float)realTime;
    public float fixedDeltaTime => FixedStep;
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>The global time scale: frame time and waits stand still at 0.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The clock as it stands, to go back to when a frame turns out not to run (the game paused in it).</summary>
    internal readonly record struct State(int frameCount, float deltaTime, double scaledTime, double realTime);

    internal State Save() => new(frameCount, deltaTime, scaledTime, realTime);

    internal void Restore(State s)
    {
        frameCount = s.frameCount;
        deltaTime = s.deltaTime;
        scaledTime = s.scaledTime;
        realTime = s.realTime;
    }

    internal void BeginFrame()
    {
        frameCount++;
        deltaTime = Math.Min(frameLength * scale, MaxDeltaTime);
        scaledTime += deltaTime;
        realTime += frameLength;
    }
}
