namespace SaucerHop.Platform;

/// <summary>
/// Content names are paths inside their kind's folder ("fx/Hop", "Nivel 1"): '/'-separated parts,
/// none empty, "." or "..", no backslash, colon or control character, not rooted. Anything
/// else could reach a file outside the content folder, so it names nothing.
/// </summary>
internal static class ContentName
{
    public const int MaxLength = 200;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        foreach (var c in name)
            if (c is '\\' or ':' || char.IsControl(c)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part is "." or ".." || part.Trim().Length == 0) return false;
        return !Path.IsPathRooted(name);
    }

    /// <summary>Names of the files with <paramref name="extension"/> below <paramref name="folder"/>, '/'-separated and sorted.</summary>
    public static string[] List(string folder, string extension)
    {
        if (!Directory.Exists(folder)) return [];
        var names = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + extension, SearchOption.AllDirectories))
            {
                var n = Path.GetRelativePath(folder, f)[..^extension.Length].Replace('\\', '/');
                if (IsValid(n)) names.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }
}
