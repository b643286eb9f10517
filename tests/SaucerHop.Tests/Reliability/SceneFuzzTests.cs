namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Damaged content never crashes the checks or the game, every problem names a line of its
/// file, and content that validates plays without errors. Quick here; SAUCERHOP_FUZZ_SCENES=2000 runs the full count.
/// </summary>
public sealed class SceneFuzzTests
{
    const int QuickCases = 40;

    [Fact]
    public void Fuzzed_content_never_crashes_and_validated_content_plays_without_errors()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("SAUCERHOP_FUZZ_SCENES"), out var n) && n > 0 ? n : QuickCases;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SAUCERHOP_FUZZ_SEED"), out var s) ? s : 1;
        var report = new SceneFuzzer().Run(seed, cases);
        TestContext.Current.TestOutputHelper?.WriteLine(report.ToString());
        Assert.True(report.clean, report.ToString());
    }
}
