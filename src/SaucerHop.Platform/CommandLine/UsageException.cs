namespace SaucerHop.Platform;

/// <summary>Bad command-line arguments or a malformed input script: the program exits with code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message, bool showUsage = true) : base(message) { this.showUsage = showUsage; }

    /// <summary>False for a script line, whose message already says where the mistake is.</summary>
    public bool showUsage { get; }
}
