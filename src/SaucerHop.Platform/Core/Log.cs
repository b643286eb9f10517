namespace SaucerHop.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(int frame, LogLevel level, string message);

/// <summary>
/// The engine log: information, warnings and errors, written to standard error and to a
/// log file in the data folder, and observable by tests and the simulate output.
/// </summary>
public sealed class Log
{
    readonly List<LogEntry> kept = new();
    readonly HashSet<string> onceKeys = new();
    readonly GameHost? host;
    TextWriter? file;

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
        var e = new LogEntry(host?.stepCount ?? 0, level, message);
        kept.Add(e);
        if (toStandardError)
            Console.Error.WriteLine($"[{LevelName(level)}] {message}");
        if (file != null)
        {
            try { file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{LevelName(level)}] {message}"); file.Flush(); }
            catch (IOException) { file = null; }
        }
        Message?.Invoke(e);
    }

    internal void HookFailed(string hook, Component c, Exception e) =>
        Write(LogLevel.Error, $"{c}: {hook} hook failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Also append every message to a file (the data folder's log).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"cannot open log file {path}: {ex.Message}");
        }
    }

    internal void Close() { file?.Dispose(); file = null; }

    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}
