namespace SaucerHop.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(int frame, LogLevel level, string message);

/// <summary>
/// The engine log: information, warnings and errors, written to standard error and to a
/// log file in the data folder, and observable by tests and the simulate output. The file is
/// appended by the host's background writer, so a message costs the frame no disk access.
/// Writing it never fails the game: a log file that cannot be written is said once and tried
/// again until it works.
/// </summary>
public sealed class Log
{
    readonly List<LogEntry> kept = new();
    readonly HashSet<string> onceKeys = new();
    readonly GameHost? host;
    char[] line = new char[256];
    FileWriter.Appender? file;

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
        if (file != null) WriteFile(level, message);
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

    /// <summary>"yyyy-MM-dd HH:mm:ss [level] message" and a line end, built in a buffer the log keeps.</summary>
    void WriteFile(LogLevel level, string message)
    {
        var name = LevelName(level);
        int need = 19 + 2 + name.Length + 2 + message.Length + 1;
        if (line.Length < need) line = new char[Math.Max(need, line.Length * 2)];
        var span = line.AsSpan();
        DateTime.Now.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        " [".CopyTo(span[n..]); n += 2;
        name.CopyTo(span[n..]); n += name.Length;
        "] ".CopyTo(span[n..]); n += 2;
        message.CopyTo(span[n..]); n += message.Length;
        span[n++] = '\n';
        file!.Append(span[..n]);
    }

    internal void HookFailed(string hook, Component c, Exception e) =>
        Write(LogLevel.Error, $"{c}: {hook} hook failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Also append every message to a file (the data folder's log), through the host's writer.</summary>
    public void OpenFile(string path)
    {
        if (host == null) return;
        SetAsideIfLarge(path);
        file = host.writer.AppendTo(path,
            failed: reason => Write(LogLevel.Warning, $"cannot write the log file {path}: {reason}; the log goes on without it and tries again"),
            recovered: p => Write(LogLevel.Info, $"writing the log file {p} again"));
    }

    /// <summary>A log file past this size is set aside as <c>.1</c> (replacing the older one) when a run starts.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Keeps the log from growing across runs without end: at most the current file and one older one.</summary>
    static void SetAsideIfLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Writes the last lines and closes the file (once the writer has stopped).</summary>
    internal void Close()
    {
        file?.Close();
        file = null;
    }

    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}
