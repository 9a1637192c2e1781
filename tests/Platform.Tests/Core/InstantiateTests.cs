/*
 * Checks what a copy of a scene object hierarchy shares with its source, what it gets anew and
 * when its handlers run. Wiring is a component with one member for each kind of state, and
 * BuildOriginal fills a root and child pair with known values. The tests build that pair inside a
 * TestWorld, copy it through Scenes or Templates once the world has started, and compare the two.
 * Handlers report to the shared Journal, so tests that check waking clear it just before the step
 * they look at.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain object, not a component. A copy needs its own Entry, with Target pointed at the
    /// copied child, or editing one hierarchy would change the other.
    /// </summary>
    [AuthoredRecord]
    public sealed class Entry
    {
        public string Label = "";
        public SceneObject? Target;
    }

    public sealed class Wiring : Component
    {
        public SceneObject? Inside;
        public Wiring? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public List<Entry> Entries = new();
        public int Number;
        /// <summary>
        /// The field cannot be assigned outside construction, yet its contents count as authored:
        /// the 42 put into the source's list must turn up in the copy's.
        /// </summary>
        public readonly List<int> Readonly = new();

        /// <summary>
        /// Private with no public setter, so it is run-time state: the source has 99 while a copy
        /// must start at 0.
        /// </summary>
        private int _runTimeCount;

        public int RunTimeCount => _runTimeCount;

        public void Count(int times) => _runTimeCount = times;

        // Run-time state held privately, as the event system holds its pointers.
        private readonly Dictionary<int, string> _seen = new();

        public IReadOnlyDictionary<int, string> Seen => _seen;

        public void See(int pointer, string what) => _seen[pointer] = what;

        /// <summary>
        /// Starts at 1, so the 0.25 set in the test cannot be mistaken for the value of a fresh
        /// component.
        /// </summary>
        private float _share = 1f;

        // Authored through a property over a private field, as an image's fill amount is.
        public float Share
        {
            get => _share;
            // Values outside 0 to 1 are pulled to the nearer end, so 1.5 is stored as 1 and -1 as
            // 0.
            set => _share = Math.Clamp(value, 0f, 1f);
        }

        /// <summary>
        /// Nothing here calls the handlers; the platform runs them. The name in front tells Root's
        /// lines from Child's in the journal.
        /// </summary>
        private void Awake() => Journal.Write($"{Name}.Awake");

        private void OnEnable() => Journal.Write($"{Name}.OnEnable");
    }

    /// <summary>
    /// The caller passes "outside" in and it is never parented to the root, so references to it
    /// cross the border of the copied hierarchy. The child is inside, so references to it must move
    /// to the copy.
    /// </summary>
    private static SceneObject BuildOriginal(SceneObject outside)
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rootWiring = root.AddComponent<Wiring>();
        var childWiring = child.AddComponent<Wiring>();
        rootWiring.Inside = child;
        rootWiring.Sibling = childWiring;
        rootWiring.Outside = outside;
        rootWiring.Items.Add(child);
        rootWiring.Items.Add(outside);
        rootWiring.Entries.Add(new Entry { Label = "child", Target = child });
        rootWiring.Number = 7;
        rootWiring.Readonly.Add(42);
        rootWiring.Count(99);
        return root;
    }

    [Fact]
    public void A_copy_points_into_itself_and_keeps_references_outside_the_copied_hierarchy()
    {
        SceneObject outside = null!, original = null!;
        using var world = new TestWorld(() =>
        {
            outside = new SceneObject("Outside");
            original = BuildOriginal(outside);
        }).Started();

        var copy = Scenes.Instantiate(original);
        var wiring = copy.GetComponent<Wiring>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var source = original.GetComponent<Wiring>()!;

        Assert.NotSame(original, copy);
        Assert.Same(copiedChild, wiring.Inside);
        Assert.Same(copiedChild.GetComponent<Wiring>(), wiring.Sibling);
        Assert.Same(outside, wiring.Outside);
        // One list holds both kinds of reference: the child is swapped for its copy, the outside
        // object is kept, and their order stays.
        Assert.Equal(new[] { copiedChild, outside }, wiring.Items);
        Assert.NotSame(source.Items, wiring.Items);
        Assert.Same(copiedChild, wiring.Entries[0].Target);
        Assert.NotSame(source.Entries[0], wiring.Entries[0]);
        Assert.Equal("child", wiring.Entries[0].Label);
        Assert.Equal(7, wiring.Number);
        Assert.Equal(new[] { 42 }, wiring.Readonly);
        Assert.Equal(0, wiring.RunTimeCount);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
    }

    [Fact]
    public void A_copy_takes_what_public_properties_say_and_makes_its_private_state_afresh()
    {
        SceneObject original = null!;
        using var world = new TestWorld(() => original = BuildOriginal(new SceneObject("Outside"))).Started();
        var source = original.GetComponent<Wiring>()!;
        source.Share = 0.25f;
        source.See(1, "pressed");

        var wiring = Scenes.Instantiate(original).GetComponent<Wiring>()!;
        // The copy sees pointer 2 after the source saw pointer 1. Keys of just 2 here and just 1
        // there show that the dictionary was neither carried over nor shared.
        wiring.See(2, "hovered");

        Assert.Equal(0.25f, wiring.Share);
        Assert.Equal(new[] { 2 }, wiring.Seen.Keys);
        Assert.Equal(new[] { 1 }, source.Seen.Keys);
    }

    [Fact]
    public void An_active_copy_wakes_inside_the_call_and_an_inactive_one_waits_for_its_activation()
    {
        SceneObject original = null!;
        using var world = new TestWorld(() => original = BuildOriginal(new SceneObject("Outside"))).Started();
        // Starting the world wakes the original too, so its lines are removed before the copy is
        // made.
        Journal.Clear();

        var copy = Scenes.Instantiate(original);
        // Read straight after the call with no frame stepped, so waking happens inside
        // Instantiate. The parent comes first, and each object is enabled right after its Awake,
        // before the next one wakes.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, Journal.Lines);

        Journal.Clear();
        // The copy takes over the original's inactive state, so its Awake has to wait until
        // SetActive(true) below.
        original.SetActive(false);
        var sleeping = Scenes.Instantiate(original);
        Assert.Empty(Journal.Where("Awake"));
        Assert.False(sleeping.ActiveSelf);
        sleeping.SetActive(true);
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, Journal.Lines.Where(l => !l.Contains("OnDisable", StringComparison.Ordinal)));
        Assert.NotSame(copy, sleeping);
    }

    [Fact]
    public void A_template_never_gets_handlers_and_its_copies_do()
    {
        // The builder makes a Root with a Child, but hands over just the Child as the template.
        using var world = new TestWorld(() => Templates.Register("Marker", () => BuildOriginal(new SceneObject("Outside")).Transform.GetChild(0).SceneObject)).Started();
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Child", StringComparison.Ordinal));
        Journal.Clear();

        var parent = new SceneObject("Map");
        var copy = Templates.Instantiate("Marker", parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, Journal.Lines);
        // The one active Wiring is the copy's; neither the template's nor that of the Root built
        // along with it may be found.
        Assert.Single(Scenes.FindActive<Wiring>());
        Assert.Throws<KeyNotFoundException>(() => Templates.Instantiate("Nope"));
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_of_that_component()
    {
        SceneObject original = null!;
        using var world = new TestWorld(() => original = BuildOriginal(new SceneObject("Outside"))).Started();
        var childWiring = original.Transform.GetChild(0).SceneObject.GetComponent<Wiring>()!;

        var copy = Scenes.Instantiate(childWiring);

        Assert.NotSame(childWiring, copy);
        // The source sits under Root, but the copy is made without a parent when none is given.
        // Its name, "Child", shows that the component's own object was copied and not the whole
        // hierarchy above it.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal("Child", copy.Name);
    }
}
