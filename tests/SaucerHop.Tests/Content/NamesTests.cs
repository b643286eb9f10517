/*
 * Searches the game's source text for tag, state and scene names written as literals, and checks
 * by reflection that no group of constants holds the same value twice.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace SaucerHop.Tests.Content;

/// <summary>The game's tags, played states and scene names have one home: game code names them through <see cref="Names"/>.</summary>
public sealed class NamesTests
{
    /// <summary>
    /// The compiler fills in this source file's path. Three steps up from its folder lead to the
    /// repository root, so the test needs the sources at the place where they were compiled, and
    /// moving the file changes the count.
    /// </summary>
    static string GameSource([CallerFilePath] string self = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(self)!, "..", "..", "..", "src", "SaucerHop"));

    // A literal where a tag, a state or a scene goes: CompareTag("X"), .tag == "X", Play("X"), LoadScene("X"), ...
    static readonly Regex Literal = new(
        @"(CompareTag|FindWithTag|FindObjectsWithTag|\.Play|LoadScene|LoadLevelWithAnimation)\(\s*""[^""]*""|\btag\s*[!=]=\s*""[^""]*""",
        RegexOptions.Compiled);

    [Fact]
    public void Game_code_names_tags_states_and_scenes_through_the_constants()
    {
        var root = GameSource();
        Assert.True(Directory.Exists(root), root);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped; the separators on both sides make only whole folder names
            // match.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            // Lines that begin as comments may quote a literal. The index gains 1 so that reports
            // count lines from 1.
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//") && Literal.IsMatch(lines[i]))
                    found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "use Names.Tags, Names.States or Names.Scenes (src/SaucerHop/Names.cs) instead of:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_declared_name_is_written_once()
    {
        foreach (var group in new[] { typeof(Names.Tags), typeof(Names.States), typeof(Names.Scenes) })
        {
            // GetRawConstantValue works only on const fields, so each public field in these
            // classes must be a const string.
            var values = group.GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
            // Values are compared within one group; a tag and a scene may share the same text.
            Assert.Equal(values.Distinct().Count(), values.Count);
        }
    }
}
