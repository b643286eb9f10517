namespace SaucerHop.Platform;

/// <summary>
/// Runs the game headless: a fixed frame time, scripted input, and JSON lines on standard
/// output for watched values, log messages and scene loads. Same options, same output.
/// </summary>
public static class SimulateRunner
{
    /// <summary>Exit code of a run stopped by SIGINT, SIGTERM or SIGHUP (128 + SIGINT, as shells report Ctrl+C).</summary>
    public const int Interrupted = 130;

    /// <summary>
    /// Runs the frames and returns 0, or <see cref="Interrupted"/> when a signal stopped it: the
    /// frame under way ends, its values are printed and the pending saves are written. A content
    /// mistake met while loading a scene throws <see cref="ContentException"/>; the data folder is
    /// removed first when it was temporary.
    /// </summary>
    public static int Run(SimulateOptions o, TextWriter output)
    {
        using var stop = new StopRequest();
        using (var dataDir = new RunDataFolder(o.dataDir))
        {
            var lines = new JsonLines(output);
            var host = new GameHost(new HostOptions
            {
                dataFolder = dataDir.path,
                seed = o.seed,
                offline = o.offline,
                screenWidth = o.screenWidth,
                screenHeight = o.screenHeight,
                logToStandardError = false,
                scenes = o.scenes,
            });
            try
            {
                // Messages logged while the host was being built come first.
                foreach (var e in host.log.Entries) lines.LogLine(e);
                host.log.Message += lines.LogLine;
                host.scenes.SceneLoaded += s => lines.LoadedLine(host.stepCount, s.name);
                host.Shared<AdsSimulation>().mode = o.ads;
                o.configure?.Invoke(host);
                host.SetFrameLength(o.dt);
                host.scenes.LoadNow(o.scene);

                for (int frame = 1; frame <= o.frames; frame++)
                {
                    host.Step(o.input);
                    // Quitting from a menu ends the run after this frame, with its values printed.
                    bool last = frame == o.frames || host.quitRequested || stop.requested;
                    if (frame % o.every == 0 || last)
                    {
                        lines.Begin(frame);
                        o.watch.WriteValues(lines.writer, host);
                        lines.End();
                    }
                    if (last) break;
                }
            }
            finally
            {
                host.Dispose();
                output.Flush();
            }
            return stop.requested ? Interrupted : 0;
        }
    }
}
