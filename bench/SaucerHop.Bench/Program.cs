using System.Diagnostics;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Frame cost of a steady scene: 300 idle objects whose frame hook does a little arithmetic.
/// Prints the bytes allocated over 1000 frames and the mean frame time; exits 1 if a steady
/// frame allocates on the managed heap.
/// </summary>
public static class Program
{
    const int Objects = 300;
    const int WarmUpFrames = 600;
    const int MeasuredFrames = 1000;

    public static int Main()
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HostOptions
            {
                dataFolder = folder,
                seed = 1,
                logToStandardError = false,
                logToFile = false,
                scenes = new IdleScene(),
            });
            host.scenes.LoadNow(IdleScene.Name);

            for (int i = 0; i < WarmUpFrames; i++) host.Step();

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) host.Step();
            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            double meanMicros = (end - start) * 1e6 / Stopwatch.Frequency / MeasuredFrames;
            Console.WriteLine($"idle scene, {Objects} objects, {MeasuredFrames} frames");
            Console.WriteLine($"allocated: {allocated} bytes ({(double)allocated / MeasuredFrames:0.##} per frame)");
            Console.WriteLine($"mean frame: {meanMicros:0.0} us");
            if (allocated > 0)
            {
                Console.Error.WriteLine("FAIL: a steady frame allocates on the managed heap");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class IdleScene : ISceneSource
    {
        public const string Name = "Idle";
        public bool Exists(string name) => name == Name;

        public void Populate(Scene scene, string name)
        {
            for (int i = 0; i < Objects; i++)
            {
                var o = scene.CreateObject($"Idle {i}");
                o.transform.position = new Vector3(i % 20, i / 20, 0);
                o.AddComponent<Bobber>();
            }
        }
    }

    /// <summary>Bobs its object up and down: a frame hook with trivial work and a transform write.</summary>
    sealed class Bobber : Component
    {
        float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.Y += MathF.Sin(phase) * 0.001f;
            transform.localPosition = p;
        }
    }
}
