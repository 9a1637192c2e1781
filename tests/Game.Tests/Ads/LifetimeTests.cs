/*
 * Covers how a single Ads_Mediator survives scene loads, duplicates and restarts. Its instance and
 * flags are static, so they outlive a scene, and a new rig has to clear what the last one left.
 * The tests reload a scene over a living mediator, start with two, one template or none, and run
 * two rigs in turn.
 */
using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>One mediator for the run: kept across loads, copies giving way, the accessor, a fresh program.</summary>
public class LifetimeTests
{
    [Fact]
    public void A_copy_in_a_reloaded_scene_destroys_itself_and_the_kept_mediator_and_its_panel_stay_in_charge()
    {
        using var rig = new AdsRig().StartScene();
        var kept = rig.Mediator;
        var panel = rig.Panel;
        int requests = rig.Network.Requests.Count;

        // Loading the same scene again builds a second mediator beside the kept one.
        rig.Host.Scenes.Load(AdsRig.SceneName);
        rig.Run(0.5f);

        Assert.Equal(1, rig.LogCount("Destroying Ads_Mediator_instance, already exists..."));
        Assert.Same(kept, Assert.Single(Scenes.FindActive<Ads_Mediator>()));
        Assert.Same(kept, Ads_Mediator.Instance);
        Assert.Same(kept, Ads_Mediator.Ads_Mediator_instance);
        // The kept one does not start again, and the copy never started.
        Assert.Equal(requests, rig.Network.Requests.Count);

        // The panel came with it, on the mediator's own canvas above the scene's.
        rig.Status.IsReachable = false;
        // The check returns false and also brings up the panel, which the next line relies on.
        Assert.False(kept.Check_Internet());
        Assert.True(panel == kept.Internet_Connection_Panel && panel.ActiveInHierarchy);
        Assert.Same(kept.GetComponent<Canvas>(), panel.GetComponentInParent<Canvas>());
    }

    /// <summary>
    /// The cases are two authored mediators of which one must give way, none with a registered
    /// template, and none with nothing registered.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(0, false)]
    public void Instance_finds_or_makes_exactly_one_complete_mediator(int authored, bool template)
    {
        using var rig = new AdsRig();
        if (template)
        {
            // Registered before the scene starts so that it is there when the accessor first needs
            // it; the second call must be harmless.
            AdsMediatorAuthoring.RegisterTemplate();
            AdsMediatorAuthoring.RegisterTemplate(); // each scene's builder may ask
        }
        rig.StartScene(mediators: authored);

        var mediator = rig.Mediator;
        Assert.Same(mediator, Ads_Mediator.Instance);
        Assert.True(Ads_Mediator.instantiated);
        rig.Settle();

        Assert.Same(mediator, Assert.Single(Scenes.FindActive<Ads_Mediator>()));
        Assert.Equal(AdsMediatorAuthoring.TemplateName, mediator.SceneObject.Name);
        Assert.NotNull(rig.Panel);
        // Two authored mediators leave one copy to destroy; with none authored the maximum keeps
        // the expected count at 0 instead of -1.
        Assert.Equal(Math.Max(authored - 1, 0), rig.LogCount("Destroying Ads_Mediator_instance, already exists..."));
        // It started like an authored one: both ads asked for once.
        Assert.Equal(2, rig.Network.Requests.Count);
    }

    [Fact]
    public void A_new_program_forgets_the_last_ones_mediator_and_flags()
    {
        Ads_Mediator first;
        // The block disposes the first rig before the next is created, so the two programs follow
        // each other and never overlap.
        using (var rig = new AdsRig().StartScene())
        {
            first = rig.Mediator;
            Assert.True(Ads_Mediator.Is_Interstitial_Avalible);
            // Moved away from its starting value so that the later assertion can tell a reset from
            // a flag nobody touched.
            Ads_Mediator.IsPersistent = false;
        }

        // Offline, no new ad can load, so a true availability flag could only be left over from
        // the first rig.
        using var next = new AdsRig(online: false).StartScene(mediators: 0);
        Assert.False(Ads_Mediator.Is_Interstitial_Avalible);
        Assert.True(Ads_Mediator.IsPersistent);
        var made = next.Mediator;
        Assert.NotSame(first, made);
        Assert.Same(made, Scenes.FindFirstActive<Ads_Mediator>());
    }
}
