/*
 * Runs LocalAdNetwork against a headless host: loading, showing, rewards, closing, refusals and
 * the record of requests. Load and Show are called on the test's thread, while the ads' events
 * come back on another, so a test calls Settle before it reads an AdJournal or relies on a load.
 * Once an ad is up, the test moves time on with the host's StepSeconds and clicks the overlay's
 * close button through the host. Failures are made certain by rates of 0 or 1, and draws are made
 * repeatable by a fixed seed.
 */
using System.Numerics;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Tests.Ui;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Platform.Tests.Ads;

public sealed class LocalAdNetworkTests : IDisposable
{
    /// <summary>
    /// The longest a wait may last. Settle fails the test if the network isn't idle by then, so a
    /// lost event shows up as a failure and not as a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Shared by the tests, which vary it using "with"; that makes a changed copy and leaves this
    /// one as it is.
    /// </summary>
    private static readonly AdNetworkSettings Quick = new() { LoadDelay = TimeSpan.FromMilliseconds(20), Seed = 7 };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, table rows
    /// included, has its own host and disposes it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has to come between an action and any check of its events. Without it a journal could be
    /// read before the other thread has written to it.
    /// </summary>
    private static void Settle(LocalAdNetwork network) =>
        Assert.True(network.WaitIdle(Patience), "the network's events did not all arrive");

    /// <summary>
    /// The cast holds only for components on UI objects, whose transform is a RectTransform; for
    /// others it throws.
    /// </summary>
    private static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Loads, waits, shows, and hands back the overlay. Showing is read right after Show with no
    /// wait, because the overlay comes up within the call and only the events arrive later. If Show
    /// was refused, the exception stops the test here and not at a later null.
    /// </summary>
    private AdOverlay ShowLoaded(LocalAdNetwork network, IInterstitialAd ad)
    {
        ad.Load();
        Settle(network);
        ad.Show();
        return network.Showing ?? throw new InvalidOperationException("no overlay came up");
    }

    private AdOverlay ShowLoaded(LocalAdNetwork network, IRewardedAd ad)
    {
        ad.Load();
        Settle(network);
        ad.Show();
        return network.Showing ?? throw new InvalidOperationException("no overlay came up");
    }

    /// <summary>
    /// 5.5 s on screen passes both the three-second wait for the close button and the five-second
    /// reward countdown. One stretch of time therefore serves both formats, and the reward falls
    /// before the close.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, new[] { "initialised", "loaded", "opening", "closed" })]
    [InlineData(AdFormat.Rewarded, new[] { "initialised", "loaded", "opening", "earned reward 1", "closed" })]
    public void Every_event_arrives_off_the_main_thread_in_the_order_it_happened(AdFormat format, string[] expected)
    {
        // Taken before anything is started, to compare with the thread that AdJournal stores with
        // each line. The initialise callback is held to the same rule as the ads' events.
        int mainThread = Environment.CurrentManagedThreadId;
        var network = new LocalAdNetwork(Quick);
        var journal = new AdJournal();
        network.Initialize(() => journal.Write("initialised"));
        Settle(network);

        var overlay = format == AdFormat.Interstitial
            ? ShowLoaded(network, journal.WatchAnd(network.CreateInterstitial(TestAdUnits.Interstitial)))
            : ShowLoaded(network, journal.WatchAnd(network.CreateRewarded(TestAdUnits.Rewarded)));
        _host.StepSeconds(5.5f);
        _host.Click(Rect(overlay.CloseButton));
        Settle(network);

        Assert.Equal(expected, journal.Lines);
        Assert.All(journal.Threads, thread => Assert.NotEqual(mainThread, thread));
    }

