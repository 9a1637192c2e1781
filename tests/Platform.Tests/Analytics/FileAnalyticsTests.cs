/*
 * Checks the analytics sink that writes one JSON object per line to a file in a temporary folder.
 * Events are queued by LogEvent and reach the file later, so each test calls Flush or DisposeAsync
 * before reading the lines back. The tests cover order, timestamps, escaping, an unwritable
 * folder, appending across runs and concurrent callers. They share a log that is kept off standard
 * error, and each test gets its own folder, removed on disposal.
 */
using System.Globalization;
using System.Text.Json;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Analytics;

public sealed class FileAnalyticsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();
    private readonly LogBook _log = new(echoToStandardError: false);

    public void Dispose() => _folder.Dispose();

    private string EventsFile => Path.Combine(_folder.Path, FileAnalytics.FileName);

    /// <summary>
    /// Parses each line by itself, so an event split over two lines would throw here or raise the
    /// count. Clone detaches the element from its JsonDocument, which is not kept.
    /// </summary>
    private static JsonElement[] ReadEvents(string file) =>
        File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    /// <summary>
    /// Gives null when the event has no parameter object at all; a parameter object without this
    /// name throws instead.
    /// </summary>
    private static string? Parameter(JsonElement e, string name) =>
        e.TryGetProperty("parameter", out var p) ? p.GetProperty(name).GetString() : null;

    [Fact]
    public async Task Events_land_in_the_file_in_order_including_those_sent_before_the_check_completed()
    {
        int clock = 0;
        var start = new DateTime(2030, 4, 5, 6, 7, 8, DateTimeKind.Utc);
        // Each reading of this clock moves it on by 250 ms, starting at zero. The second event
        // must therefore carry 08.250 seconds, which also shows that the clock is read once for
        // each event.
        var analytics = new FileAnalytics(_folder.Path, _log, () => start.AddMilliseconds(250 * clock++));

        analytics.LogEvent("Menu_Opened");
        analytics.LogEvent("Page_Shown", "page", "help");
        // The check is started but not awaited yet, so the next event is logged while it may still
        // be running and must keep its place in the order.
        var check = analytics.CheckDependenciesAsync();
        analytics.LogEvent("Button_Pressed");
        Assert.Equal(AnalyticsStatus.Available, await check);
        analytics.LogEvent("Session_Ended");
        Assert.True(analytics.Flush(Patience));

        var events = ReadEvents(EventsFile);
        Assert.Equal(new[] { "Menu_Opened", "Page_Shown", "Button_Pressed", "Session_Ended" },
            events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("help", Parameter(events[1], "page"));
        Assert.False(events[0].TryGetProperty("parameter", out _));
        Assert.Equal("2030-04-05T06:07:08.250Z", events[1].GetProperty("time").GetString());
        // RoundtripKind keeps the trailing Z as UTC; a default parse would convert the time to
        // local and fail the next assertion.
        var read = DateTime.Parse(events[3].GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, read.Kind);
        await analytics.DisposeAsync();
    }

    /// <summary>
    /// The values hold characters that JSON must escape or that would break a line-based file, plus
    /// non-ASCII text and an empty string, which must come back as empty and not as a missing
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData("quote \" and backslash \\")]
    [InlineData("two\nlines\r\n")]
    [InlineData("tab\tand bell\a")]
    [InlineData("accents é, ünïcode ✓ and <tags> & 'apostrophes'")]
    [InlineData("")]
    public async Task Any_text_survives_the_trip_through_the_file_on_one_line(string value)
    {
        var analytics = new FileAnalytics(_folder.Path, _log, null);

        analytics.LogEvent("Probe", "text", value);
        analytics.LogEvent("After");
        await analytics.DisposeAsync();

        var events = ReadEvents(EventsFile);
        // Two lines for two events: a raw line break from the value would have produced more.
        Assert.Equal(2, events.Length);
        Assert.Equal(value, Parameter(events[0], "text"));
        Assert.Equal("After", events[1].GetProperty("event").GetString());
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_fails_the_check_and_loses_events_without_a_crash()
    {
        // Root ignores mode bits, so the folder is made impossible instead: its parent is a regular file.
        string blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = new FileAnalytics(Path.Combine(blocker, "data"), _log, null);

        analytics.LogEvent("Before");
        Assert.Equal(AnalyticsStatus.SinkUnwritable, await analytics.CheckDependenciesAsync());
        analytics.LogEvent("After", "page", "help");
        // Flush answers true although neither event could be written, so true means that nothing
        // is left waiting, not that the events were saved.
        Assert.True(analytics.Flush(Patience));
        await analytics.DisposeAsync();

        // Two lost events and a failed check together give one warning that names the file path,
        // not one for each event.
        Assert.Single(_log.Tail(), e => e.Level == LogLevel.Warning && e.Message.Contains(analytics.FilePath, StringComparison.Ordinal));
        Assert.Equal(new[] { "not-a-folder" }, _folder.Files("*").Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_later_run_appends_and_a_closed_sink_takes_no_more_events()
    {
        var first = new FileAnalytics(_folder.Path, _log, null);
        first.LogEvent("One");
        await first.DisposeAsync(); // writes what was queued
        // Logging after disposal neither throws nor writes: the final assertion finds only One and
        // Two.
        first.LogEvent("Too_Late");
        Assert.Equal(AnalyticsStatus.SinkClosed, await first.CheckDependenciesAsync());

        var second = new FileAnalytics(_folder.Path, _log, null);
        second.LogEvent("Two");
        await second.DisposeAsync();

        Assert.Equal(new[] { "One", "Two" }, ReadEvents(EventsFile).Select(e => e.GetProperty("event").GetString()));
    }

    [Fact]
    public async Task Many_events_from_many_threads_are_all_written_whole()
    {
        var analytics = new FileAnalytics(_folder.Path, _log, null);

        // Eight threads log 500 events each, 4000 in total, with values such as 3:17 for thread 3
        // and its event 17.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++) analytics.LogEvent("Tick", "n", $"{t}:{i}");
        })));
        Assert.True(analytics.Flush(Patience));

        var values = ReadEvents(EventsFile).Select(e => Parameter(e, "n") ?? "").ToList();
        Assert.Equal(4000, values.Count);
        // The count alone could hide one event lost and another written twice; distinct values
        // rule that out.
        Assert.Equal(4000, values.Distinct().Count());
        for (int t = 0; t < 8; t++)
        {
            var mine = values.Where(v => v.StartsWith($"{t}:", StringComparison.Ordinal)).Select(v => int.Parse(v[(v.IndexOf(':') + 1)..], CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, 500), mine); // each thread's events stay in its order
        }
        await analytics.DisposeAsync();
    }
}
