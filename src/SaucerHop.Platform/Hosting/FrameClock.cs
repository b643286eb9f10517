namespace SaucerHop.Platform;

/// <summary>
/// Turns real elapsed time into whole simulation frames of exactly 1/60 s. A fast display
/// gets 0 frames and draws the latest state again; a slow machine runs at most
/// <see cref="MaxFramesPerDraw"/> frames before drawing and drops the rest of its backlog,
/// so play slows down instead of skipping frames.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Unscaled length of one simulation frame in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60.0;
    /// <summary>Frames run at most between two draws.</summary>
    public const int MaxFramesPerDraw = 4;
    // Timers jitter by microseconds; a frame that is due within this is run now rather than next draw.
    const double Tolerance = 1e-6;

    double owed;

    /// <summary>Real seconds accumulated towards the next frame.</summary>
    public double backlog => owed;

    /// <summary>Adds real elapsed seconds and returns how many frames to run before the next draw.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (elapsedSeconds > 0 && !double.IsInfinity(elapsedSeconds)) owed += elapsedSeconds;
        else if (double.IsPositiveInfinity(elapsedSeconds)) owed = MaxFramesPerDraw * FrameSeconds;
        int frames = (int)((owed + Tolerance) / FrameSeconds);
        if (frames >= MaxFramesPerDraw)
        {
            owed = 0;
            return MaxFramesPerDraw;
        }
        owed = Math.Max(0, owed - frames * FrameSeconds);
        return frames;
    }

    /// <summary>Forgets the backlog (after a pause, a load or the window being dragged).</summary>
    public void Reset() => owed = 0;
}
