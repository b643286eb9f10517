using System.Diagnostics;

namespace SaucerHop.Tests.Support;

/// <summary>Special files for tests of what the game refuses to read.</summary>
public static class TestFiles
{
    /// <summary>Makes a named pipe (Unix): opening it for reading would wait for a writer forever.</summary>
    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
    }
}
