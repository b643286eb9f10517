using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Reading one file: where errors go and where names are looked up.</summary>
internal sealed class ReadContext(ContentLibrary library, string file)
{
    public readonly ContentLibrary library = library;
    public readonly string file = file;
    public readonly List<ContentError> errors = new();

    public void Error(int line, string message) => errors.Add(new ContentError(file, line, message));
    public void Error(YamlNode node, string message) => Error(Yaml.Line(node), message);
}
