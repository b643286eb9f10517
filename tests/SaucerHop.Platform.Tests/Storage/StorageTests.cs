/*
 * Tests what the host keeps on disk: preferences, files handed to the background writer, and the
 * log. Most tests start a GameHost on a temporary folder, change something, then call Flush or
 * dispose the host before looking at the files, because writing happens on the writer's own
 * thread. A second host on the same folder shows what a later start would read. Other tests damage
 * or block a file first and check that the host reports it and carries on. The Counter snapshots
 * and WriteCounts serve the tests of how buffers are reused and what a write allocates.
 */
using System.Diagnostics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test and every row of data, so no two share a folder.
    /// The folder is only named here: a test that needs a file in place before the host starts
    /// creates it first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "saucerhop-storage-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// Hosts made here share the folder, so a later one reads what an earlier one left.
    /// </summary>
    GameHost NewHost(bool logToFile = false) => new(new HostOptions { dataFolder = folder, logToStandardError = false, logToFile = logToFile });

    /// <summary>
    /// Cleaning up must not fail a test: the folder may never have been made, or something may
    /// still hold a file in it. The missing-folder case is caught first because it is a kind of
    /// IOException.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static IEnumerable<string> Warnings(GameHost h) => h.log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message);

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command, so callers must leave Windows out
    /// beforehand.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void ValuesSurviveACleanExit_MissingKeysReadAsTheCallersDefault()
    {
        using (var h = NewHost())
        {
            h.prefs.SetInt("deaths", 3);
            h.prefs.SetFloat("deathsDeAd", 1.5f);
            h.prefs.SetString("IdiomaSeleccionado", "Español");
            // Flushing without a Save shows that setting a value changes memory only; it is the
            // end of this block, disposing the host, that writes the file.
            h.writer.Flush();
            Assert.False(File.Exists(PrefsPath));   // nothing is written before a save or exit
        }
        using var again = NewHost();
        Assert.Equal(3, again.prefs.GetInt("deaths"));
        Assert.Equal(1.5f, again.prefs.GetFloat("deathsDeAd"));
        Assert.Equal("Español", again.prefs.GetString("IdiomaSeleccionado", "Inglés"));
        Assert.Equal("Inglés", again.prefs.GetString("missing", "Inglés"));
        Assert.Equal(7, again.prefs.GetInt("missing", 7));
        Assert.Equal(0f, again.prefs.GetFloat("deaths"));  // a key of another kind reads as the default
        Assert.True(again.prefs.HasKey("deaths"));
        again.prefs.DeleteKey("deaths");
        Assert.False(again.prefs.HasKey("deaths"));
    }

    [Fact]
    public void SaveIsWrittenByTheWriterAndLeavesNoTemporaryFiles()
    {
        using var h = NewHost();
        h.prefs.SetInt("yaSeMostroComoJugar", 1);
        h.prefs.Save();
        Assert.True(h.writer.Flush());
        // Comparing the whole folder listing makes any temporary file left behind fail the test.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        using var other = NewHost();
        Assert.Equal(1, other.prefs.GetInt("yaSeMostroComoJugar"));
    }

    [Fact]
    public void SettingAnUnchangedValueWritesNothing()
    {
        using var h = NewHost();
        h.prefs.SetInt("yaSeMostroComoJugar", 1);
        h.prefs.SetFloat("f", float.NaN);
        h.prefs.SetString("s", "a");
        h.prefs.Save();
        h.writer.Flush();
        // The deleted file serves as a marker: if it comes back, a save has written something.
        File.Delete(PrefsPath);

        h.prefs.SetInt("yaSeMostroComoJugar", 1);
        // NaN is not equal to itself under ==, so a plain comparison would take this for a change
        // and write again.
        h.prefs.SetFloat("f", float.NaN);
        h.prefs.SetString("s", "a");
        h.prefs.Save();
        h.writer.Flush();
        Assert.False(File.Exists(PrefsPath));

        // A real change must still bring the file back, which rules out a Save that has simply
        // stopped working.
        h.prefs.SetInt("yaSeMostroComoJugar", 2);
        h.prefs.Save();
        h.writer.Flush();
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void EveryValueIsWrittenInAFormTheReaderTakesBack()
    {
        float[] floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.Epsilon, -0f, 0.1f];
        using (var h = NewHost())
        {
            for (int i = 0; i < floats.Length; i++) h.prefs.SetFloat("f" + i, floats[i]);
            h.prefs.SetInt("min", int.MinValue);
            // Half of a surrogate pair has no UTF-8 form, so it is expected back as U+FFFD. It is
            // the only value here that does not return unchanged.
            h.prefs.SetString("lone", "a\uD800b");
            h.prefs.SetString("pair", "\U0001F680 \"quoted\" \\ \n");
        }
        using var again = NewHost();
        // An empty log means that the reader accepted every entry without a warning.
        Assert.Empty(again.log.Entries);
        // Bits are compared because −0 equals 0 as a number, and a lost sign would go unseen.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.prefs.GetFloat("f" + i)));
        Assert.Equal(int.MinValue, again.prefs.GetInt("min"));
        Assert.Equal("a\uFFFDb", again.prefs.GetString("lone"));
        Assert.Equal("\U0001F680 \"quoted\" \\ \n", again.prefs.GetString("pair"));
    }

    [Fact]
    public void ABadFileSetAsideAgainKeepsTheOlderOnes()
    {
        Directory.CreateDirectory(folder);
        // Each start finds a bad file and moves it to the next free name: "bad 0" to .corrupt,
        // "bad 1" to .corrupt.1, "bad 2" to .corrupt.2.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsPath, $"bad {i}");
            using var h = NewHost();
        }
        Assert.Equal(["bad 0", "bad 1", "bad 2"],
            new[] { ".corrupt", ".corrupt.1", ".corrupt.2" }.Select(suffix => File.ReadAllText(PrefsPath + suffix)));
    }

    /// <summary>
    /// The rows are an empty file, one cut off in the middle, plain text, and valid JSON that is
    /// not an object. The cut-off one holds a complete entry for "a", which must not be rescued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"te")]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string contents)
    {
        Directory.CreateDirectory(folder);
        var bytes = System.Text.Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(PrefsPath, bytes);
        using var h = NewHost();
        Assert.False(h.prefs.HasKey("a"));
        // The copy set aside must match byte for byte, so nothing of the player's data is lost.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.Contains(Warnings(h), m => m.Contains("set aside"));
        h.prefs.SetInt("a", 2);
        h.prefs.Save();
        h.writer.Flush();
        using var again = NewHost();
        Assert.Equal(2, again.prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("\"bad\": 5", "bad")]
    [InlineData("\"bad\": {\"int\": 1, \"float\": 2}", "bad")]
    [InlineData("\"bad\": {}", "bad")]
    [InlineData("\"bad\": {\"int\": 1.5}", "bad")]
    [InlineData("\"bad\": {\"int\": 4294967296}", "bad")]
    [InlineData("\"bad\": {\"float\": 1e39}", "bad")]
    [InlineData("\"bad\": {\"float\": \"fast\"}", "bad")]
    [InlineData("\"bad\": {\"text\": 3}", "bad")]
    [InlineData("\"bad\": {\"text\": \"\\uDC00\"}", "bad")]
    [InlineData("\"bad\": {\"bool\": true}", "bad")]
    [InlineData("\"bad\": {\"int\": null}", "bad")]
    [InlineData("\"bad\": {\"text\": \"a\u00FF\"}", "bad")]
    [InlineData("\"good\": {\"int\": 9}, \"good\": {\"int\": 1}", "good")]
    public void ABadEntryIsDroppedWithAWarningNamingItAndTheRestIsKept(string entries, string key)
    {
        Directory.CreateDirectory(folder);
        // The good entry comes after the bad one, so it is found only if reading goes on past the
        // fault.
        var text = "{" + entries + ", \"kept\": {\"int\": 4}}";
        // U+00FF stands for a byte that is not UTF-8.
        var bytes = text.Split('\u00FF').Select(System.Text.Encoding.UTF8.GetBytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);
        File.WriteAllBytes(PrefsPath, bytes);
        using var h = NewHost();
        Assert.Equal(4, h.prefs.GetInt("kept"));
        Assert.False(h.prefs.HasKey("bad"));
        Assert.Single(Warnings(h), m => m.Contains($"'{key}'"));
        // One bad entry is not a bad file: the file itself stays where it is.
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        if (key == "good") Assert.Equal(1, h.prefs.GetInt("good"));   // the last of repeated keys wins
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void APreferencesFileThatIsNotARegularFileIsRefusedWithoutWaiting(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        if (kind == "folder") Directory.CreateDirectory(PrefsPath);
        else MakeFifo(PrefsPath);
        // Opening a pipe for reading normally waits for someone to write to it, so a careless read
        // would hang the start here.
        using var h = NewHost();
        Assert.Contains(Warnings(h), m => m.Contains("not a") && m.Contains("set aside"));
        // Once the folder or pipe has been moved away, the path is free for an ordinary file and
        // saving works again.
        h.prefs.SetInt("a", 1);
        h.prefs.Save();
        Assert.True(h.writer.Flush(), string.Join("\n", h.log.Entries.Select(e => e.message)));
        Assert.Contains("\"int\": 1", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceKeptInMemoryAndWrittenWhenTheDiskAllows()
    {
        Directory.CreateDirectory(folder);
        // A plain file standing where the preferences need a folder makes every write to the path
        // below it fail.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        using var host = NewHost();
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferenceStore(path, host.log, host.writer);
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("k", i);
            store.Save();
            host.writer.Flush();
        }
        Assert.Equal(3, store.GetInt("k"));
        // Three failed saves give one error, so a disk that stays full cannot flood the log.
        Assert.Single(host.log.Entries, e => e.level == LogLevel.Error && e.message.StartsWith("cannot write preferences to " + path));

        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        // No new Save is made: the flush alone writes the snapshot kept from the last failure,
        // which holds 3.
        Assert.True(host.writer.Flush());
        Assert.Contains("\"int\": 3", File.ReadAllText(path));
        Assert.Contains(host.log.Entries, e => e.message == "preferences written to " + path);
    }

    [Fact]
    public void TheNewestSnapshotWinsAndSnapshotsOfAFileStayInOrder()
    {
        using var h = NewHost();
        var path = Path.Combine(folder, "n.txt");
        var target = h.writer.For(path, "cannot write n.txt");
        // A reader watches the file while snapshots come faster than the writer looks: it never goes back.
        int seen = -1, wentBack = 0;
        bool done = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                // A half-written file would be caught as well: reading "19" out of "1950" counts
                // as going back. The IOException covers the time before the file first exists.
                try { if (int.TryParse(File.ReadAllText(path), out int n)) { if (n < seen) wentBack++; seen = n; } }
                catch (IOException) { }
                Thread.Sleep(1);
            }
        });
        reader.Start();
        for (int i = 0; i <= 2000; i++)
        {
            target.Write(System.Text.Encoding.ASCII.GetBytes(i.ToString()));
            // The bursts of a hundred outrun the writer, and the pauses let it put some counts in
            // between on disk for the reader to see.
            if (i % 100 == 0) Thread.Sleep(30);
        }
        Assert.True(h.writer.Flush());
        Volatile.Write(ref done, true);
        // The reader's counters are plain locals, so they are read only after its thread has
        // ended.
        reader.Join();
        Assert.Equal("2000", File.ReadAllText(path));
        Assert.Equal(0, wentBack);
        // Makes sure the reader saw the file change at all; otherwise never going back would prove
        // nothing.
        Assert.True(seen > 0);
    }

    /// <summary>A file's contents as the game would copy them: a number, written out as text by the writer.</summary>
    sealed class Counter : FileWriter.Snapshot
    {
        public int value;
        /// <summary>
        /// The thread that last ran WriteTo, kept so that a test can tell it from its own.
        /// </summary>
        public int writtenOn;
        /// <summary>
        /// When set, WriteTo throws with this text. Snapshots are reused with their fields as they
        /// were, so a test must clear it before a good write.
        /// </summary>
        public string? broken;

        public override void WriteTo(System.Buffers.IBufferWriter<byte> bytes)
        {
            writtenOn = Environment.CurrentManagedThreadId;
            if (broken != null) throw new InvalidOperationException(broken);
            System.Buffers.BuffersExtensions.Write(bytes, System.Text.Encoding.ASCII.GetBytes(value.ToString()));
        }
    }

    /// <summary>
    /// Writes the counts 0 to 199, each into the spare the last write gave back, flushing every tenth;
    /// the bytes the writes from <paramref name="countFrom"/> on allocated, and the snapshots used.
    /// </summary>
    static (long allocated, HashSet<Counter> seen) WriteCounts(GameHost h, FileWriter.Target target, int countFrom)
    {
        var seen = new HashSet<Counter>(ReferenceEqualityComparer.Instance);
        long allocated = 0;
        Counter? next = null;
        for (int i = 0; i < 200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Write hands back a snapshot to fill next, or null, in which case the target is asked
            // for a spare.
            var s = next ?? target.Spare<Counter>();
            s.value = i;
            next = target.Write(s);
            // The count is taken before the set and the flush below, whose allocations are not
            // part of a write.
            if (i >= countFrom) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            seen.Add(s);
            // Flushing at 0, 10, 20 and so on lets the writer catch up; in between, newer counts
            // may replace ones still waiting.
            if (i % 10 == 0) h.writer.Flush();
        }
        return (allocated, seen);
    }

    [Fact]
    public void SnapshotsAreWrittenOutOnTheWriterThreadAndTheirSparesAreReusedWithoutAllocating()
    {
        using var h = NewHost();
        var path = Path.Combine(folder, "n.txt");
        var target = h.writer.For(path, "cannot write n.txt");
        // The first twenty writes are left out of the count: they start the thread and make the
        // snapshots that later writes reuse.
        var (allocated, seen) = WriteCounts(h, target, countFrom: 20);
        Assert.True(h.writer.Flush());
        Assert.Equal("199", File.ReadAllText(path));
        Assert.Equal(0, allocated);
        // One being filled, one waiting and one being written at most.
        Assert.InRange(seen.Count, 1, 3);
        // A snapshot notes the thread that wrote it out, and none may name the test's own.
        Assert.All(seen, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.writtenOn));
    }

    /// <summary>Standard error as a pipe nobody reads: every write waits until the test lets it go.</summary>
    sealed class BlockedOutput : TextWriter
    {
        /// <summary>
        /// The gate: writes wait until the test sets it.
        /// </summary>
        public readonly ManualResetEventSlim open = new();
        public readonly System.Text.StringBuilder taken = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char[] buffer, int index, int count)
        {
            // Waits before taking the lock, so the test can read the text while a write is held
            // up.
            open.Wait();
            lock (taken) taken.Append(buffer, index, count);
        }
    }

    [Fact]
    public void AStandardErrorThatBlocksHoldsUpNeitherTheSavesNorAFlush()
    {
        var blocked = new BlockedOutput();
        var path = Path.Combine(folder, "n.txt");
        var h = new GameHost(new HostOptions { dataFolder = folder, logToStandardError = true, logToFile = true });
        try
        {
            // The blocked output is put in place before the lines below are logged.
            h.writer.printer = new ConsolePrinter(() => blocked);
            var target = h.writer.For(path, "cannot write n.txt");
            for (int i = 1; i <= 3; i++)
            {
                h.log.Info("line " + i);
                var s = target.Spare<Counter>();
                s.value = i;
                target.Write(s);
                var flushing = Stopwatch.StartNew();
                // Flush still returns true: text stuck on its way to standard error does not count
                // as a failed write.
                Assert.True(h.writer.Flush());
                // The first flush waits a moment for standard error; the next ones know it is stuck.
                Assert.True(flushing.Elapsed < ConsolePrinter.DrainTimeout * 3, $"flush {i} took {flushing.Elapsed}");
                // The count is on disk although the line logged just before it has not got through
                // to standard error.
                Assert.Equal(i.ToString(), File.ReadAllText(path));
            }
            // The log file has its lines too, while standard error has taken none.
            Assert.Contains("line 3", File.ReadAllText(Path.Combine(folder, "saucerhop.log")));
        }
        finally
        {
            // The gate opens before the host is disposed, even after a failed assertion, so that
            // nothing is left waiting on it for good.
            blocked.open.Set();
            h.Dispose();
        }
        // Once standard error takes text again, every line comes, in order.
        string Taken() { lock (blocked.taken) return blocked.taken.ToString(); }
        // The held lines are printed on another thread and may still be arriving after Dispose,
        // hence the wait of up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => Taken().Contains("line 3"), TimeSpan.FromSeconds(10)));
        var text = Taken();
        Assert.True(text.IndexOf("line 1") < text.IndexOf("line 2") && text.IndexOf("line 2") < text.IndexOf("line 3"), text);
    }

    [Fact]
    public void ReservedSnapshotsServeEveryWriteFromTheFirstWithoutAllocating()
    {
        // Each round a fresh host and writer: the reserve is what the first writes find.
        Assert.Equal(0, Allocations.Least(() =>
        {
            using var h = NewHost();
            var path = Path.Combine(folder, "n.txt");
            var target = h.writer.For(path, "cannot write n.txt");
            // Three is the most in use at one time: one being filled, one waiting and one being
            // written.
            target.Reserve<Counter>(3);
            target.Reserve<Counter>(3); // already kept: makes none
            // The first write starts the writer's thread.
            var (allocated, seen) = WriteCounts(h, target, countFrom: 1);
            Assert.True(h.writer.Flush());
            Assert.Equal("199", File.ReadAllText(path));
            Assert.InRange(seen.Count, 1, 3);
            return allocated;
        }));
    }

    [Fact]
    public void Preference_saves_find_their_copies_ready_from_the_first_whatever_the_writer_still_holds()
    {
        // Each round a fresh host: saves of changed values while the writer takes its time.
        Assert.Equal(0, Allocations.Least(() =>
        {
            using var h = NewHost();
            // Both keys exist before the loop, so the saves below meet changed values and never a
            // new key.
            h.prefs.SetInt("deaths", 0);
            h.prefs.SetFloat("deathsDeAd", 0f);
            long allocated = 0;
            for (int i = 1; i <= 200; i++)
            {
                // Set before the count starts, since only the cost of Save is measured.
                h.prefs.SetInt("deaths", i);
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.prefs.Save();
                // The first save starts the writer's thread.
                if (i > 1) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (i % 10 == 0) h.writer.Flush();
            }
            Assert.True(h.writer.Flush());
            Assert.Contains("200", File.ReadAllText(h.prefs.path));
            return allocated;
        }));
    }

    [Fact]
    public void ASnapshotThatCannotBeWrittenOutIsReportedOnceAndTheNextGoodOneIsWritten()
    {
        using var h = NewHost();
        var path = Path.Combine(folder, "n.txt");
        var target = h.writer.For(path, "cannot write n.txt", "n.txt written again");
        // The same failure twice must give a single error, its text made of the target's message
        // and the exception's in brackets.
        for (int i = 0; i < 2; i++)
        {
            var bad = target.Spare<Counter>();
            bad.broken = "no number";
            target.Write(bad);
            h.writer.Flush();
        }
        Assert.Single(h.log.Entries, e => e.level == LogLevel.Error && e.message == "cannot write n.txt (no number)");
        Assert.False(File.Exists(path));

        var good = target.Spare<Counter>();
        // The spare may be one that failed above and still carries its fault, so this has to be
        // cleared.
        good.broken = null;
        good.value = 7;
        target.Write(good);
        Assert.True(h.writer.Flush());
        Assert.Equal("7", File.ReadAllText(path));
        // The first good write after a failure is announced with the target's own message.
        Assert.Contains(h.log.Entries, e => e.message == "n.txt written again");
    }

    [Theory]
    [InlineData(500, 100)]
    [InlineData(5000, 0)]   // more lines at once than the writer's ring holds: the rest wait in order
    public void LogLinesReachTheFileInTheirOrderWithTheLocalTime(int count, int flushEvery)
    {
        var log = Path.Combine(folder, "saucerhop.log");
        var target = Path.Combine(folder, "n.txt");
        var started = DateTime.Now;
        using (var h = NewHost(logToFile: true))
        {
            var file = h.writer.For(target, "cannot write n.txt");
            for (int i = 0; i < count; i++)
            {
                h.log.Info($"line {i}");
                // File writes are mixed in among the log lines, so the writer has both kinds of
                // work when it must keep the lines in order.
                if (i % 50 == 0) file.Write(System.Text.Encoding.ASCII.GetBytes(i.ToString()));
                if (flushEvery > 0 && i % flushEvery == 0) h.writer.Flush();
            }
        }
        // Read only after the host is disposed, which writes out whatever still waits. The filter
        // leaves out lines the host logs for itself.
        var lines = File.ReadAllLines(log).Where(l => l.Contains("[info] line ")).ToList();
        // The time takes 19 characters and a space follows, so the message starts at index 20.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"[info] line {i}"), lines.Select(l => l[20..]));
        var stamp = DateTime.ParseExact(lines[0][..19], "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The stamp has no fractions: a line logged at 5.9 seconds reads as 5, before the start
        // time taken here, hence the second of slack.
        Assert.InRange(stamp, started.AddSeconds(-1), DateTime.Now);
    }

    [Fact]
    public void AtomicWriteKeepsTheEarlierFileAsABackup()
    {
        var path = Path.Combine(folder, "datos.json");
        // The folder does not exist yet, so the write has to create it.
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two", path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        // Exactly the file and its backup: no temporary file remains.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void ALogFileThatCannotBeWrittenNeverStopsTheGameAndIsWrittenAgainWhenItCanBe()
    {
        var log = Path.Combine(folder, "saucerhop.log");
        // A folder under the log's own name makes every attempt to write the log fail.
        Directory.CreateDirectory(log);
        using (var h = NewHost(logToFile: true))
        {
            h.log.Info("lost");
            h.writer.Flush();
            Assert.Single(Warnings(h), m => m.StartsWith("cannot write the log file"));
            // The folder goes away: the log is written again within a second or so.
            Directory.Delete(log);
            var until = DateTime.UtcNow.AddSeconds(10);
            // Keeps logging so that the writer has reason to try again, and stops at the notice
            // that it succeeded or after ten seconds.
            while (!h.log.Entries.Any(e => e.message.StartsWith("writing the log file")) && DateTime.UtcNow < until)
            {
                h.log.Info("tick");
                Thread.Sleep(50);
                h.writer.Flush();
            }
            h.log.Info("after");
        }
        var text = File.ReadAllText(log);
        Assert.Contains("[info] writing the log file", text);
        Assert.EndsWith("[info] after\n", text);
    }

    [Fact]
    public void ALogDeletedWithItsFolderWhilePlayingIsStartedAgainWhereItWas()
    {
        var log = Path.Combine(folder, "saucerhop.log");
        using (var h = NewHost(logToFile: true))
        {
            h.log.Info("before");
            h.writer.Flush();
            Assert.Contains("before", File.ReadAllText(log));
            // The folder goes while the host is running, so the next line needs both folder and
            // file made anew.
            Directory.Delete(folder, true);
            h.log.Info("after");
            h.writer.Flush();
        }
        Assert.EndsWith("[info] after\n", File.ReadAllText(log));
    }

    [Fact]
    public void ALargeLogFileIsSetAsideAtStartSoTheLogNeverGrowsWithoutEnd()
    {
        Directory.CreateDirectory(folder);
        var log = Path.Combine(folder, "saucerhop.log");
        File.WriteAllText(log + ".1", "oldest");
        // One byte over the limit is enough to have the log set aside at the next start.
        File.WriteAllBytes(log, new byte[Log.MaxFileBytes + 1]);
        using (var h = NewHost(logToFile: true)) h.log.Info("fresh");
        // The old log has taken the place of the one marked "oldest", so only one earlier log is
        // kept.
        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(log + ".1").Length);
        // The expected ending is 13 characters long, line break included; cutting there skips the
        // time in front.
        Assert.Equal("[info] fresh\n", File.ReadAllText(log)[^13..]);
        // A small log is kept and appended to.
        using (var h = NewHost(logToFile: true)) h.log.Info("again");
        Assert.Contains("fresh", File.ReadAllText(log));
    }

    [Fact]
    public void RegularFileReadsRefuseWhatIsNotAFileAndWhatIsTooLarge()
    {
        Directory.CreateDirectory(folder);
        var big = Path.Combine(folder, "big");
        File.WriteAllBytes(big, new byte[2048]);
        // The limit is inclusive: 2048 bytes are too many for 2047 and just fit 2048.
        Assert.Equal(ReadStatus.TooLarge, RegularFile.Read(big, 2047, out _, out var tooLarge));
        Assert.Contains("2047", tooLarge);
        Assert.Equal(ReadStatus.Ok, RegularFile.Read(big, 2048, out var bytes, out _));
        Assert.Equal(2048, bytes!.Length);
        Assert.Equal(ReadStatus.NotRegular, RegularFile.Read(folder, 10, out _, out _));
        Assert.Equal(ReadStatus.Missing, RegularFile.Read(Path.Combine(folder, "none"), 10, out _, out _));
        if (OperatingSystem.IsLinux())
        {
            // This device never runs out of bytes, so it must be refused by its kind and not by
            // reading until the limit.
            Assert.Equal(PathKind.Other, RegularFile.Kind("/dev/zero"));
            Assert.Equal(ReadStatus.NotRegular, RegularFile.Read("/dev/zero", 10, out _, out _));
        }
    }

    [Fact]
    public void TheDataFolderFollowsXdgOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable is read, not set, so which branch is checked below depends on the machine
        // running the test.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var d = DataFolder.Default();
        Assert.EndsWith("SaucerHop", d);
        if (!string.IsNullOrEmpty(before)) Assert.StartsWith(before, d);
        else Assert.Contains(Path.Combine(".local", "share"), d);
    }
}
