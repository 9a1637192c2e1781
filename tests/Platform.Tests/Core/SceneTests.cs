/*
 * Checks how one scene replaces another: when a requested load lands, what is torn down, what is
 * kept, and how a background load reports progress. TwoScenes gives the common starting point, a
 * "Test" scene that has run frame 1 and a registered "Other" scene. The tests then request a load,
 * which changes nothing by itself, and step the world so that the swap takes place.
 * Keeper.Instance is static and outlives a world, so TwoScenes clears it before building a new
 * one.
 */
using System.Collections;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>A manager that keeps one instance across loads and drops the newcomer, as the game's do.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;

        private void Awake()
        {
            Journal.Write($"Keeper.Awake {Clock.FrameCount}");
            // The != operator treats a destroyed Keeper as null, so a dead instance doesn't keep a
            // new one out.
            if (Instance != null && !ReferenceEquals(Instance, this))
            {
                Destroy(SceneObject);
                // Destroy only marks the object, so without this return the newcomer would go on
                // to replace Instance.
                return;
            }
            Instance = this;
            Scenes.KeepAcrossLoads(SceneObject);
        }

        private void Start() => Journal.Write($"Keeper.Start {Clock.FrameCount}");

        private void Update() => Journal.Write($"Keeper.Update {Clock.FrameCount}");
    }

    private static TestWorld TwoScenes()
    {
        Keeper.Instance = null;
        var world = new TestWorld(() =>
        {
            new SceneObject("Keeper").AddComponent<Keeper>();
            new SceneObject("Test Object").AddComponent<Recorder>().Tag = "Test";
        });
        world.Host.Scenes.Register("Other", () => new SceneObject("Other Object").AddComponent<Recorder>().Tag = "Other");
        return world.Started();
    }

    [Fact]
    public void A_load_lands_at_the_start_of_the_next_frame_and_the_old_scene_finishes_its_frame()
    {
        using var world = TwoScenes();
        var loader = new SceneObject("Loader").AddComponent<ActOnUpdate>();
        loader.Action = () =>
        {
            Scenes.Load("Other");
            Journal.Write("after Load");
            // Stops the action from requesting the load again in a later frame.
            loader.Action = null;
        };
        Journal.Clear();

        world.Step();
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.Contains("after Load", Journal.Lines);
        Assert.Contains("Test.LateUpdate", Journal.Lines);

        Journal.Clear();
        world.Step();
        Assert.Equal("Other", Scenes.ActiveSceneName);
        // The old scene is torn down completely before the new one wakes. Take(5) leaves out the
        // rest of the frame, where the kept Keeper also writes lines.
        Assert.Equal(new[] { "Test.OnDisable", "Test.OnDestroy", "Other.Awake", "Other.OnEnable", "Other.Start" }, Journal.Lines.Take(5));
    }

    [Fact]
    public void A_kept_object_survives_loads_and_the_copy_in_a_reloaded_scene_wakes_then_leaves_without_starting()
    {
        using var world = TwoScenes();
        var original = Keeper.Instance!;
        Scenes.Load("Other");
        world.Step();
        Journal.Clear();
        Scenes.Load("Test");
        world.Step();

        Assert.Single(Scenes.FindActive<Keeper>());
        Assert.Same(original, Scenes.FindFirstActive<Keeper>());
        // Frame 3 is the reload. The Awake is the newcomer's and the Update is the original's; no
        // Start line means that the copy left before its turn came.
        Assert.Equal(new[] { "Keeper.Awake 3", "Keeper.Update 3" }, Journal.Where("Keeper"));
    }

    [Fact]
    public void Loaded_is_raised_after_every_Awake_and_before_any_Start()
    {
        using var world = TwoScenes();
        Scenes.Loaded += name => Journal.Write($"Loaded {name}");
        // The lower-case name finds the scene all the same, and Loaded reports it as it was
        // registered.
        Scenes.Load("other");
        Journal.Clear();
        world.Step();
        Assert.Equal(new[] { "Test.OnDisable", "Test.OnDestroy", "Other.Awake", "Other.OnEnable", "Loaded Other", "Other.Start" }, Journal.Lines.Take(6));
    }

    [Fact]
    public void The_last_load_requested_in_a_frame_wins_and_an_unknown_name_is_refused()
    {
        using var world = TwoScenes();
        Scenes.Load("Other");
        // A path with folders and an extension stands for the scene "Test". The refused request
        // after it must not displace this one.
        Scenes.Load("Assets/Scenes/Test.scene");
        Scenes.Load("Nowhere");
        world.Step();
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.Single(Scenes.FindActive<Recorder>());
        Assert.True(world.Host.LogBook.Contains("Scene 'Nowhere' couldn't be loaded", LogLevel.Error));
    }

    [Fact]
    public void Keeping_a_child_object_is_refused_with_a_warning()
    {
        using var world = TwoScenes();
        var child = new SceneObject("Child");
        child.Transform.SetParent(Scenes.FindFirstActive<Recorder>()!.Transform);
        Scenes.KeepAcrossLoads(child);
        Scenes.Load("Other");
        world.Step();
        // The refused child goes down with the scene of its parent.
        Assert.True(child == null);
        Assert.True(world.Host.LogBook.Contains("KeepAcrossLoads only works on root objects; 'Child' has a parent", LogLevel.Warning));
    }

    /// <summary>
    /// Isn't kept across loads, so its routine ends with the old scene and the last line must not
    /// be journaled. Hold is read once, in Start, and has to be set before then.
    /// </summary>
    private sealed class BackgroundLoader : Component
    {
        public SceneLoad? Load;
        public bool Hold;

        private IEnumerator Start()
        {
            Load = Scenes.LoadInBackground("Other")!;
            Load.AllowActivation = !Hold;
            Journal.Write($"requested at {Clock.FrameCount}");
            yield return Load;
            Journal.Write("never: the scene that ran this routine is gone");
        }
    }

    [Fact]
    public void A_background_load_climbs_to_ninety_percent_holds_while_activation_is_off_then_swaps()
    {
        using var world = TwoScenes();
        var loader = new SceneObject("Loader").AddComponent<BackgroundLoader>();
        // Still in time: a component added between frames wakes at once, but its Start waits for
        // the next Step.
        loader.Hold = true;
        world.Step();
        var load = loader.Load!;
        Assert.Equal(0f, load.Progress);

        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            world.Step();
            seen.Add(load.Progress);
        }
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs each reading with the one after it, so progress may pause but not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));

        load.AllowActivation = true;
        world.Step();
        Assert.Equal("Other", Scenes.ActiveSceneName);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // One more frame gives the old routine a chance to resume if it had wrongly survived the
        // swap.
        world.Step();
        Assert.Empty(Journal.Where("never"));
    }

    private sealed class LoadWatcher : Component
    {
        public SceneLoad? Load;

        private IEnumerator Start()
        {
            // Has to come before the yield: the routine can outlast the swap only if its object
            // does.
            Scenes.KeepAcrossLoads(SceneObject);
            Load = Scenes.LoadInBackground("Other")!;
            yield return Load;
            Journal.Write($"load done at {Clock.FrameCount} in {Scenes.ActiveSceneName}");
        }
    }

    [Fact]
    public void A_routine_yielding_a_background_load_resumes_in_the_frame_the_new_scene_starts()
    {
        using var world = TwoScenes();
        new SceneObject("Watcher").AddComponent<LoadWatcher>();
        world.Host.Until("the background load completes", () => Scenes.ActiveSceneName == "Other", maxFrames: 20);
        // Until stops in the frame of the swap, so finding the same number in the Journal shows
        // that the routine resumed in that very frame.
        long swapFrame = Clock.FrameCount;
        Assert.Equal(new[] { $"load done at {swapFrame} in Other" }, Journal.Where("load done"));
    }

    [Fact]
    public void Time_scale_survives_a_load()
    {
        using var world = TwoScenes();
        // If swapping scenes reset the clock, this value would be lost by the time it is read
        // below.
        Clock.TimeScale = 0f;
        Scenes.Load("Other");
        world.Step();
        Assert.Equal(0f, Clock.TimeScale);
    }
}
