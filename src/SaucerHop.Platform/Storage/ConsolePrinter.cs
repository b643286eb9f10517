using System.Diagnostics;

namespace SaucerHop.Platform;

/// <summary>
/// Prints standard error's text on a thread of its own. Standard error can block for good (a pipe
/// nobody reads, a paused terminal); printed from the file writer's thread it would stop every
/// save behind it. Here only this thread waits: text waits in order up to <see cref="MaxWaiting"/>
/// characters (more is dropped while it is stuck), and a flush waits for it only a short while,
/// and not again while it is still stuck.
/// </summary>
internal sealed class ConsolePrinter
{
    /// <summary>Characters kept for a standard error that does not take them.</summary>
    public const int MaxWaiting = 1 << 20;
    /// <summary>How long a flush waits at most for standard error to take what waits.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(1);

    readonly Func<TextWriter> output;
    readonly object gate = new();
    char[] waiting = new char[1024];
    int waitingLength;
    char[] printing = new char[1024];
    bool busy;
    bool stuck;
    Thread? thread;

    public ConsolePrinter(Func<TextWriter> output) { this.output = output; }

    /// <summary>Copies the text for printing and returns at once.</summary>
    public void Print(char[] text, int length)
    {
        if (length <= 0) return;
        lock (gate)
        {
            if (waitingLength + length > MaxWaiting) return;
            if (waitingLength + length > waiting.Length)
                Array.Resize(ref waiting, Math.Max(waiting.Length * 2, waitingLength + length));
            text.AsSpan(0, length).CopyTo(waiting.AsSpan(waitingLength));
            waitingLength += length;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "standard error" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until everything handed over has been printed; false when standard error did not
    /// take it within <see cref="DrainTimeout"/>, or is still stuck since an earlier wait.
    /// </summary>
    public bool Drain()
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(DrainTimeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (waitingLength > 0 || busy)
            {
                var left = deadline - Stopwatch.GetTimestamp();
                if (stuck || left <= 0) { stuck = true; return false; }
                Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    void Run()
    {
        while (true)
        {
            int n;
            lock (gate)
            {
                while (waitingLength == 0) Monitor.Wait(gate);
                (waiting, printing) = (printing, waiting);
                n = waitingLength;
                waitingLength = 0;
                busy = true;
            }
            // Standard error that cannot be written (closed, a broken pipe) is let go: the game goes on.
            try
            {
                var err = output();
                err.Write(printing, 0, n);
                err.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            lock (gate)
            {
                busy = false;
                stuck = false;
                Monitor.PulseAll(gate);
            }
        }
    }
}
