using DispatchDesk.Game.Ads;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Services;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>A fresh program with the silent twins bound and a one-scene game holding the authored mediator. Each
/// frame it steps first waits for the ad network's worker events, so what a frame sees does not depend on thread
/// timing.</summary>
internal sealed class AdsRig : IDisposable
{
    public const string SceneName = "Ads Test";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public AdsRig(bool online = true, AdSettings? settings = null, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Status = new SilentNetworkStatus(online);
        GameStart.Prepare(Host.Scenes, Network, Analytics, Status, Opener, settings);
    }

    public HeadlessHost Host { get; }

    public SilentAdNetwork Network { get; } = new();

    public SilentAnalytics Analytics { get; } = new();

    public SilentNetworkStatus Status { get; }

    public RecordingAddressOpener Opener { get; } = new();

    public Ads_Mediator Mediator => Ads_Mediator.Instance ?? throw new InvalidOperationException("No mediator");

    public SceneObject Panel => Mediator.Internet_Connection_Panel ?? throw new InvalidOperationException("No panel");

    /// <summary>Registers the test scene with <paramref name="mediators"/> authored mediators and starts it; unless told
    /// otherwise, it then settles.</summary>
    public AdsRig StartScene(int mediators = 1, Action<Ads_Mediator>? author = null, bool settle = true)
    {
        Host.Scenes.Register(SceneName, () =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            for (int i = 0; i < mediators; i++)
            {
                var mediator = AdsMediatorAuthoring.Build().GetComponent<Ads_Mediator>()!;
                author?.Invoke(mediator);
            }
        });
        Host.Start(SceneName);
        if (settle) Settle();
        return this;
    }

    /// <summary>Waits for the network's events, then steps a frame.</summary>
    public void Frame()
    {
        Assert.True(Network.WaitIdle(Patience), "the ad network's events did not finish");
        Host.Step();
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>A few frames: enough for events and the requests they lead to, not for any scheduled call.</summary>
    public void Settle() => Run(3 * Host.FrameTime);

    public int Count(AdRequestKind kind, AdFormat format) => Network.Requests.Count(r => r.Kind == kind && r.Format == format);

    public int LogCount(string message) => Host.LogBook.Tail().Count(e => e.Message == message);

    public static void WaitFor(string what, Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, Patience), "Still waiting for: " + what);

    public IEnumerable<AnalyticsEvent> Events(string name) => Analytics.Events.Where(e => e.Name == name);

    public void Dispose()
    {
        // Late worker events would otherwise write into the next test's log.
        Network.WaitIdle(Patience);
        Host.Dispose();
    }
}
