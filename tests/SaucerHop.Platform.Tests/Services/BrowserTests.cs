/*
 * Checks which addresses the browser services agree to open. The table goes through
 * ScriptedBrowser, which records opened addresses instead of launching anything, and a refusal
 * must leave exactly one warning in the host's log.
 */
namespace SaucerHop.Platform.Tests.Services;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("https://example.org/saucerhop", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://Example.org/a?b=c#d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("--help", false)]
    [InlineData("http:///nohost", false)]
    [InlineData("", false)]
    public void Only_whole_http_and_https_addresses_are_opened(string address, bool opens)
    {
        using var t = new TestHost();
        var browser = new ScriptedBrowser(t.host.log);
        Assert.Equal(opens, browser.OpenUrl(address));
        Assert.Equal(opens ? 1 : 0, browser.openedAddresses.Count);
        if (!opens)
        {
            var refusal = Assert.Single(t.host.log.Entries, e => e.level == LogLevel.Warning);
            Assert.StartsWith("browser: refused", refusal.message);
            // One row has a line break in its address; copied raw into the message, it would split
            // the log entry in two.
            Assert.DoesNotContain('\n', refusal.message);
        }
    }

    [Fact]
    public void The_desktop_browser_refuses_before_starting_anything()
    {
        using var t = new TestHost();
        // The real SystemBrowser is given an address it must refuse, so the test launches no
        // program on the machine running it.
        Assert.False(new SystemBrowser(t.host.log).OpenUrl("file:///etc/passwd"));
        Assert.Contains(t.host.log.Entries, e => e.message.StartsWith("browser: refused 'file:///etc/passwd'"));
    }
}
