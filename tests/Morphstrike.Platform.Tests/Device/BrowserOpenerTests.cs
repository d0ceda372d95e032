/*
 * Checks which addresses BrowserOpener passes on and how it reports the rest. A web address
 * reaches the launcher as a Uri and Open returns true; a refused address or a failing launcher
 * gives false and a log line instead of an exception. The recording launcher keeps a real browser
 * from starting, and the system launcher is checked only through the start info it builds.
 */
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Tests.Device;

public sealed class BrowserOpenerTests
{
    /// <summary>
    /// The last row shows the outer spaces dropped and the inner one escaped as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/privacy", "https://example.test/privacy")]
    [InlineData("http://example.test/terms?lang=en&v=2", "http://example.test/terms?lang=en&v=2")]
    [InlineData(" https://example.test/a b ", "https://example.test/a%20b")]
    public void Web_addresses_are_handed_to_the_browser(string address, string expected)
    {
        var launcher = new RecordingBrowserLauncher();
        var log = new RecordingLog();

        Assert.True(new BrowserOpener(launcher, log).Open(address));

        Assert.Equal(expected, launcher.Opened.Single().AbsoluteUri);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The row with a line feed has an accepted scheme, so the scheme alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.test/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/x")]
    [InlineData("market://details?id=game")]
    [InlineData("https://example.test/a\nb")]
    [InlineData("http:///nohost")]
    public void Other_addresses_are_refused_and_logged(string? address)
    {
        var launcher = new RecordingBrowserLauncher();
        var log = new RecordingLog();

        Assert.False(new BrowserOpener(launcher, log).Open(address));

        Assert.Empty(launcher.Opened);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_launcher_that_cannot_start_is_logged_not_thrown()
    {
        var log = new RecordingLog();

        Assert.False(new BrowserOpener(new FailingLauncher(), log).Open("https://example.test/"));

        Assert.True(log.Contains("Could not open https://example.test/ in the browser"));
    }

    [Fact]
    public void The_system_launcher_passes_the_address_as_one_argument_without_a_shell()
    {
        // The Uri escapes the spaces and backticks, but ; & and ~ come through unchanged. They
        // stay plain text because the address is a single argument and no shell reads it.
        var info = SystemBrowserLauncher.CreateStartInfo(new Uri("https://example.test/a;rm -rf ~&x=`id`"));

        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.test/a;rm%20-rf%20~&x=%60id%60"], info.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Empty(info.Arguments);
    }

    private sealed class FailingLauncher : IBrowserLauncher
    {
        /// <summary>
        /// Process.Start throws this exception type when the program cannot be started.
        /// </summary>
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }
}