    /// <summary>
    /// The first two rows give test units a fill rate of 0 and an error rate of 1, and they load
    /// all the same. Where both rates are 1, the error wins over the fill.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, TestAdUnits.Interstitial, 0.0, 1.0, "loaded")]
    [InlineData(AdFormat.Rewarded, TestAdUnits.Rewarded, 0.0, 1.0, "loaded")]
    [InlineData(AdFormat.Interstitial, "unit-a", 1.0, 0.0, "loaded")]
    [InlineData(AdFormat.Interstitial, "unit-a", 0.0, 0.0, "failed to load: No fill")]
    [InlineData(AdFormat.Rewarded, "unit-b", 0.0, 0.0, "failed to load: No fill")]
    [InlineData(AdFormat.Interstitial, "unit-a", 1.0, 1.0, "failed to load: Internal error")]
    [InlineData(AdFormat.Rewarded, "unit-b", 1.0, 1.0, "failed to load: Internal error")]
    public void Test_units_always_fill_and_other_units_follow_the_fill_and_error_rates(
        AdFormat format, string unitId, double fillRate, double errorRate, string expected)
    {
        var network = new LocalAdNetwork(Quick with { FillRate = fillRate, LoadErrorRate = errorRate });
        var journal = new AdJournal();
        // Lets one assertion at the end serve both ad interfaces. It is called only after Settle,
        // since the load may still be under way when it is assigned.
        Func<bool> isLoaded;
        if (format == AdFormat.Interstitial)
        {
            var ad = journal.WatchAnd(network.CreateInterstitial(unitId));
            ad.Load();
            isLoaded = () => ad.IsLoaded;
        }
        else
        {
            var ad = journal.WatchAnd(network.CreateRewarded(unitId));
            ad.Load();
            isLoaded = () => ad.IsLoaded;
        }
        Settle(network);

        // Kinds drops whatever follows a second colon, so the table needn't repeat the details of
        // a message: "failed to load: No fill: more" would be compared as "failed to load: No
        // fill".
        Assert.Equal(new[] { expected }, journal.Kinds);
        Assert.Equal(expected == "loaded", isLoaded());
    }

    /// <summary>
    /// With 100 draws at 0.5, about 50 fills are expected with a standard deviation of 5, so 30 to
    /// 70 is four deviations either way. The fixed seed gives the same count on each run.
    /// </summary>
    [Fact]
    public void A_seeded_fill_rate_fills_about_that_share_and_repeats_its_draws()
    {
        bool[] Draw()
        {
            // Each call needs a new network: the seed restarts the draws, whereas a reused network
            // would carry on from where its draws had stopped.
            var network = new LocalAdNetwork(new AdNetworkSettings { LoadDelay = TimeSpan.Zero, FillRate = 0.5, Seed = 42 });
            // ToList is needed because a lazy query would create new ads each time it was
            // enumerated, and the ads read at the end would not be the ones loaded.
            var ads = Enumerable.Range(0, 100).Select(_ => network.CreateInterstitial("unit-a")).ToList();
            foreach (var ad in ads) ad.Load();
            Settle(network);
            return ads.Select(ad => ad.IsLoaded).ToArray();
        }

        var first = Draw();
        Assert.InRange(first.Count(filled => filled), 30, 70);
        Assert.Equal(first, Draw());
    }

    [Fact]
    public void An_ad_is_loaded_from_its_loaded_event_until_it_is_shown()
    {
        var network = new LocalAdNetwork(Quick);
        var interstitial = network.CreateInterstitial(TestAdUnits.Interstitial);
        var rewarded = network.CreateRewarded(TestAdUnits.Rewarded);
        Assert.False(interstitial.IsLoaded);

        interstitial.Load();
        rewarded.Load();
        Settle(network);
        Assert.True(interstitial.IsLoaded);
        Assert.True(rewarded.IsLoaded);

        interstitial.Show();
        // There is no Settle before this check: the ad stops being loaded within Show itself, not
        // when its opening event arrives.
        Assert.False(interstitial.IsLoaded);
        // The interstitial has to be closed first, because a second ad is refused while one is up,
        // and a refused ad stays loaded. 3.5 s is enough for the close button to show.
        _host.StepSeconds(3.5f);
        _host.Click(Rect(network.Showing!.CloseButton));
        rewarded.Show();
        Assert.False(rewarded.IsLoaded);
    }

