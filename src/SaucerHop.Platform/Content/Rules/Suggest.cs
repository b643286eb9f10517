namespace SaucerHop.Platform;

/// <summary>"Did you mean" hints for a name that is not known: the closest known name, if it is close.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean 'X'?)" for the closest candidate within a few edits, or "".</summary>
    public static string DidYouMean(string wrong, IEnumerable<string> candidates)
    {
        var best = Closest(wrong, candidates);
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    public static string? Closest(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        // Up to a third of the name may be wrong (at least one edit, at most four).
        int limit = Math.Clamp(wrong.Length / 3, 1, 4);
        foreach (var c in candidates)
        {
            if (c == wrong) continue;
            int d = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, c, limit);
            if (d <= limit && (d < bestDistance || (d == bestDistance && string.CompareOrdinal(c, best) < 0)))
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Edit distance (insert, delete, replace, swap of neighbours), case-insensitive; anything over <paramref name="limit"/> is limit + 1.</summary>
    static int Distance(string a, string b, int limit)
    {
        if (Math.Abs(a.Length - b.Length) > limit) return limit + 1;
        var prev2 = new int[b.Length + 1];
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            int rowMin = cur[0];
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(prev[j] + 1, cur[j - 1] + 1), prev[j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d = Math.Min(d, prev2[j - 2] + 1);
                cur[j] = d;
                rowMin = Math.Min(rowMin, d);
            }
            if (rowMin > limit) return limit + 1;
            (prev2, prev, cur) = (prev, cur, prev2);
        }
        return prev[b.Length];
    }
}
