/*
 * Closes an interstitial's overlay by key or gamepad button alone, in a started test world whose
 * scene holds an EventSystem and a FocusNavigator. The one test loads and shows an ad, presses too
 * early and finds the same overlay still up, then steps past the close delay and presses again.
 * That the overlay is gone and the journal ends in "closed" shows that the second press worked.
 */
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Platform.Tests.Ads;

/// <summary>A player without a mouse closes the interstitial by its back key, once its close button shows.</summary>
public sealed class AdOverlayKeyTests
{
    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(Key.Enter, null)]
    [InlineData(null, PadButton.East)]
    public void The_back_key_or_Enter_closes_the_message_once_its_close_button_shows(Key? key, PadButton? pad)
    {
        using var world = new TestWorld(() =>
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<FocusNavigator>();
        }).Started();
        var network = new LocalAdNetwork(new AdNetworkSettings { LoadDelay = TimeSpan.FromMilliseconds(20), Seed = 7 });
        var journal = new AdJournal();
        network.Initialize(() => journal.Write("initialised"));
        Assert.True(network.WaitIdle(TimeSpan.FromSeconds(10)));
        var ad = journal.WatchAnd(network.CreateInterstitial(TestAdUnits.Interstitial));
        ad.Load();
        // Loading finishes on another thread, and Show refuses an ad that isn't loaded, so the
        // wait must come first.
        Assert.True(network.WaitIdle(TimeSpan.FromSeconds(10)));
        ad.Show();
        var overlay = network.Showing!;

        void Press()
        {
            if (key is { } k) world.Host.Tap(k);
            // The button is down for one step and up for the next, so the second Press starts from
            // a released button.
            if (pad is { } p)
            {
                world.Host.Input.SetPadButton(p, true);
                world.Step();
                world.Host.Input.SetPadButton(p, false);
                world.Step();
            }
        }

        // Before its close button shows, the message holds whatever is pressed.
        Press();
        Assert.Same(overlay, network.Showing);
        // 5.5 s is well past the three seconds after which the close button appears.
        world.StepSeconds(5.5f);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Press();
        Assert.True(network.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Null(network.Showing);
        Assert.Equal("closed", journal.Lines[^1]);
    }
}
