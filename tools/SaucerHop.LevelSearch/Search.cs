/*
 * Grows a key script one stretch at a time. Run launches batches of trials, and each Trial replays
 * the kept keys in a new host, then lets a pilot choose keys through Keys until the stretch is
 * passed or lost. The frame that passed the stretch becomes the start of the next, and later keys
 * are dropped. Replay works only if equal keys give equal runs, so the host seed is fixed and only
 * the pilot's seed varies.
 */
using SaucerHop.Platform;

namespace SaucerHop.LevelSearch;

/// <summary>Presses the kept keys at their frames and asks the pilot for the frames after them.</summary>
sealed class Keys : IInputSource
{
    public readonly SortedDictionary<int, string> events = new();
    /// <summary>
    /// Null during the replay, so only recorded keys are pressed; Trial sets it once the kept
    /// frames are done.
    /// </summary>
    public Pilot? pilot;

    public void Fill(InputSnapshot input, GameHost host)
    {
        if (!events.TryGetValue(host.stepCount, out var key))
        {
            key = pilot?.Decide(host);
            if (key == null) return;
            // Recording the choice makes this trial's events a script that can be replayed.
            events[host.stepCount] = key;
        }
        var code = key switch { "Right" => KeyCode.RightArrow, "Left" => KeyCode.LeftArrow, _ => KeyCode.S };
        input.SetKey(code, held: true, pressed: true, released: false);
    }
}

/// <summary>
/// Finds a run through a route stretch by stretch: each trial replays the kept run from a fresh
/// host, plays the stretch with its own random pilot, and the first trial of a batch that gets
/// through is kept. Hosts are independent, so a batch runs in parallel.
/// </summary>
sealed class Search(ContentLibrary content, Route route, int trialsPerSection, int seed, TextWriter log)
{
    /// <summary>
    /// Trials run in whole batches, so a limit of 100 really allows 105.
    /// </summary>
    const int Batch = 15;

    public (SortedDictionary<int, string> keys, int lastFrame, bool done) Run()
    {
        var kept = new SortedDictionary<int, string>();
        int from = 0;
        for (int i = 0; i < route.sections.Length; i++)
        {
            var s = route.sections[i];
            (SortedDictionary<int, string> keys, int commit)? found = null;
            int tried = 0;
            while (found == null && tried < trialsPerSection)
            {
                var results = new (SortedDictionary<int, string>, int)?[Batch];
                int first = tried;
                // Each trial writes its own slot and only reads kept, so no lock is needed. Seed
                // 1, stretch 2, first 15 and j 3 give 102018; seeds stay distinct between
                // stretches while a stretch has at most 1000 trials.
                Parallel.For(0, Batch, j => results[j] = Trial(kept, from, s, seed * 100_000 + 1000 * i + first + j, out _));
                tried += Batch;
                // Takes the lowest index, not the first to finish, so thread timing does not
                // affect the choice.
                found = results.FirstOrDefault(r => r != null);
                log.Write($"[{results.Count(r => r != null)}/{Batch}] ");
            }
            if (found == null)
            {
                log.WriteLine($"stretch {i} (to x {s.xEnd}) failed after {tried} trials from frame {from}");
                // Repeats the first three seeds to log their reasons, which the parallel calls
                // discard.
                for (int q = 0; q < 3; q++) { Trial(kept, from, s, seed * 100_000 + 1000 * i + q, out var why); log.WriteLine("  " + why); }
                return (kept, from, false);
            }
            // Keys after the commit frame only proved that the ship survives the margin; the next
            // stretch chooses its own from there.
            kept = new SortedDictionary<int, string>(found.Value.keys.Where(p => p.Key <= found.Value.commit).ToDictionary());
            from = found.Value.commit;
            log.WriteLine($"stretch {i} to x {s.xEnd}: frame {from}");
        }
        return (kept, from, true);
    }

    (SortedDictionary<int, string>, int)? Trial(SortedDictionary<int, string> kept, int from, Section s, int seed, out string why)
    {
        why = "";
        // Declared before the host so that it is disposed after it, when the folder can be
        // deleted.
        using var data = new TempData();
        using var host = new GameHost(new HostOptions
        {
            logToFile = false, logToStandardError = false, dataFolder = data.path, seed = SimulateOptions.DefaultSeed, scenes = content.Scenes,
        });
        host.SetFrameLength(1f / 60f);
        host.scenes.LoadNow(route.scene);
        var pilot = new Pilot(route, s, new Random(seed), from + 1);
        var keys = new Keys();
        foreach (var (f, k) in kept) keys.events[f] = k;
        // The pilot watches the replayed frames too, without choosing keys.
        for (int f = 1; f <= from; f++) { host.Step(keys); pilot.Observe(host); }

        var ship = host.scene.FindWithTag(Names.Tags.Player)!.GetComponent<Nave>()!;
        float deaths = ship.deaths;
        var last = ship.transform.position;
        keys.pilot = pilot;
        int commit = -1;
        bool knocked = false;
        for (int f = from + 1; f <= from + s.maxFrames; f++)
        {
            host.Step(keys);
            var nave = host.scene.FindWithTag(Names.Tags.Player)?.GetComponent<Nave>();
            if (nave == null) return commit > 0 ? (keys.events, commit) : null;
            if (nave.deaths != deaths) { why = $"crashed at frame {f} near ({last.X:F2}, {last.Y:F2})"; return null; }
            float x = nave.transform.position.X;
            last = nave.transform.position;
            if (s.golden && !nave.recogioNave && x > s.xEnd - 0.5f) { why = "passed without the golden ship"; return null; }
            if (s.knock && !knocked) knocked = host.scene.FindObjectsOfType<Misil>().Any(m => !m.puedeTocarCollisionMisil);
            if (s.knock && !knocked && x >= s.xEnd) { why = "no missile knocked down"; return null; }
            // Set once, at the first frame past the end; input switched off also counts as
            // arrival.
            if (commit < 0 && (s.goal != null ? s.goal(host) : x >= s.xEnd || !nave.inputActivo)) commit = f;
            // With an end of 79.6 and a margin of 0.2, the run commits at 79.6 but succeeds only
            // at 79.8. A goal needs no margin.
            if (commit > 0 && (s.goal != null || x >= s.xEnd + s.margin || !nave.inputActivo)) return (keys.events, commit);
        }
        why = "out of time";
        return null;
    }

    sealed class TempData : IDisposable
    {
        public readonly string path = Directory.CreateTempSubdirectory("saucerhop-search-").FullName;
        public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
    }
}
