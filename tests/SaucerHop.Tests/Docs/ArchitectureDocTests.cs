/*
 * Checks docs/architecture.md against the source tree on disk: the engine table must match its
 * folders both ways, game folders need only a mention.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace SaucerHop.Tests.Docs;

/// <summary>docs/architecture.md names the folders that exist, and every folder that exists.</summary>
public class ArchitectureDocTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so the tests need the checkout where it was
    /// built; three levels up from Docs is the root.
    /// </summary>
    static string Root([CallerFilePath] string self = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(self)!, "..", "..", ".."));

    static readonly string Doc = File.ReadAllText(Path.Combine(Root(), "docs", "architecture.md"));

    static SortedSet<string> Folders(string project) => new(
        Directory.GetDirectories(Path.Combine(Root(), "src", project))
            .Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj"))!);

    [Fact]
    public void The_engine_folder_table_lists_exactly_the_engine_folders()
    {
        // Only rows whose first cell is a single backticked name count; `A/B/` is skipped.
        var rows = Regex.Matches(Doc, @"^\| `(\w+)/` \|", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.Equal(Folders("SaucerHop.Platform"), new SortedSet<string>(rows));
    }

    [Fact]
    public void Every_game_folder_is_named()
    {
        // The opening backtick stops `GamePlay/` from passing for `Play/`.
        var missing = Folders("SaucerHop").Where(f => !Doc.Contains($"`{f}/`")).ToList();
        Assert.True(missing.Count == 0, "docs/architecture.md does not name: " + string.Join(", ", missing));
    }
}
