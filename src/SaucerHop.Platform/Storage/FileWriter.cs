using System.Buffers;
using System.Diagnostics;

namespace SaucerHop.Platform;

/// <summary>
/// Writes files off the game thread: whole files, and the log's appended lines. The game copies
/// what a file is to hold into a <see cref="Snapshot"/> (one handed back by the last write or taken
/// from <see cref="Target.Spare{T}"/>, so steady play allocates nothing) and hands it over
/// (<see cref="Target.Write{T}(T, bool)"/>, a compare-and-swap without a lock);
/// one background thread turns it into bytes and writes it atomically (temporary file, flush,
/// fsync, rename). A hand-over costs the game no system call: the writer looks for work every
/// <see cref="WakeInterval"/> and needs waking only after <see cref="IdleBeforeSleep"/> without any.
/// The newest snapshot of a file wins and a file's snapshots are written in order. A write that
/// fails keeps its snapshot and is tried again when the disk allows; the failure is logged once
/// on the game thread, and so is the recovery. Scene loads and a clean exit wait in
/// <see cref="Flush"/>.
/// </summary>
public sealed class FileWriter : IDisposable
{
    /// <summary>How long a failing file waits before the next try, unless a new snapshot or a flush comes first.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);
    /// <summary>How long a flush waits at most for a disk that does not answer.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);
    /// <summary>How often the writer looks for handed-over work while the game keeps it busy: at most this late on disk.</summary>
    public static readonly TimeSpan WakeInterval = TimeSpan.FromMilliseconds(25);
    /// <summary>After this long without work the writer sleeps until the next hand-over wakes it.</summary>
    public static readonly TimeSpan IdleBeforeSleep = TimeSpan.FromSeconds(30);

    readonly object gate = new();
    readonly Dictionary<string, Target> targets = new(StringComparer.Ordinal);
    readonly List<Target> order = new();
    readonly List<Appender> appenders = new();
    readonly List<IReported> changed = new();
    readonly Log log;
    readonly string writerId = Guid.NewGuid().ToString("N")[..8];
    Thread? thread;
    bool stopping;
    /// <summary>The writer waits without a timeout: the next hand-over must wake it.</summary>
    volatile bool sleeping;
    /// <summary>The writer thread has been started (read without the lock by the thread that starts it).</summary>
    bool started => thread != null;
    /// <summary>The writer has been told to stop (read without the lock by the thread that disposes it).</summary>
    bool stopped => Volatile.Read(ref stopping);

    /// <summary>A counter alone on its cache line, so that the thread moving it never slows the one moving the other.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
    struct Padded
    {
        [System.Runtime.InteropServices.FieldOffset(64)] public long value;
    }
    int changedCount;
    /// <summary>The writer thread's buffer for a snapshot's bytes.</summary>
    readonly ArrayBufferWriter<byte> bytes = new(4096);
    /// <summary>Why the data folder could not be written at start, or null.</summary>
    readonly string? folderProblem;

    internal FileWriter(string folder, Log log)
    {
        this.log = log;
        this.folder = folder;
        folderProblem = PrepareFolder(folder);
    }

    /// <summary>The data folder this writer cleaned and probed at start.</summary>
    public string folder { get; }

