using System.Collections.Frozen;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// The names the game declares in its <see cref="ContentNamesAttribute"/> classes (and the engine
/// in <see cref="EngineTags"/>): its tags, the states its code plays and its scene names.
/// </summary>
public sealed class KnownNames
{
    readonly FrozenSet<string>[] byKind;
    readonly FrozenDictionary<string, Type[]> carried;

    public KnownNames(IEnumerable<Assembly> assemblies)
    {
        var sets = new HashSet<string>[Enum.GetValues<NameKind>().Length];
        for (int i = 0; i < sets.Length; i++) sets[i] = new HashSet<string>(StringComparer.Ordinal);
        var carries = new Dictionary<string, Type[]>(StringComparer.Ordinal);
        var seen = new HashSet<Assembly>();
        foreach (var asm in assemblies.Prepend(typeof(Component).Assembly))
        {
            if (!seen.Add(asm)) continue;
            foreach (var t in ComponentTypes.LoadableTypes(asm))
            {
                if (t.GetCustomAttribute<ContentNamesAttribute>() is not { } mark) continue;
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
                    if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string s)
                    {
                        sets[(int)mark.kind].Add(s);
                        if (mark.kind == NameKind.Tags && f.GetCustomAttribute<TagCarriesAttribute>() is { } c) carries[s] = c.types;
                    }
            }
        }
        byKind = sets.Select(s => s.ToFrozenSet(StringComparer.Ordinal)).ToArray();
        carried = carries.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public IReadOnlySet<string> tags => byKind[(int)NameKind.Tags];
    public IReadOnlySet<string> states => byKind[(int)NameKind.States];
    public IReadOnlySet<string> scenes => byKind[(int)NameKind.Scenes];

    public IReadOnlySet<string> Of(NameKind kind) => byKind[(int)kind];

    /// <summary>The components every object with the tag carries (<see cref="TagCarriesAttribute"/>); empty for most tags.</summary>
    public IReadOnlyList<Type> CarriedBy(string tag) => carried.TryGetValue(tag, out var t) ? t : Type.EmptyTypes;
}