    /// <summary>
    /// A refused interstitial leaves its journal empty, so the logged warning is the only sign of
    /// why. A rewarded ad also raises FailedToShow. In the last row the load succeeds and the show
    /// then fails, which uses the ad up: IsLoaded is false afterwards.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "unit-a", false, 0.0, new string[0], "not loaded")]
    [InlineData(AdFormat.Rewarded, "unit-b", false, 0.0, new[] { "failed to show: The ad is not loaded" }, "not loaded")]
    [InlineData(AdFormat.Rewarded, "unit-b", true, 1.0, new[] { "loaded", "failed to show: Internal error" }, "Internal error")]
    public void A_show_that_cannot_happen_puts_nothing_on_screen_and_says_why(
        AdFormat format, string unitId, bool loadFirst, double showFailureRate, string[] expected, string warning)
    {
        var network = new LocalAdNetwork(Quick with { ShowFailureRate = showFailureRate });
        var journal = new AdJournal();
        Func<bool> isLoaded;
        if (format == AdFormat.Interstitial)
        {
            var ad = journal.WatchAnd(network.CreateInterstitial(unitId));
            if (loadFirst) ad.Load();
            Settle(network);
            ad.Show();
            isLoaded = () => ad.IsLoaded;
        }
        else
        {
            var ad = journal.WatchAnd(network.CreateRewarded(unitId));
            if (loadFirst) ad.Load();
            Settle(network);
            ad.Show();
            isLoaded = () => ad.IsLoaded;
        }
        Settle(network);
        // Gives the scene a step before it is searched, so that an overlay that came up late would
        // also be found.
        _host.Step();

        Assert.Equal(expected, journal.Kinds);
        Assert.Null(network.Showing);
        Assert.Empty(Scenes.FindActive<AdOverlay>());
        Assert.False(isLoaded());
        Assert.True(_host.LogBook.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void A_second_ad_is_refused_while_one_is_on_screen_and_stays_loaded()
    {
        var network = new LocalAdNetwork(Quick);
        var journal = new AdJournal();
        var rewarded = journal.WatchAnd(network.CreateRewarded(TestAdUnits.Rewarded));
        rewarded.Load();
        // The Settle inside ShowLoaded waits for the whole network, so it covers the rewarded ad's
        // load as well. The interstitial isn't watched, which keeps its events out of the journal.
        var first = ShowLoaded(network, network.CreateInterstitial(TestAdUnits.Interstitial));

        rewarded.Show();
        Settle(network);

        Assert.Equal(new[] { "loaded", "failed to show: Another ad is showing" }, journal.Lines);
        // Unlike a show that fails by ShowFailureRate, a refusal because of another ad doesn't use
        // up the loaded one, so it can be shown later.
        Assert.True(rewarded.IsLoaded);
        Assert.Same(first, network.Showing);
    }

    /// <summary>
    /// At 3.5 s the close button is already there but the five-second countdown is not over, so
    /// closing forfeits the reward. At 5.5 s the reward has been given.
    /// </summary>
    [Theory]
    [InlineData(3.5f, new[] { "opening", "closed" })]
    [InlineData(5.5f, new[] { "opening", "earned reward 1", "closed" })]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_to_the_end(float secondsOnScreen, string[] expected)
    {
        var network = new LocalAdNetwork(Quick);
        var ad = network.CreateRewarded(TestAdUnits.Rewarded);
        ad.Load();
        Settle(network);
        // Watching starts only after the load has settled, which is why the expected lines begin
        // with "opening" and not with "loaded".
        var journal = new AdJournal().Watch(ad);
        ad.Show();

        _host.StepSeconds(secondsOnScreen);
        _host.Click(Rect(network.Showing!.CloseButton));
        Settle(network);

        Assert.Equal(expected, journal.Lines);
    }

    [Fact]
    public void The_reward_countdown_runs_on_real_time_while_the_game_is_paused()
    {
        var network = new LocalAdNetwork(Quick with { Reward = new AdReward("hint", 2) });
        var ad = network.CreateRewarded(TestAdUnits.Rewarded);
        ad.Load();
        Settle(network);
        var journal = new AdJournal().Watch(ad);
        // Stops game time for the whole countdown, so only real time can move it.
        Clock.TimeScale = 0f;

        ad.Show();
        var countdown = network.Showing!.Countdown!;
        Assert.Equal("Reward in 5 s", countdown.Text);
        // 2.5 s of the five are left here, and the label reads 3. The next 2.6 s bring the total
        // to 5.1 s, just past the end.
        _host.StepSeconds(2.5f);
        Assert.Equal("Reward in 3 s", countdown.Text);
        _host.StepSeconds(2.6f);
        Settle(network);

        Assert.Equal("Reward earned", countdown.Text);
        Assert.Equal(new[] { "opening", "earned hint 2" }, journal.Lines); // the reward comes before any close
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_close_button_appears_only_after_three_seconds_of_real_time(float timeScale)
    {
        var network = new LocalAdNetwork(Quick);
        var ad = network.CreateInterstitial(TestAdUnits.Interstitial);
        var journal = new AdJournal().Watch(ad);
        Clock.TimeScale = timeScale;
        var overlay = ShowLoaded(network, ad);
        var close = overlay.CloseButton;

        // 2.8 s falls just short of the three seconds, and the further 0.3 s makes 3.1 s, just
        // past them. At a time scale of 0 the same figures show that game time plays no part.
        _host.StepSeconds(2.8f);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        _host.Click(Rect(close)); // lands on the backdrop
        Settle(network);
        Assert.DoesNotContain("closed", journal.Lines);
        Assert.Same(overlay, network.Showing);

        _host.StepSeconds(0.3f);
        Assert.True(close.SceneObject.ActiveInHierarchy);
        _host.Click(Rect(close));
        Settle(network);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, journal.Lines);
        Assert.Null(network.Showing);
        Assert.Empty(Scenes.FindActive<AdOverlay>());
    }

    [Fact]
    public void The_overlay_covers_the_game_survives_a_scene_load_and_brings_the_next_message_each_time()
    {
        // This is the static Journal, not the AdJournal below. It is emptied first so that the
        // later check for no lines sees only what this test's click on the desk caused.
        Journal.Clear();
        _host.Scenes.Register("Desk", () =>
        {
            UiWorld.EventSystemObject();
            // The desk's button fills the screen on a canvas at sort order 100, so a click in the
            // middle would reach it if the overlay didn't lie above and take it.
            var canvas = UiWorld.ScreenCanvas(sortOrder: 100);
            UiWorld.AddButton(UiWorld.Rect("Desk Button", canvas.Transform, 0, 0, 1920, 1080), "desk");
        });
        _host.Start("Desk");
        var network = new LocalAdNetwork(Quick);
        var journal = new AdJournal();
        var first = ShowLoaded(network, journal.WatchAnd(network.CreateInterstitial(TestAdUnits.Interstitial)));
        string firstMessage = first.Message.Text;

        var canvas = first.GetComponent<Canvas>()!;
        Assert.Equal(CanvasMode.ScreenSpace, canvas.Mode);
        Assert.True(canvas.SortOrder > 100);
        _host.Click(new Vector2(960, 540));
        Assert.Empty(Journal.Lines);

        // Loading the scene again runs its builder again, event system included, while the overlay
        // is up. The same overlay must still be showing, and its button must answer one click only
        // once.
        _host.Scenes.Load("Desk");
        _host.StepSeconds(3.5f);
        Assert.Same(first, network.Showing);
        _host.Click(Rect(first.CloseButton));
        Settle(network);
        Assert.Single(journal.Lines, "closed"); // one event system, so one click

        var second = ShowLoaded(network, network.CreateInterstitial(TestAdUnits.Interstitial));
        // The test doesn't assume which message comes first; it looks up the one shown and expects
        // its successor. After the last of n messages, (n - 1 + 1) % n gives 0, the first again.
        // The check on the index matters because a message not found gives -1, which would also
        // lead to 0.
        int index = SafetyMessages.All.ToList().IndexOf(firstMessage);
        Assert.True(index >= 0, $"'{firstMessage}' is not one of the safety messages");
        Assert.Equal(SafetyMessages.All[(index + 1) % SafetyMessages.All.Count], second.Message.Text);
    }

    [Fact]
    public void Requests_are_recorded_and_a_destroyed_ad_goes_quiet()
    {
        // Half a second of delay makes sure that Destroy comes while the load is still pending;
        // its loaded event must then never arrive.
        var network = new LocalAdNetwork(Quick with { LoadDelay = TimeSpan.FromSeconds(0.5) });
        var journal = new AdJournal();
        var pending = journal.WatchAnd(network.CreateInterstitial("unit-a"));
        pending.Load();
        pending.Destroy();
        Settle(network);
        pending.Show();

        var shown = journal.WatchAnd(network.CreateInterstitial(TestAdUnits.Interstitial));
        ShowLoaded(network, shown);
        shown.Destroy();
        _host.Step();
        Settle(network);

        Assert.Equal(new[] { "loaded", "opening" }, journal.Lines); // nothing from the first, no close from the second
        Assert.Null(network.Showing);
        Assert.Empty(Scenes.FindActive<AdOverlay>());
        // Requests are kept in call order whether or not they lead to anything: the Show on the
        // destroyed ad is listed although it raised no event. Creating an ad adds no entry.
        Assert.Equal(new[]
        {
            new AdRequest(AdRequestKind.Load, AdFormat.Interstitial, "unit-a"),
            new AdRequest(AdRequestKind.Destroy, AdFormat.Interstitial, "unit-a"),
            new AdRequest(AdRequestKind.Show, AdFormat.Interstitial, "unit-a"),
            new AdRequest(AdRequestKind.Load, AdFormat.Interstitial, TestAdUnits.Interstitial),
            new AdRequest(AdRequestKind.Show, AdFormat.Interstitial, TestAdUnits.Interstitial),
            new AdRequest(AdRequestKind.Destroy, AdFormat.Interstitial, TestAdUnits.Interstitial),
        }, network.Requests);
    }

    /// <summary>
    /// NaN has a row of its own because it is neither below 0 nor above 1, so a plain pair of
    /// comparisons would let it through.
    /// </summary>
    [Theory]
    [InlineData("FillRate", 1.5)]
    [InlineData("FillRate", -0.1)]
    [InlineData("FillRate", double.NaN)]
    [InlineData("LoadErrorRate", 2.0)]
    [InlineData("ShowFailureRate", -1.0)]
    [InlineData("LoadDelay", -1.0)]
    public void Settings_out_of_range_are_refused(string setting, double value)
    {
        // The last arm takes any other name as LoadDelay, with the value in seconds. A row for a
        // new setting therefore needs its own arm, or it would test the delay.
        var settings = setting switch
        {
            "FillRate" => new AdNetworkSettings { FillRate = value },
            "LoadErrorRate" => new AdNetworkSettings { LoadErrorRate = value },
            "ShowFailureRate" => new AdNetworkSettings { ShowFailureRate = value },
            _ => new AdNetworkSettings { LoadDelay = TimeSpan.FromSeconds(value) },
        };

        // The settings are built outside the lambda, so the refusal must come from the network's
        // constructor and name the setting at fault.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new LocalAdNetwork(settings));
        Assert.Equal(setting, error.ParamName);
    }
}