    /// <summary>
    /// The target for one file, made once per path; every writer of that file shares it, so its
    /// snapshots stay in order. <paramref name="failedMessage"/> is logged (error) once when writes
    /// start failing, followed by the reason in parentheses; <paramref name="recoveredMessage"/>
    /// (information) when they work again.
    /// </summary>
    public Target For(string path, string failedMessage, string? recoveredMessage = null)
    {
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (!targets.TryGetValue(full, out var t))
            {
                t = new Target(this, full, failedMessage, recoveredMessage);
                if (folderProblem != null && Path.GetDirectoryName(full) == Path.GetFullPath(folder)) t.failure = folderProblem;
                targets.Add(full, t);
                order.Add(t);
            }
            return t;
        }
    }

    /// <summary>Logs, on the game thread, the failures and recoveries the writer has seen since the last call.</summary>
    public void Poll()
    {
        if (Volatile.Read(ref changedCount) == 0) return;
        lock (gate)
        {
            foreach (var t in changed) t.Report();
            changed.Clear();
            changedCount = 0;
        }
    }

    /// <summary>
    /// Waits until every snapshot handed over so far is on disk, or its file has failed once more
    /// since this call (a failing disk is tried at once, not waited out). Returns false when some
    /// file still holds unwritten changes.
    /// </summary>
    public bool Flush()
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(FlushTimeout.TotalSeconds * Stopwatch.Frequency);
        bool allWritten = true;
        lock (gate)
        {
            foreach (var t in order)
            {
                t.flushMark = t.attempts;
                t.retryNow = true;
            }
            Monitor.PulseAll(gate);
            foreach (var t in order)
            {
                while (t.busy && !(t.failure != null && t.attempts > t.flushMark && !t.writing))
                    if (!WaitForWriter(deadline)) break;
                if (t.busy) allWritten = false;
            }
            // Log lines are waited for only while their file works: a failing log never holds the game up.
            foreach (var a in appenders)
                while (a.busy && a.failure == null)
                    if (!WaitForWriter(deadline)) break;
        }
        if (console != null) printer.Drain();
        Poll();
        return allWritten;
    }

    /// <summary>Waits (under the lock) for the writer thread's next change; false once <paramref name="deadline"/> has passed or no writer runs.</summary>
    bool WaitForWriter(long deadline)
    {
        var left = deadline - Stopwatch.GetTimestamp();
        if (left <= 0 || !WriterRuns) return false;
        Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
        return true;
    }

    /// <summary>True on the writer's own thread (which must never wait for itself).</summary>
    internal bool onWriterThread => Thread.CurrentThread == thread;

    /// <summary>Whether a writer thread runs that can still take pending work (not before the first write, nor after disposal).</summary>
    bool WriterRuns => thread != null && !(stopping && !thread.IsAlive);

    /// <summary>Files whose latest snapshot could not be written, with the reason.</summary>
    public IReadOnlyList<(string path, string reason)> Unwritten()
    {
        var list = new List<(string, string)>();
        lock (gate)
            foreach (var t in order)
                if (t.busy) list.Add((t.path, t.failure ?? "the disk did not answer"));
        return list;
    }

    /// <summary>Writes what is pending (see <see cref="Flush"/>) and stops the thread.</summary>
    public void Dispose()
    {
        Flush();
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join(TimeSpan.FromSeconds(1));
    }

    // ---- the game thread's side of a target ----

    /// <summary>Something whose failures and recoveries are logged on the game thread.</summary>
    interface IReported
    {
        /// <summary>Logs a change of the failure state once; called under the writer's lock.</summary>
        void Report();
    }

    /// <summary>
    /// What a file is to hold, copied on the game thread (cheaply: values, not text) and turned
    /// into the file's bytes on the writer thread. Once handed over, a snapshot belongs to the
    /// writer until a later write or <see cref="Target.Spare{T}"/> gives it back to be filled again.
    /// </summary>
    public abstract class Snapshot
    {
        /// <summary>The file now on disk becomes its backup first; set with the hand-over.</summary>
        internal bool keepBackup;

        /// <summary>Writes the file's whole contents. Runs on the writer thread, never while the game fills this snapshot.</summary>
        public abstract void WriteTo(IBufferWriter<byte> bytes);
    }

    /// <summary>A snapshot that is the file's bytes already.</summary>
    sealed class BytesSnapshot : Snapshot
    {
        byte[] data = new byte[4096];
        int length;

        public void Set(ReadOnlySpan<byte> from)
        {
            if (data.Length < from.Length) data = new byte[Math.Max(from.Length, data.Length * 2)];
            from.CopyTo(data);
            length = from.Length;
        }

        public override void WriteTo(IBufferWriter<byte> bytes) => bytes.Write(data.AsSpan(0, length));
    }

    /// <summary>One file written by the writer.</summary>
    public sealed class Target : IReported
    {
        readonly FileWriter owner;
        internal readonly string backupPath, tempPath, backupTempPath;
        readonly string failedMessage;
        readonly string? recoveredMessage;

        /// <summary>The newest snapshot not yet taken by the writer: the game puts it in, the writer takes it, both without waiting.</summary>
        internal Snapshot? pending;
        /// <summary>A snapshot the writer is done with, for the game's next write.</summary>
        Snapshot? returned;
        /// <summary>Try the file at once, although it failed a moment ago: a new snapshot or a flush came.</summary>
        internal volatile bool retryNow;

        // Guarded by owner.gate.
        /// <summary>Snapshots neither pending nor being written nor returned, to be filled again.</summary>
        internal readonly List<Snapshot> spares = new(8);
        internal bool writing;
        internal long attempts, flushMark, nextTry;
        internal string? failure, backupFailure;

        // Game thread only: what has been logged.
        bool failureLogged, backupFailureLogged;

        internal Target(FileWriter owner, string path, string failedMessage, string? recoveredMessage)
        {
            this.owner = owner;
            this.path = path;
            this.failedMessage = failedMessage;
            this.recoveredMessage = recoveredMessage;
            backupPath = path + ".bak";
            tempPath = AtomicFile.TempPath(path, owner.writerId);
            backupTempPath = AtomicFile.TempPath(path, owner.writerId, backup: true);
        }

        /// <summary>The full path of the file.</summary>
        public string path { get; }

        /// <summary>True while the game knows this file's writes are failing (its failure has been logged).</summary>
        public bool failing => failureLogged;

        internal bool busy => Volatile.Read(ref pending) != null || writing;

        /// <summary>A snapshot of this file to fill: one the writer is done with, or a new one while there is none.</summary>
        public T Spare<T>() where T : Snapshot, new()
        {
            // Mostly the writer has given the last one back by now: taken without the lock, whose
            // cache line the writer takes every tick.
            if (Volatile.Read(ref returned) is T && Interlocked.Exchange(ref returned, null) is { } done)
            {
                if (done is T mine) return mine;
                lock (owner.gate) spares.Add(done);
            }
            lock (owner.gate)
            {
                if (Interlocked.Exchange(ref returned, null) is { } back) spares.Add(back);
                for (int i = spares.Count - 1; i >= 0; i--)
                {
                    if (spares[i] is not T spare) continue;
                    spares.RemoveAt(i);
                    return spare;
                }
            }
            return new T();
        }

        /// <summary>
        /// Makes snapshots of a kind ready until this many are kept, so that a write while the
        /// writer still holds the last ones finds a spare instead of making one.
        /// </summary>
        public void Reserve<T>(int count) where T : Snapshot, new()
        {
            lock (owner.gate)
            {
                int kept = 0;
                foreach (var s in spares) if (s is T) kept++;
                for (; kept < count; kept++) spares.Add(new T());
            }
        }

        /// <summary>
        /// Hands over the file's new contents, filled in <paramref name="snapshot"/>, which the
        /// game leaves alone from now on; with <paramref name="keepBackup"/> the file now on disk
        /// becomes "name.bak" first. Returns at once, with a snapshot of the same kind that the
        /// writer is done with, to fill for the next write (null while there is none). A known
        /// failure is logged here, once.
        /// </summary>
        public T? Write<T>(T snapshot, bool keepBackup = false) where T : Snapshot
        {
            // Without the lock (the writer takes it every tick, and its cache line with it): the
            // snapshot goes in with one compare-and-swap, a full fence.
            retryNow = true;
            Snapshot? replaced;
            do
            {
                replaced = Volatile.Read(ref pending);
                // A snapshot that replaces an unwritten one keeps a backup only if both would:
                // the older one may have known that the file on disk is not worth keeping.
                snapshot.keepBackup = replaced != null ? replaced.keepBackup && keepBackup : keepBackup;
            } while (Interlocked.CompareExchange(ref pending, snapshot, replaced) != replaced);
            if (!owner.started || owner.sleeping) lock (owner.gate) owner.WakeWriter();
            Report();
            // The replaced snapshot was never taken: it is free again.
            var free = ReferenceEquals(replaced, snapshot) ? null : replaced;
            if (free is T unwritten) return unwritten;
            var back = Interlocked.Exchange(ref returned, null);
            T? spare = back as T;
            if (free != null || back != null && spare == null)
                lock (owner.gate)
                {
                    if (free != null) spares.Add(free);
                    if (back != null && spare == null) spares.Add(back);
                }
            return spare;
        }

        /// <summary>Gives a snapshot the writer is done with back for the game's next write; under the lock.</summary>
        internal void GiveBack(Snapshot done)
        {
            if (Interlocked.CompareExchange(ref returned, done, null) != null) spares.Add(done);
        }

        /// <summary>Hands over a copy of the file's new bytes (see <see cref="Write{T}(T, bool)"/>).</summary>
        public void Write(ReadOnlySpan<byte> bytes, bool keepBackup = false)
        {
            var snapshot = Spare<BytesSnapshot>();
            snapshot.Set(bytes);
            if (Write(snapshot, keepBackup) is { } spare)
                lock (owner.gate) spares.Add(spare);
        }

        /// <summary>The newest contents not yet on disk (a failing disk), for readers that must see them.</summary>
        public byte[]? Unwritten()
        {
            lock (owner.gate)
            {
                // The writer takes it only under the lock: it stays whole while this reads it.
                var newest = Volatile.Read(ref pending);
                if (newest == null) return null;
                var bytes = new ArrayBufferWriter<byte>();
                try { newest.WriteTo(bytes); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
                return bytes.WrittenSpan.ToArray();
            }
        }

        public void Report()
        {
            if (failure != null && !failureLogged)
            {
                failureLogged = true;
                owner.log.Error($"{failedMessage} ({failure})");
            }
            else if (failure == null && failureLogged)
            {
                failureLogged = false;
                if (recoveredMessage != null) owner.log.Info(recoveredMessage);
            }
            if (backupFailure != null && !backupFailureLogged)
            {
                backupFailureLogged = true;
                // "Still written" only while the record itself is: on a disk that refuses both, the error above says it all.
                var after = failure == null ? "; the file itself is still written" : "";
                owner.log.Warning($"cannot keep the previous {Path.GetFileName(path)} as {backupPath} ({backupFailure}){after}");
            }
            else if (backupFailure == null) backupFailureLogged = false;
        }
    }

    /// <summary>
    /// The appender for a log file, made once per path: lines handed over on the game thread are
    /// formatted and appended by the writer thread. While the file cannot be written, lines wait
    /// (up to <see cref="Appender.MaxPending"/> bytes, newer ones are dropped) and the file is tried
    /// again every <see cref="RetryDelay"/>; the failure and the recovery are logged once each.
    /// </summary>
    public Appender AppendTo(string path, Action<string> failed, Action<string> recovered)
    {
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            foreach (var a in appenders) if (a.path == full) return a;
            var made = new Appender(this, full, failed, recovered);
            appenders.Add(made);
            return made;
        }
    }

    /// <summary>
    /// Standard error as a place for the log's lines ("[level] message"), printed by the writer
    /// thread in their order, so that a message costs the game no system call. Made once.
    /// </summary>
    public Appender StandardError()
    {
        lock (gate)
        {
            if (console == null)
            {
                console = new Appender(this, "standard error", _ => { }, _ => { }, toConsole: true);
                appenders.Add(console);
            }
            return console;
        }
    }

    Appender? console;
    /// <summary>Prints standard error's text; replaced by tests before the first line.</summary>
    internal ConsolePrinter printer = new(() => Console.Error);

    /// <summary>A file that lines are appended to (the log), or standard error.</summary>
    public sealed class Appender : IReported
    {
        /// <summary>Lines waiting for a disk that refuses them are kept up to this many bytes.</summary>
        public const int MaxPending = 1 << 20;
        /// <summary>Lines handed over faster than the writer takes them (a disk that hangs) are kept up to this many.</summary>
        public const int MaxQueued = 1 << 16;
        /// <summary>Lines the game hands over without a lock; more than this between two of the writer's looks wait in a list under the lock.</summary>
        const int RingSize = 1024;

        internal readonly FileWriter owner;
        readonly Action<string> failed, recovered;
        /// <summary>Prints to standard error (as "[level] message") instead of appending to a file.</summary>
        internal readonly bool toConsole;

        // The game thread fills the ring and moves its tail; the writer takes lines and moves its head.
        readonly LogLine[] ring = new LogLine[RingSize];
        Padded tail, head;
        /// <summary>Game thread only: the head as last read, so that a ring with room is not read from the writer's cache line.</summary>
        long seenHead;
        /// <summary>Set by the game (under the lock) when the ring was full, cleared by the writer once it took the list: lines go to the list meanwhile.</summary>
        volatile bool overflowing;

        // Guarded by owner.gate.
        internal List<LogLine> overflow = new();
        internal bool writing;
        internal long attempts, nextTry;
        internal string? failure;

        // The writer thread's while writing (or the last drain's, once the thread has stopped).
        List<LogLine> takenOverflow = new();
        long takeUpTo;
        internal byte[] pending = new byte[4096];
        internal int pendingLength;
        char[] line = new char[256];
        /// <summary>Standard error's lines, as text: printed through <see cref="Console.Error"/>, whatever it is now.</summary>
        internal char[] text = new char[1024];
        internal int textLength;
        /// <summary>Open on the writer thread only (or at the last drain, once the thread has stopped).</summary>
        internal FileStream? stream;

        // Game thread only.
        bool failureLogged;

        internal Appender(FileWriter owner, string path, Action<string> failed, Action<string> recovered, bool toConsole = false)
        {
            this.owner = owner;
            this.path = path;
            this.failed = failed;
            this.recovered = recovered;
            this.toConsole = toConsole;
        }

        public string path { get; }

        internal bool busy => hasLines || pendingLength > 0 || textLength > 0 || writing;

        /// <summary>Lines handed over and not yet taken by the writer; under the lock.</summary>
        internal bool hasLines => Volatile.Read(ref tail.value) != Volatile.Read(ref head.value) || overflow.Count > 0;

        /// <summary>
        /// Hands over a line (from the game thread only: the ring has one writer); the writer formats it (<see cref="Log.FormatFileLine"/>, or
        /// <see cref="Log.FormatConsoleLine"/>) and appends or prints it. Returns at once; false
        /// when standard error's writer has stopped, so the caller prints the line itself.
        /// </summary>
        public bool Append(in LogLine l)
        {
            if (toConsole && owner.stopped) return false;
            if (!overflowing)
            {
                long t = tail.value;
                if (t - seenHead < RingSize || t - (seenHead = Volatile.Read(ref head.value)) < RingSize)
                {
                    ring[t & (RingSize - 1)] = l;
                    // A full fence: the line is visible before the writer's sleep is read (it checks the other way round).
                    Interlocked.Exchange(ref tail.value, t + 1);
                    if (!owner.started || owner.sleeping) lock (owner.gate) owner.WakeWriter();
                    return true;
                }
            }
            lock (owner.gate)
            {
                overflowing = true;
                if (overflow.Count < MaxQueued) overflow.Add(l);
                owner.WakeWriter();
            }
            return true;
        }

        /// <summary>
        /// Marks what the writer takes next: the ring up to its tail now, then the lines that
        /// waited in the list (all handed over after those); under the lock.
        /// </summary>
        internal void MarkTaken()
        {
            takeUpTo = Volatile.Read(ref tail.value);
            (overflow, takenOverflow) = (takenOverflow, overflow);
            overflowing = false;
        }

        /// <summary>Formats the lines marked taken into the bytes waiting for the file (or standard error's text), dropping what passes <see cref="MaxPending"/>.</summary>
        internal void FormatTaken()
        {
            long h = head.value;
            for (; h < takeUpTo; h++) Format(ring[h & (RingSize - 1)]);
            Volatile.Write(ref head.value, h);
            foreach (var l in takenOverflow) Format(l);
            takenOverflow.Clear();
        }

        void Format(in LogLine l)
        {
            if (toConsole)
            {
                int c = Log.FormatConsoleLine(l, ref line);
                if (textLength + c > text.Length) Array.Resize(ref text, Math.Max(text.Length * 2, textLength + c));
                line.AsSpan(0, c).CopyTo(text.AsSpan(textLength));
                textLength += c;
                return;
            }
            int n = Log.FormatFileLine(l, ref line);
            int need = System.Text.Encoding.UTF8.GetMaxByteCount(n);
            if (pendingLength + need > pending.Length)
            {
                if (pendingLength + need > MaxPending) return;
                Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingLength + need));
            }
            pendingLength += System.Text.Encoding.UTF8.GetBytes(line.AsSpan(0, n), pending.AsSpan(pendingLength));
        }

        public void Report()
        {
            if (failure != null && !failureLogged)
            {
                failureLogged = true;
                failed(failure);
            }
            else if (failure == null && failureLogged)
            {
                failureLogged = false;
                recovered(path);
            }
        }

        /// <summary>Writes what is left and closes the file; for the end, once the writer has stopped.</summary>
        public void Close()
        {
            lock (owner.gate)
            {
                if (writing) return;
                MarkTaken();
                FormatTaken();
                if (pendingLength > 0 || textLength > 0) AppendOnce(this);
                try { stream?.Dispose(); } catch (IOException) { }
                stream = null;
            }
        }
    }

    // ---- the writer thread ----

    /// <summary>Starts the writer at the first hand-over, and wakes it when it sleeps; under the lock.</summary>
    void WakeWriter()
    {
        if (thread == null && !stopping)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "SaucerHop file writer" };
            thread.Start();
        }
        if (sleeping) Monitor.PulseAll(gate);
    }

    void Run()
    {
        long lastWork = Stopwatch.GetTimestamp();
        long tick = (long)(WakeInterval.TotalSeconds * Stopwatch.Frequency), idle = (long)(IdleBeforeSleep.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            Target t;
            Snapshot snapshot;
            bool backup;
            lock (gate)
            {
                Target? next;
                Appender? lines = null;
                while ((next = NextDue(out var wait)) == null && (lines = NextLines(ref wait)) == null)
                {
                    if (stopping) return;
                    // Hand-overs do not signal: the writer looks again after a tick, or sleeps once idle long enough.
                    if (wait == long.MaxValue && Stopwatch.GetTimestamp() - lastWork >= idle)
                    {
                        sleeping = true;
                        // Snapshots and log lines come without the lock: look once more after saying so
                        // (see Target.Write and Appender.Append).
                        Interlocked.MemoryBarrier();
                        if (NextDue(out _) == null && NextLines(ref wait) == null) Monitor.Wait(gate);
                        sleeping = false;
                    }
                    else Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Max(0.001, (double)Math.Min(wait, tick) / Stopwatch.Frequency)));
                }
                lastWork = Stopwatch.GetTimestamp();
                if (next == null)
                {
                    RunAppend(lines!);
                    continue;
                }
                t = next;
                t.retryNow = false;
                // Only the writer takes: the game replaces a snapshot with a newer one, never with none.
                snapshot = Interlocked.Exchange(ref t.pending, null)!;
                backup = snapshot.keepBackup;
                t.writing = true;
            }

            string? backupProblem = null, problem = null;
            bool written = false;
            bytes.ResetWrittenCount();
            try
            {
                snapshot.WriteTo(bytes);
                written = true;
            }
            catch (Exception e)
            {
                // A snapshot that cannot be turned into bytes is dropped (not tried again) and its failure logged.
                problem = e.Message;
            }
            if (written) problem = WriteOnce(t, bytes.WrittenSpan, backup, ref backupProblem);

            lock (gate)
            {
                t.writing = false;
                t.attempts++;
                // A snapshot that failed is kept for the next try, unless a newer one came meanwhile.
                if (!(problem != null && written && Interlocked.CompareExchange(ref t.pending, snapshot, null) == null))
                    t.GiveBack(snapshot);
                bool wasFailing = t.failure != null, backupWasFailing = t.backupFailure != null;
                t.failure = problem;
                if (backup) t.backupFailure = backupProblem;
                t.nextTry = RetryAt();
                if (wasFailing != (problem != null) || backupWasFailing != (t.backupFailure != null)) Changed(t);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The next target to write, or null and how many ticks until a failing one may be tried again.</summary>
    Target? NextDue(out long wait)
    {
        wait = long.MaxValue;
        long now = Stopwatch.GetTimestamp();
        foreach (var t in order)
        {
            if (Volatile.Read(ref t.pending) == null || t.writing) continue;
            if (t.failure == null || t.retryNow || now >= t.nextTry) return t;
            wait = Math.Min(wait, t.nextTry - now);
        }
        return null;
    }

    /// <summary>The next log file with lines to take or to append, or null (and <paramref name="wait"/> shortened to its next try).</summary>
    Appender? NextLines(ref long wait)
    {
        long now = Stopwatch.GetTimestamp();
        foreach (var a in appenders)
        {
            if (a.writing) continue;
            if (a.hasLines || a.textLength > 0) return a;
            if (a.pendingLength == 0) continue;
            if (a.failure == null || now >= a.nextTry) return a;
            wait = Math.Min(wait, a.nextTry - now);
        }
        return null;
    }

    /// <summary>
    /// Takes an appender's handed-over lines and appends what waits when the file is due; called
    /// and returns under the lock, which it leaves while formatting and writing.
    /// </summary>
    void RunAppend(Appender a)
    {
        a.MarkTaken();
        bool due = a.failure == null || Stopwatch.GetTimestamp() >= a.nextTry;
        a.writing = true;
        Monitor.Exit(gate);
        string? problem = null;
        try
        {
            a.FormatTaken();
            if (due && (a.pendingLength > 0 || a.textLength > 0)) problem = AppendOnce(a);
            else due = false;
        }
        finally { Monitor.Enter(gate); }
        a.writing = false;
        if (due)
        {
            a.attempts++;
            bool wasFailing = a.failure != null;
            a.failure = problem;
            a.nextTry = RetryAt();
            if (wasFailing != (problem != null)) Changed(a);
        }
        Monitor.PulseAll(gate);
    }

    /// <summary>When a write that failed now may be tried again.</summary>
    static long RetryAt() => Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Queues a change of failure state for the game thread's next <see cref="Poll"/>; under the lock.</summary>
    void Changed(IReported r)
    {
        changed.Add(r);
        changedCount = changed.Count;
    }

    /// <summary>Appends the waiting bytes, opening the file when needed; returns null when it worked. A failed chunk is dropped. Never throws.</summary>
    static string? AppendOnce(Appender a)
    {
        if (a.toConsole)
        {
            int n = a.textLength;
            a.textLength = 0;
            // Printed on a thread of its own: a standard error that blocks must not hold up the saves.
            a.owner.printer.Print(a.text, n);
            return null;
        }
        int length = a.pendingLength;
        a.pendingLength = 0;
        try
        {
            // A log deleted under the game (or with its whole folder) would swallow every line
            // into the removed file: start a new one where it was.
            if (a.stream != null && !File.Exists(a.path))
            {
                try { a.stream.Dispose(); } catch (IOException) { }
                a.stream = null;
            }
            if (a.stream == null)
            {
                if (RegularFile.Kind(a.path) is PathKind.Directory or PathKind.Other)
                    throw new IOException($"{a.path} is not a regular file");
                Directory.CreateDirectory(Path.GetDirectoryName(a.path)!);
                a.stream = new FileStream(a.path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            }
            a.stream.Write(a.pending, 0, length);
            a.stream.Flush();
            return null;
        }
        catch (Exception e)
        {
            try { a.stream?.Dispose(); } catch (IOException) { }
            a.stream = null;
            return e.Message;
        }
    }

    /// <summary>One atomic write; returns null when it worked, else the reason. Never throws.</summary>
    static string? WriteOnce(Target t, ReadOnlySpan<byte> contents, bool backup, ref string? backupProblem)
    {
        try
        {
            // A data folder removed while the game runs is made again.
            Directory.CreateDirectory(Path.GetDirectoryName(t.path)!);
            if (backup && File.Exists(t.path))
                backupProblem = AtomicFile.TryCopy(t.path, t.backupPath, t.backupTempPath);
            AtomicFile.Write(t.path, t.tempPath, contents);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    // ---- start-up ----

    /// <summary>Creates the folder, removes temporary files that killed runs left behind, and probes that it can be written.</summary>
    static string? PrepareFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.RemoveLeftovers(folder);
            var probe = AtomicFile.TempPath(Path.Combine(folder, "probe"), Guid.NewGuid().ToString("N"));
            // One byte, so a full disk shows too, not only a folder that refuses new files.
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                fs.WriteByte(0);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
