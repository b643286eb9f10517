using System.Diagnostics;

namespace SaucerHop.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(int frame, LogLevel level, string message);

/// <summary>
/// The engine log: information, warnings and errors, written to standard error and to a
/// log file in the data folder, and observable by tests and the simulate output. Writing it
/// never fails the game: a log file that cannot be written is closed, said once, and opened
/// again (at most once a second) until it works.
/// </summary>
public sealed class Log
{
    /// <summary>How long after a failure the log file is tried again.</summary>
    static readonly TimeSpan ReopenDelay = TimeSpan.FromSeconds(1);

    readonly List<LogEntry> kept = new();
    readonly HashSet<string> onceKeys = new();
    readonly GameHost? host;
    readonly char[] stamp = new char[32];
    string? filePath;
    TextWriter? file;
    long reopenAt;
    bool fileFailed;

    internal Log(GameHost? host) { this.host = host; }

    /// <summary>Echo messages to standard error (off under simulate, which prints them as JSON).</summary>
    public bool toStandardError { get; set; } = true;
    /// <summary>Every message so far, for tests.</summary>
    public IReadOnlyList<LogEntry> Entries => kept;
    /// <summary>Called for each message as it happens.</summary>
    public event Action<LogEntry>? Message;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a message only the first time its key is seen.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        if (onceKeys.Add(key)) Write(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        // Host frames, paused ones included; 0 while the host itself is being built.
        var e = new LogEntry(host?.stepCount ?? 0, level, message);
        kept.Add(e);
        if (toStandardError) WriteStandardError(level, message);
        WriteFile(level, message);
        Message?.Invoke(e);
    }

    static void WriteStandardError(LogLevel level, string message)
    {
        try
        {
            var err = Console.Error;
            err.Write('[');
            err.Write(LevelName(level));
            err.Write("] ");
            err.WriteLine(message);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }

    void WriteFile(LogLevel level, string message)
    {
        if (file == null && (filePath == null || Stopwatch.GetTimestamp() < reopenAt || !TryOpen())) return;
        try
        {
            DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            file!.Write(stamp, 0, n);
            file.Write(" [");
            file.Write(LevelName(level));
            file.Write("] ");
            file.WriteLine(message);
            file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            FileFailed(ex);
        }
    }

    internal void HookFailed(string hook, Component c, Exception e) =>
        Write(LogLevel.Error, $"{c}: {hook} hook failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Also append every message to a file (the data folder's log). A file that cannot be opened is said once and tried again later.</summary>
    public void OpenFile(string path)
    {
        Close();
        filePath = path;
        fileFailed = false;
        TryOpen();
    }

    bool TryOpen()
    {
        try
        {
            var path = filePath!;
            if (RegularFile.Kind(path) is PathKind.Directory or PathKind.Other)
                throw new IOException($"{path} is not a regular file");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            if (fileFailed)
            {
                fileFailed = false;
                Write(LogLevel.Info, $"writing the log file {path} again");
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FileFailed(ex);
            return false;
        }
    }

    void FileFailed(Exception ex)
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        reopenAt = Stopwatch.GetTimestamp() + (long)(ReopenDelay.TotalSeconds * Stopwatch.Frequency);
        if (fileFailed) return;
        fileFailed = true;
        Write(LogLevel.Warning, $"cannot write the log file {filePath}: {ex.Message}; the log goes on without it and tries again");
    }

    internal void Close()
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        filePath = null;
    }

    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}
