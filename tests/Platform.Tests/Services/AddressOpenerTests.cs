using System.ComponentModel;
using System.Diagnostics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Services;
using Xunit;

namespace DispatchDesk.Platform.Tests.Services;

public sealed class AddressOpenerTests : IDisposable
{
    private readonly LogBook _log = new(echoToStandardError: false);
    private readonly LogBook _previous = Log.Book;
    private readonly List<ProcessStartInfo> _started = new();

    public AddressOpenerTests() => Log.Bind(_log);

    public void Dispose() => Log.Bind(_previous);

    public static TheoryData<string, string> Refused => new()
    {
        { "file:///etc/passwd", "only http and https" },
        { "/etc/passwd", "only http and https" },
        { "javascript:alert(1)", "only http and https" },
        { "ftp://example.org/file", "only http and https" },
        { "mailto:someone@example.org", "only http and https" },
        { "data:text/html,<b>hi</b>", "character" },
        { "store/page", "not an absolute URI" },
        { "", "empty" },
        { "https://example.org/\nhttps://other.test", "character" },
        { "https://example.org/\u0000", "character" },
        { "https://x.test/a b", "character" },
        { " https://example.org/", "character" },
        { "https://example.org/caf\u00e9", "character" },
        { "https://Example.org/", "does not read back" },
        { "https://x.test/a/../b", "does not read back" },
        { "https://user:pass@example.org/", "user part" },
        { "http://", "not an absolute URI" },
    };

    public static TheoryData<string> Accepted => new()
    {
        "https://example.org/store?id=1",
        "http://example.org/",
        "https://example.org",
        "https://example.org/apps?developer=Some%20Maker&page=2#top",
    };

    private XdgAddressOpener Xdg() => new(info =>
    {
        _started.Add(info);
        return true;
    });

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_a_clean_absolute_web_address_is_refused_with_a_warning(string address, string reason)
    {
        var recording = new RecordingAddressOpener();

        Assert.False(recording.Open(address));
        Assert.False(Xdg().Open(address));

        Assert.Equal(new[] { address }, recording.Requested);
        Assert.Empty(recording.Opened);
        Assert.Empty(_started);
        var warnings = _log.Tail().Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(reason, w.Message, StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w.Message)); // control characters are shown escaped
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_web_address_goes_to_xdg_open_as_its_only_argument_without_a_shell(string address)
    {
        var recording = new RecordingAddressOpener();

        Assert.True(recording.Open(address));
        Assert.True(Xdg().Open(address));

        Assert.Equal(new[] { address }, recording.Opened);
        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { address }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
        Assert.Empty(_log.Tail());
    }

    [Fact]
    public void A_desktop_without_xdg_open_gives_a_warning_not_a_crash()
    {
        var opener = new XdgAddressOpener(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.org/store?id=1"));
        Assert.True(_log.Contains("No such file or directory", LogLevel.Warning));
    }
}
