using SaucerHop;
using SaucerHop.LevelSearch;
using SaucerHop.Platform;

// Searches a keyboard script through a level along one of its routes and writes it as an input
// script for simulate (no header; the play tests' scripts add one, and the ad's close line).
if (args.Length < 2 || Routes.Get(args[0]) is not { } route)
{
    Console.Error.WriteLine($"usage: LevelSearch ROUTE OUT [--content DIR] [--trials N] [--attempts N]\nroutes: {string.Join(", ", Routes.Names)}");
    return 2;
}
string contentDir = Path.Combine(AppContext.BaseDirectory, "Content");
int trials = 300, attempts = 8;
for (int i = 2; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--content") contentDir = args[i + 1];
    else if (args[i] == "--trials") trials = int.Parse(args[i + 1]);
    else if (args[i] == "--attempts") attempts = int.Parse(args[i + 1]);
}
var content = new ContentLibrary(contentDir, [typeof(Nave).Assembly]);
// The search keeps the first run through each stretch and never goes back; when a later stretch
// finds no way on from where an earlier one left the ship, it starts again with other seeds.
(SortedDictionary<int, string> keys, int last, bool done) found = (new(), 0, false);
for (int attempt = 0; attempt < attempts && !found.done; attempt++)
    found = new Search(content, route, trials, attempt, Console.Error).Run();
var (keys, last, done) = found;
File.WriteAllLines(args[1], keys.Select(p => $"{p.Key} key {p.Value}").Append($"# {(done ? "goal" : "kept up to")} at frame {last}"));
return done ? 0 : 1;
