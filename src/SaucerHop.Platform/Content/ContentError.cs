namespace SaucerHop.Platform;

/// <summary>One mistake in a content file, reported as "file:line: what is wrong".</summary>
public readonly record struct ContentError(string file, int line, string message)
{
    public override string ToString() => $"{file}:{line}: {message}";
}

/// <summary>Content that cannot be used; carries every problem found, not just the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors)) { this.errors = errors; }

    public ContentException(string file, int line, string message) : this(new[] { new ContentError(file, line, message) }) { }

    public IReadOnlyList<ContentError> errors { get; }
}
