/*
 * Follows a web address from the game's request to the start of a browser. DeviceServices checks
 * and normalises the address, then hands it to an IUrlLauncher; SystemUrlLauncher turns it into a
 * process start for the host system. Fake launchers stand in for the browser, and the captured log
 * shows why an address was refused or failed. xUnit builds a new instance for each test case, so
 * the recorded launches and log entries start empty every time.
 */
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

public class DeviceServicesTests
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<string> Launched = [];

        public void Launch(string url) => Launched.Add(url);
    }

    /// <summary>
    /// Simulates a launcher whose failure escapes as an exception, which OpenUrl has to absorb.
    /// </summary>
    private sealed class ThrowingLauncher : IUrlLauncher
    {
        public void Launch(string url) => throw new InvalidOperationException("no browser");
    }

    private readonly CaptureLogSink _capture = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly DeviceServices _device;

    public DeviceServicesTests()
    {
        _device = new DeviceServices(new Log(_capture), _launcher);
    }

    /// <summary>
    /// The launcher receives the normalised form: scheme and host in lower case, path case kept, an
    /// empty path turned into "/", and quotes or angle brackets percent-encoded, so a"b&lt;c&gt;
    /// arrives as a%22b%3Cc%3E.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("https://example.com/privacy?lang=en&x=1#top", "https://example.com/privacy?lang=en&x=1#top")]
    [InlineData("HTTPS://Example.COM/Rate", "https://example.com/Rate")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://example.com/a\"b<c>", "https://example.com/a%22b%3Cc%3E")]
    public void OpenUrl_hands_http_and_https_addresses_to_the_launcher(string address, string launched)
    {
        Assert.True(_device.OpenUrl(address));
        Assert.Equal([launched], _launcher.Launched);
        Assert.Empty(_capture.Entries);
    }

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("file:///etc/passwd", "only absolute http and https addresses are opened")]
    [InlineData("javascript:alert(1)", "only absolute http and https addresses are opened")]
    [InlineData("ftp://example.com/game", "only absolute http and https addresses are opened")]
    [InlineData("mailto:someone@example.com", "only absolute http and https addresses are opened")]
    [InlineData("https:example.com", "only absolute http and https addresses are opened")]
    [InlineData("-flag", "it starts with '-'")]
    [InlineData("--new-window=https://example.com", "it starts with '-'")]
    [InlineData("relative/page.html", "only absolute http and https addresses are opened")]
    [InlineData("/etc/passwd", "only absolute http and https addresses are opened")]
    [InlineData("www.example.com", "only absolute http and https addresses are opened")]
    [InlineData(" https://example.com", "it contains whitespace or control characters")]
    [InlineData("https://example.com/a b", "it contains whitespace or control characters")]
    [InlineData("http://", "it is not a valid http or https address")]
    [InlineData("https://exa mple", "it contains whitespace or control characters")]
    [InlineData("https://[::1", "it is not a valid http or https address")]
    public void OpenUrl_refuses_everything_else_with_a_warning_and_runs_nothing(string address, string reason)
    {
        Assert.False(_device.OpenUrl(address));
        Assert.Empty(_launcher.Launched);
        Assert.Equal([new LogEntry(LogLevel.Warning, "Refused to open the address \"" + address + "\": " + reason)], _capture.Entries);
    }

    [Theory]
    [InlineData("https://example.com\n[error] fake", "https://example.com\\u000A[error] fake")]
    [InlineData("https://example.com/\tx", "https://example.com/\\u0009x")]
    [InlineData("https://exa\u202Emple.com", "https://exa\\u202Emple.com")]
    [InlineData("https://exa\u0000mple.com", "https://exa\\u0000mple.com")]
    public void A_refused_address_with_hidden_characters_is_logged_escaped(string address, string shown)
    {
        Assert.False(_device.OpenUrl(address));
        Assert.Empty(_launcher.Launched);
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "Refused to open the address \"" + shown + "\": it contains whitespace or control characters")],
            _capture.Entries);
    }

    [Fact]
    public void A_failing_launcher_is_logged_and_not_thrown()
    {
        var device = new DeviceServices(new Log(_capture), new ThrowingLauncher());

        Assert.False(device.OpenUrl("https://example.com/more"));
        // A launcher failure is logged as an error, while a refused address is only a warning.
        Assert.Equal([new LogEntry(LogLevel.Error, "Opening the address https://example.com/more failed: no browser")], _capture.Entries);
    }

    [Fact]
    public void System_launcher_starts_the_browser_without_a_shell_and_with_the_address_as_one_argument()
    {
        // The address holds &, $( ) and ;, which a shell would interpret, so it must arrive
        // unchanged.
        const string Url = "https://example.com/a?b=1&c=$(touch x);d";

        var linux = SystemUrlLauncher.CreateStartInfo(Url, SystemUrlLauncher.HostOs.Linux)!;
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        // ArgumentList carries the address as a single argument without quoting. Arguments must
        // stay empty, because Process.Start rejects a start info that fills both.
        Assert.Equal([Url], linux.ArgumentList);
        Assert.Equal("", linux.Arguments);

        var mac = SystemUrlLauncher.CreateStartInfo(Url, SystemUrlLauncher.HostOs.MacOs)!;
        Assert.Equal("open", mac.FileName);
        Assert.False(mac.UseShellExecute);
        Assert.Equal([Url], mac.ArgumentList);

        var windows = SystemUrlLauncher.CreateStartInfo(Url, SystemUrlLauncher.HostOs.Windows)!;
        // On Windows the address itself is the file to open, and shell execution lets the system
        // pick the handler registered for its scheme.
        Assert.Equal(Url, windows.FileName);
        Assert.True(windows.UseShellExecute);
        Assert.Empty(windows.ArgumentList);

        // A host without a known opener gives null instead of a guessed command.
        Assert.Null(SystemUrlLauncher.CreateStartInfo(Url, SystemUrlLauncher.HostOs.Other));
    }

    [Fact]
    public void System_launcher_logs_a_program_that_cannot_start()
    {
        var log = new Log(_capture);
        // The random suffix makes sure that no program of this name exists, so the start fails on
        // any machine.
        var launcher = new SystemUrlLauncher(log)
        {
            Host = SystemUrlLauncher.HostOs.Linux,
            LinuxOpener = "dusk-raid-no-such-opener-" + Guid.NewGuid().ToString("N"),
        };

        launcher.Launch("https://example.com/");

        Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, _capture.Entries[0].Level);
        Assert.StartsWith("Cannot open the address https://example.com/: ", _capture.Entries[0].Text);
    }

    [Fact]
    public void System_launcher_refuses_an_unchecked_address_itself()
    {
        // The launcher is called directly here, bypassing the check in DeviceServices. The missing
        // opener makes the order visible: had a start been tried first, the log would hold "Cannot
        // open the address" instead of the refusal.
        var launcher = new SystemUrlLauncher(new Log(_capture))
        {
            Host = SystemUrlLauncher.HostOs.Linux,
            LinuxOpener = "dusk-raid-no-such-opener-" + Guid.NewGuid().ToString("N"),
        };

        launcher.Launch("file:///etc/passwd");

        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "Refused to open the address \"file:///etc/passwd\": only absolute http and https addresses are opened")],
            _capture.Entries);
    }
}
