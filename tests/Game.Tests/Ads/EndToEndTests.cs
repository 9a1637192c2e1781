/*
 * Plays one interstitial from load to close with the local network and the file analytics in place
 * of the silent twins. The mediator asks for the ad when the scene starts, the test waits for the
 * load, shows the ad, clicks its close button and then reads the events file. Loads run in real
 * time while the game runs in stepped frames, so the test alternates between waiting and stepping.
 */
using System.Text.Json;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>An interstitial through the playable stand-in network, with its event in the events file.</summary>
public class EndToEndTests
{
    [Fact]
    public async Task An_interstitial_is_shown_through_the_local_network_closed_by_its_button_and_reported_to_the_events_file()
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(new AdNetworkSettings { LoadDelay = TimeSpan.FromSeconds(0.05) });
        // Declared after the host, so it is disposed before it: its file lies in the host's data
        // folder.
        await using var analytics = new FileAnalytics(host.DataFolder);
        GameStart.Prepare(host.Scenes, network, analytics);
        host.Scenes.Register("Result", () => AdsMediatorAuthoring.Build());
        host.Start("Result");

        // The load takes real time, which headless frames hardly use.
        AdsRig.WaitFor("the interstitial to load", () => Ads_Mediator.Is_Interstitial_Avalible);
        host.Step();
        Ads_Mediator.Instance!.Call_AdMob(Enum_Plugins.Show_Interstitial);
        // The overlay is up as soon as the call returns, with no frame stepped. The reference is
        // kept because Showing is null again after the close.
        var overlay = network.Showing ?? throw new InvalidOperationException("no ad on screen");
        Assert.Equal(AdFormat.Interstitial, overlay.Format);

        host.StepSeconds(3f);
        // While the ad is up, the next one was asked for, a second after the show.
        Assert.Equal(2, network.Requests.Count(r => r is { Kind: AdRequestKind.Load, Format: AdFormat.Interstitial }));
        // The button is not clicked until it is active, which need not be the case as soon as the
        // ad appears.
        host.Until("the close button", () => overlay.CloseButton.SceneObject.ActiveInHierarchy);
        host.Click((RectTransform)overlay.CloseButton.Transform);
        Assert.True(network.WaitIdle(TimeSpan.FromSeconds(10)));
        host.Until("the close to be handled", () => host.LogBook.Contains("HandleAdClosed event received"));
        Assert.Null(network.Showing);
        Assert.Contains(new AdRequest(AdRequestKind.Show, AdFormat.Interstitial, TestAdUnits.Interstitial), network.Requests);
        // The request after the close found that one out.
        Assert.Equal(2, network.Requests.Count(r => r is { Kind: AdRequestKind.Load, Format: AdFormat.Interstitial }));

        // The file is read only after the flush reports success; before that the event may not
        // have been written yet.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        // Each line of the file is a JSON document of its own, and lines for other events are
        // filtered out.
        var shown = File.ReadAllLines(analytics.FilePath)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "Show_Interstitial")
            .ToList();
        var line = Assert.Single(shown);
        Assert.Equal("Level_ID", line.GetProperty("parameter").GetProperty("Chapter_ID_0").GetString());
        Assert.True(network.WaitIdle(TimeSpan.FromSeconds(10)));
    }
}
