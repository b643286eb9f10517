using System.Globalization;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Quick or full mode of the reliability tests. The quick mode runs with every test run and
/// takes seconds; SAUCERHOP_FULL=1 runs the full counts (see README.md beside this file).
/// SAUCERHOP_SEED picks another seed for the fuzzers and the soak.
/// </summary>
public static class Reliability
{
    public static bool Full => Environment.GetEnvironmentVariable("SAUCERHOP_FULL") == "1";

    public static int Count(int quick, int full) => Full ? full : quick;

    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("SAUCERHOP_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 20261230;

    /// <summary>A line for the test output, and in full mode also for standard error, where a long run's figures are read.</summary>
    public static void Report(string line)
    {
        TestContext.Current.TestOutputHelper?.WriteLine(line);
        if (Full) Console.Error.WriteLine(line);
    }
}
