/*
 * Checks SilentAdNetwork, which plays a shown ad through to its end by its settings, with no
 * overlay, click or passing of time. Its events still come on another thread, so the tests wait
 * for the network to go idle before they show an ad or read the journal. One test runs the
 * outcomes from a table; the other checks that a throwing handler doesn't hold up later events.
 */
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using Xunit;

namespace DispatchDesk.Platform.Tests.Ads;

public sealed class SilentAdNetworkTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// WatchesToEnd set to false drops only the reward; the ad still opens and closes. Show is
    /// called even when the load failed: a rewarded ad then reports a second failure, while an
    /// interstitial adds no line.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, true, true, null, new[] { "loaded", "opening", "closed" })]
    [InlineData(AdFormat.Interstitial, false, true, null, new[] { "failed to load: No fill" })]
    [InlineData(AdFormat.Rewarded, true, true, null, new[] { "loaded", "opening", "earned reward 1", "closed" })]
    [InlineData(AdFormat.Rewarded, true, false, null, new[] { "loaded", "opening", "closed" })]
    [InlineData(AdFormat.Rewarded, true, true, "no luck", new[] { "loaded", "failed to show: no luck" })]
    [InlineData(AdFormat.Rewarded, false, true, null, new[] { "failed to load: No fill", "failed to show: The ad is not loaded" })]
    public void A_shown_ad_plays_out_at_once_as_configured_without_putting_anything_on_screen(
        AdFormat format, bool fills, bool watchesToEnd, string? showFailure, string[] expected)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var network = new SilentAdNetwork { Fills = fills, WatchesToEnd = watchesToEnd, ShowFailureMessage = showFailure };
        var journal = new AdJournal();
        if (format == AdFormat.Interstitial)
        {
            var ad = journal.WatchAnd(network.CreateInterstitial(TestAdUnits.Interstitial));
            ad.Load();
            Assert.True(network.WaitIdle(Patience));
            ad.Show();
        }
        else
        {
            var ad = journal.WatchAnd(network.CreateRewarded(TestAdUnits.Rewarded));
            ad.Load();
            Assert.True(network.WaitIdle(Patience));
            ad.Show();
        }
        Assert.True(network.WaitIdle(Patience));
        _host.Step();

        Assert.Equal(expected, journal.Kinds);
        Assert.All(journal.Threads, thread => Assert.NotEqual(mainThread, thread));
        // The test builds no scene of its own, so any object found here would have come from the
        // ad.
        Assert.Empty(_host.Engine.Objects);
        Assert.Equal(new[] { AdRequestKind.Load, AdRequestKind.Show }, network.Requests.Select(r => r.Kind));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_events_still_arrive()
    {
        var network = new SilentAdNetwork();
        var journal = new AdJournal();
        // The faulty ad loads first, so its exception is thrown before the healthy ad's event is
        // due.
        var faulty = network.CreateInterstitial("unit-a");
        faulty.Loaded += () => throw new InvalidOperationException("handler broke");
        var healthy = journal.WatchAnd(network.CreateInterstitial("unit-b"));
        int initialised = 0;

        faulty.Load();
        healthy.Load();
        // The callback runs off the test's thread, hence the interlocked increment.
        network.Initialize(() => Interlocked.Increment(ref initialised));
        network.Initialize(() => Interlocked.Increment(ref initialised));

        Assert.True(network.WaitIdle(Patience));
        Assert.Equal(new[] { "loaded" }, journal.Lines);
        Assert.Equal(2, initialised); // initialising again completes again
        Assert.Equal(2, network.Initializations);
        Assert.True(_host.LogBook.Contains("handler broke", LogLevel.Error));
    }
}
