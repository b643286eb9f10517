/*
 * Writes a small content folder under the temp path (one sprite, one template, an empty scene and
 * a map for each requested side), then takes each map through ContentLibrary and GameHost.
 * Timestamps taken around validation, loading, stepping and the switch to the empty scene are
 * subtracted to give the printed figures. The folder is removed at the end, also when a step
 * throws.
 */
using System.Diagnostics;
using System.Text;
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>
/// Scene load cost against tile-map size: square maps of solid tiles (each a template copy with a
/// sprite, plus merged colliders), checked and built from files, run three frames and unloaded.
/// Time per tile stays flat when loading is linear.
/// </summary>
static class TileLoad
{
    public static void Run(int[] sides)
    {
        var root = Path.Combine(Path.GetTempPath(), "saucerhop-bench-tiles-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "templates"));
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            File.WriteAllText(Path.Combine(root, "sprites", "block.txt"), "palette:\n  a = #808080\npixels:\n  aa\n  aa\n");
            File.WriteAllText(Path.Combine(root, "scenes", "Empty.yaml"), "objects: []\n");
            File.WriteAllText(Path.Combine(root, "templates", "Block.yaml"), "name: Block\ncomponents:\n  SpriteRenderer: { sprite: block }\n");
            foreach (var side in sides)
            {
                // Rows are indented deeper than the rows key, as a YAML block text needs; side 3
                // gives three lines of ###.
                var text = new StringBuilder("tiles:\n  - name: Terrain\n    legend: { \"#\": Block }\n    colliders: [{ chars: \"#\" }]\n    rows: |\n");
                for (int r = 0; r < side; r++) text.Append("      ").Append('#', side).Append('\n');
                File.WriteAllText(Path.Combine(root, "scenes", $"Map{side}.yaml"), text.ToString());
            }
            Console.WriteLine("tiles: scene load (check and build) of an N x N tile map");
            foreach (var side in sides)
            {
                // A fresh library each time, so nothing is cached from the last size.
                var library = new ContentLibrary(root);
                var data = Path.Combine(root, "data");
                long start = Stopwatch.GetTimestamp();
                var errors = library.ValidateScene($"Map{side}");
                long checkedAt = Stopwatch.GetTimestamp();
                if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
                // Created after the check's timestamp, so making the host counts towards the build
                // time along with LoadNow.
                using var host = new GameHost(new HostOptions { dataFolder = data, seed = 1, logToStandardError = false, logToFile = false, scenes = library.Scenes });
                host.scenes.LoadNow($"Map{side}");
                long builtAt = Stopwatch.GetTimestamp();
                // These frames fall between builtAt and steppedAt, a gap that no figure uses, so
                // stepping stays out of the total.
                for (int i = 0; i < 3; i++) host.Step();
                long steppedAt = Stopwatch.GetTimestamp();
                host.scenes.LoadNow("Empty");
                long unloadedAt = Stopwatch.GetTimestamp();
                double Ms(long a, long b) => (b - a) * 1e3 / Stopwatch.Frequency;
                double check = Ms(start, checkedAt), build = Ms(checkedAt, builtAt), unload = Ms(steppedAt, unloadedAt);
                int tiles = side * side;
                // Milliseconds times 1000 over the tile count: 50 ms in all for 100 x 100 tiles
                // prints 5.0 us.
                Console.WriteLine($"  {side} x {side} ({tiles} tiles): check {check:0} ms, build {build:0} ms, unload {unload:0} ms, {(check + build + unload) * 1e3 / tiles:0.0} us per tile");
            }
        }
        finally
        {
            // Each host is disposed as its loop turn ends, before this delete; a folder that
            // cannot be removed is left behind without failing the run.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
