using SaucerHop.Platform;
using Xunit;

namespace SaucerHop.Testing;

/// <summary>
/// Window tests need a display: without one they are reported as skipped, with the reason. Where a
/// display is promised (CI under Xvfb sets SAUCERHOP_DISPLAY_REQUIRED), a missing one fails the test.
/// </summary>
public static class Display
{
    public static void Require()
    {
        if (RaylibBackend.DisplayAvailable(out var why)) return;
        if (Environment.GetEnvironmentVariable("SAUCERHOP_DISPLAY_REQUIRED") is { Length: > 0 } and not "0")
            Assert.Fail($"a display was required, but none is available: {why}");
        Assert.Skip($"no display: {why}");
    }
}
