using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace SaucerHop.Platform;

/// <summary>
/// A YAML parser that refuses what content never needs and a reader could not survive: nesting
/// deeper than <see cref="MaxDepth"/> (reading it is recursive) and aliases (<c>*name</c>, which
/// can make a small file stand for an enormous tree).
/// </summary>
internal sealed class YamlGuard(string text) : IParser
{
    /// <summary>Maps and lists inside each other; the deepest shipped file nests about ten.</summary>
    public const int MaxDepth = 64;

    readonly Parser inner = new(new StringReader(text));
    int depth;

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext()) return false;
        switch (inner.Current)
        {
            case MappingStart or SequenceStart:
                if (++depth > MaxDepth)
                    throw new YamlException(inner.Current.Start, inner.Current.End, $"nested more than {MaxDepth} levels deep");
                break;
            case MappingEnd or SequenceEnd:
                depth--;
                break;
            case AnchorAlias a:
                throw new YamlException(a.Start, a.End, $"aliases (*{a.Value}) are not supported in content files");
        }
        return true;
    }

    /// <summary>The number of lines of <paramref name="text"/>, so no report points past its end.</summary>
    public static int LineCount(string text)
    {
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        if (text.EndsWith('\n')) lines--;
        return Math.Max(lines, 1);
    }
}
