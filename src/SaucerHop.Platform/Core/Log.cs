namespace SaucerHop.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(int frame, LogLevel level, string message);

/// <summary>A message on its way to the log file: when it was logged (UTC ticks), its level and text.</summary>
public readonly record struct LogLine(long utcTicks, LogLevel level, string message);

/// <summary>
/// The engine log: information, warnings and errors, written to standard error and to a
/// log file in the data folder, and observable by tests and the simulate output. Both are
/// formatted and written by the host's background writer, in the order of the messages, so a
/// message costs the frame no system call and no formatting; the host's flushes (scene loads,
/// exit, an unhandled exception) wait for them.
/// Writing it never fails the game: a log file that cannot be written is said once and tried
/// again until it works.
/// </summary>
public sealed class Log
{
    /// <summary>Room for a long session's messages from the start, so that keeping one never copies the list inside a frame.</summary>
    const int KeptAtFirst = 1024;
    readonly List<LogEntry> kept = new(KeptAtFirst);
    readonly HashSet<string> onceKeys = new();
    readonly GameHost? host;
    FileWriter.Appender? file, console;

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
        if (toStandardError || file != null)
        {
            var line = new LogLine(DateTime.UtcNow.Ticks, level, message);
            if (toStandardError && (console == null || !console.Append(line))) WriteStandardError(level, message);
            file?.Append(line);
        }
        Message?.Invoke(e);
    }

    /// <summary>Prints a line here and now: before the host's writer runs, or once it has stopped.</summary>
    static void WriteStandardError(LogLevel level, string message)
    {
        try { Console.Error.Write("[" + LevelName(level) + "] " + message + "\n"); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }

    /// <summary>Standard error's form of a line, "[level] message" and a line end, built in <paramref name="buffer"/> (grown when too small); returns its length.</summary>
    public static int FormatConsoleLine(in LogLine l, ref char[] buffer)
    {
        var name = LevelName(l.level);
        int need = 1 + name.Length + 2 + l.message.Length + 1;
        if (buffer.Length < need) buffer = new char[Math.Max(need, buffer.Length * 2)];
        var span = buffer.AsSpan();
        int n = 0;
        span[n++] = '[';
        name.CopyTo(span[n..]); n += name.Length;
        "] ".CopyTo(span[n..]); n += 2;
        l.message.CopyTo(span[n..]); n += l.message.Length;
        span[n++] = '\n';
        return n;
    }

    /// <summary>
    /// The file's form of a line, "yyyy-MM-dd HH:mm:ss [level] message" in local time and a line
    /// end, built in <paramref name="buffer"/> (grown when too small); returns its length.
    /// </summary>
    public static int FormatFileLine(in LogLine l, ref char[] buffer)
    {
        var name = LevelName(l.level);
        int need = 19 + 2 + name.Length + 2 + l.message.Length + 1;
        if (buffer.Length < need) buffer = new char[Math.Max(need, buffer.Length * 2)];
        var span = buffer.AsSpan();
        new DateTime(l.utcTicks, DateTimeKind.Utc).ToLocalTime()
            .TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        " [".CopyTo(span[n..]); n += 2;
        name.CopyTo(span[n..]); n += name.Length;
        "] ".CopyTo(span[n..]); n += 2;
        l.message.CopyTo(span[n..]); n += l.message.Length;
        span[n++] = '\n';
        return n;
    }

    internal void HookFailed(string hook, Component c, Exception e) =>
        Write(LogLevel.Error, $"{c}: {hook} hook failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Prints standard error's lines through the host's writer from now on (in order, off the game thread).</summary>
    internal void PrintThrough(FileWriter writer) => console = writer.StandardError();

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
        console?.Close();
        console = null;
        file?.Close();
        file = null;
    }

    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}
