/*
 * Checks the in-memory analytics twin, which keeps events in a list and answers a dependency check
 * with whatever Status the test gave it.
 */
using DispatchDesk.Platform.Analytics;
using Xunit;

namespace DispatchDesk.Platform.Tests.Analytics;

public sealed class SilentAnalyticsTests
{
    [Theory]
    [InlineData(AnalyticsStatus.Available)]
    [InlineData(AnalyticsStatus.SinkUnwritable)]
    public async Task The_twin_records_events_in_order_and_answers_checks_with_its_status(AnalyticsStatus status)
    {
        var analytics = new SilentAnalytics { Status = status };

        analytics.LogEvent("Menu_Opened");
        var check = analytics.CheckDependenciesAsync();
        analytics.LogEvent("Page_Shown", "page", "help");

        Assert.Equal(status, await check);
        Assert.Equal(1, analytics.Checks);
        // The first event was logged without a parameter, so both its name and value must be null,
        // even when the status is SinkUnwritable.
        Assert.Equal(new[] { ("Menu_Opened", (string?)null, (string?)null), ("Page_Shown", "page", "help") },
            analytics.Events.Select(e => (e.Name, e.ParameterName, e.ParameterValue)));
    }
}
