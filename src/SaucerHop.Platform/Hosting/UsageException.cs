namespace SaucerHop.Platform;

/// <summary>Bad command-line arguments or a malformed input script: the program exits with code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
