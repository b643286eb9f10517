using System.Diagnostics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Where a crash frame's time goes: `bench crash "Nivel 1"` replays the level's busy play and,
/// every <see cref="Gap"/> frames (as long as between two crashes in play, so that the crash's
/// code and data have gone cold as they have at a real crash), times one step of the crash
/// called on its own, the steps in turns; then the whole crash (Nave.ChocaSuelo) the same way.
/// Each step's median time is printed against the play's median frame, with the median bytes it
/// allocates. Warm-up passes (see <see cref="WarmUp"/>) come first.
/// </summary>
static class CrashParts
{
    const int Gap = 400;
    /// <summary>The warm-up passes call the steps as often with fewer frames between (only the measured pass needs them cold).</summary>
    const int WarmGap = 20;
    const int Rounds = 15;

    sealed record Part(string name, Action run);

    static double Median(List<long> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public static void Run(string[] levels)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var play in GamePlay.FindPlays(root, levels).Where(p => p.path.EndsWith(p.level + ".txt", StringComparison.Ordinal)))
        {
            Console.WriteLine($"{play.level}: {Path.GetFileName(play.path)}, a step every {Gap} frames, {Rounds} times each");
            int passes = WarmUp.Run(() => Replay(root, play, WarmGap));
            Console.WriteLine($"  warm-up: {passes} passes (until one compiled next to nothing new)");
            Replay(root, play, Gap);
        }
    }

    static Part[] Parts(GameHost host, SaucerHop.Nave nave)
    {
        var store = nave.controladorDatosJuegoScript!;
        float deathsAd = 0;
        var position = nave.transform.position;
        var saved = "Datos guardados en: " + store.archivoDeGuardado;
        return
        [
            new("camera shake (Camara.StartShake)", () => nave.camaraScript!.StartShake(0.1f, 0.2f)),
            new("skull animation (Animator.Play)", () => nave.animatorCalavera?.Play(SaucerHop.Names.States.CalaveraEnojada)),
            new("deaths label (Label.text)", () => { if (nave.textoDeaths != null) nave.textoDeaths.text = host.Shared<SaucerHop.HudTexts>().Number(nave.deaths); }),
            new("preference set (PreferenceStore.SetFloat)", () => host.prefs.SetFloat("deathsDeAd", ++deathsAd)),
            new("save (ControladorDatosJuego.GuardarDatosDeaths)", store.GuardarDatosDeaths),
            new("log line (Log.Info)", () => host.log.Info(saved)),
            new("a sound's start (AudioSource.Play)", () => nave.scriptCheckPoint!.audioSource?.Play()),
            new("crash sound (a copy of its template)", () => host.scene.Instantiate(nave.soundDeathPrefab!, position, nave.transform.rotation)),
            new("burst (a copy of its template)", () => host.scene.Instantiate(nave.particlePrefab!, position, nave.particlePrefab!.rotation)),
            new("respawn (CheckPoiint.ActualizarVidas)", nave.scriptCheckPoint!.ActualizarVidas),
            new("the whole crash (Nave.ChocaSuelo)", nave.ChocaSuelo),
        ];
    }

    static void Replay(string root, GamePlay.Play play, int gap)
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = GamePlay.NewHost(root, folder);
            var input = GamePlay.ReadPlay(play);
            host.scenes.LoadNow(play.level);
            for (int f = 0; f < 600; f++) host.Step(input);
            var nave = host.scene.FindObjectOfType<SaucerHop.Nave>();
            if (nave == null) { Console.WriteLine("  no ship in the level"); return; }
            var parts = Parts(host, nave);
            var times = parts.Select(_ => new List<long>()).ToArray();
            var bytes = parts.Select(_ => new List<long>()).ToArray();
            var frames = new List<long>();
            for (int round = 0; round < Rounds; round++)
            {
                for (int p = 0; p < parts.Length; p++)
                {
                    for (int f = 0; f < gap; f++)
                    {
                        long s = Stopwatch.GetTimestamp();
                        host.Step(input);
                        frames.Add(Stopwatch.GetTimestamp() - s);
                    }
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    parts[p].run();
                    times[p].Add(Stopwatch.GetTimestamp() - start);
                    bytes[p].Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                }
            }
            if (gap != Gap) return;
            double median = Median(frames);
            Console.WriteLine($"  median frame of the play: {Us(median):0.0} us");
            double sum = 0;
            for (int p = 0; p < parts.Length; p++)
            {
                double m = Median(times[p]);
                if (p < parts.Length - 1) sum += m;
                Console.WriteLine($"    {parts[p].name,-50} {Us(m),7:0.0} us ({m / median:0.00}x the median frame), {Median(bytes[p]),5:0} B");
            }
            Console.WriteLine($"    {"the steps above together",-50} {Us(sum),7:0.0} us ({sum / median:0.00}x the median frame)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
