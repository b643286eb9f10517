using System.Collections.Concurrent;

namespace SaucerHop.Platform;

/// <summary>A loaded asset file, or the problems that kept it from loading.</summary>
internal sealed record Asset<T>(T? value, IReadOnlyList<ContentError> errors) where T : class;

/// <summary>Assets of one kind (sprites, sounds, animations) by content name, each file read once.</summary>
internal sealed class AssetCache<T> where T : class
{
    readonly ContentLibrary library;
    readonly string folder, extension;
    readonly Func<string, string, string, T> parse;
    readonly ConcurrentDictionary<string, Lazy<Asset<T>?>> loaded = new();

    /// <param name="parse">(text, name, file label) to the asset; throws <see cref="ContentException"/>.</param>
    public AssetCache(ContentLibrary library, string kind, string folder, string extension, Func<string, string, string, T> parse)
    {
        this.library = library; this.kind = kind; this.folder = folder; this.extension = extension; this.parse = parse;
    }

    /// <summary>"sprite", "sound", "animation": used in messages.</summary>
    public string kind { get; }

    /// <summary>Null when there is no such file (or the name is not a content name).</summary>
    public Asset<T>? Get(string name) =>
        ContentName.IsValid(name) ? loaded.GetOrAdd(name, n => new Lazy<Asset<T>?>(() => Load(n))).Value : null;

    /// <summary>Why a name finds no asset, with the closest name there is.</summary>
    public string Missing(string name) => library.Missing(kind, name, folder, extension);

    /// <summary>Every content name of this kind in the folder.</summary>
    public IReadOnlyList<string> Names => library.NamesOf(folder, extension);

    Asset<T>? Load(string name)
    {
        var path = Path.Combine(library.root, folder, name + extension);
        if (!File.Exists(path)) return null;
        var label = library.Label(path);
        var text = ContentFile.Read(path, ContentFile.AssetLimit, out var problem);
        if (text == null) return new Asset<T>(null, new[] { new ContentError(label, 1, $"the file {problem}") });
        try { return new Asset<T>(parse(text, name, label), Array.Empty<ContentError>()); }
        catch (ContentException e) { return new Asset<T>(null, ContentFile.InsideFile(e.errors, label, text)); }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            return new Asset<T>(null, new[] { new ContentError(label, 1, $"cannot load {kind}: {e.Message}") });
        }
    }
}
