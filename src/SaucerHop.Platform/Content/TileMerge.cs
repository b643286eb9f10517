namespace SaucerHop.Platform;

/// <summary>A rectangle of tile cells: left column, top row, width and height in cells.</summary>
internal readonly record struct TileRect(int column, int row, int width, int height);

/// <summary>
/// Covers the cells of a tile map that hold some characters with few rectangles, so a layer's
/// solid ground is a handful of boxes rather than one per tile (a body across a seam between two
/// boxes would touch both at once).
/// </summary>
internal static class TileMerge
{
    /// <summary>
    /// Greedy: each row's cells are split into horizontal runs; a run that starts and ends where a
    /// rectangle open in the row above does extends it downwards, any other run opens a new one.
    /// Rectangles come out in the order they open (top row first, then left to right).
    /// </summary>
    public static List<TileRect> Rectangles(IReadOnlyList<string> rows, string chars)
    {
        var done = new List<TileRect>();
        var open = new List<TileRect>();   // rectangles that reach the row above, left to right
        var next = new List<TileRect>();
        var index = new List<int>();       // where each rectangle of open sits in done
        var nextIndex = new List<int>();
        for (int row = 0; row < rows.Count; row++)
        {
            var text = rows[row];
            next.Clear();
            nextIndex.Clear();
            int o = 0;
            for (int col = 0; col < text.Length;)
            {
                if (chars.IndexOf(text[col]) < 0) { col++; continue; }
                int start = col;
                while (col < text.Length && chars.IndexOf(text[col]) >= 0) col++;
                int width = col - start;
                while (o < open.Count && open[o].column < start) o++;
                if (o < open.Count && open[o].column == start && open[o].width == width)
                {
                    var grown = open[o] with { height = open[o].height + 1 };
                    done[index[o]] = grown;
                    next.Add(grown);
                    nextIndex.Add(index[o]);
                }
                else
                {
                    var opened = new TileRect(start, row, width, 1);
                    next.Add(opened);
                    nextIndex.Add(done.Count);
                    done.Add(opened);
                }
            }
            (open, next) = (next, open);
            (index, nextIndex) = (nextIndex, index);
        }
        return done;
    }
}
