namespace DispatchDesk.Platform.Core;

/// <summary>One running game world: its clock, scenes, objects, scheduled calls and routines, stepped one frame at a
/// time by a host (the desktop window or the headless host). Game code reaches the current one through the static
/// facades (<see cref="Clock"/>, <see cref="Scenes"/>, <see cref="Templates"/>). One per program start.</summary>
public sealed partial class Engine
{
    private static Engine? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    /// <summary>
    /// Awoken components whose Start has not run yet. One that is not live stays here until it is
    /// live or destroyed.
    /// </summary>
    private readonly List<Component> _unstarted = new();
    /// <summary>
    /// Shared by all rows and refilled by RunRow, so a handler must not cause another row to run,
    /// for example by calling Tick: that would change the list while it is being walked.
    /// </summary>
    private readonly List<Component> _rowSnapshot = new();
    private readonly List<Component> _startSnapshot = new();
    /// <summary>
    /// Holds just the targets passed to MarkForDestroy; children and components flagged along with
    /// an object are not listed separately.
    /// </summary>
    private readonly List<EngineObject> _marked = new();
    // The components of each type asked for by a lookup, in registration order, so that a lookup walks its own kind
    // and not every component; and, for each concrete type, the kept lists its components go into.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, List<Component>[]> _keptListsOf = new();
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IEngineService> _services = new();
    /// <summary>
    /// Non-null only while BuildScene runs its callback; RegisterObject adds new scene objects to
    /// it.
    /// </summary>
    private List<SceneObject>? _builtObjects;
    /// <summary>
    /// A counter and not a flag, because Instantiate can run inside a scene or template build and
    /// its end must not end the outer build.
    /// </summary>
    private int _buildDepth;
    private bool _buildingTemplate;
    private long _creationCounter;
    private bool _removedSomething;

    public Engine()
    {
        Clock = new FrameClock();
        // The scene manager receives the engine before Scheduler and Routines are set, so its
        // constructor cannot use them.
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
    }

    /// <summary>The engine the static facades use; bound by the host.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running: create a host first");

    public static void Bind(Engine engine) => _current = engine;

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>Draws each frame in its draw row; null for headless runs.</summary>
    public IFrameDrawer? Drawer { get; set; }

    /// <summary>Steps run inside each fixed iteration after FixedUpdate (the physics step and its trigger events).</summary>
    public List<Action> FixedStepSystems { get; } = new();

    /// <summary>Steps run in the draw row before the drawer (the sound mixer's pump), headless runs included.</summary>
    public List<Action> DrawSystems { get; } = new();

    /// <summary>Steps run early in each frame, after a due scene swap (input polling).</summary>
    public List<Action> EarlySystems { get; } = new();

    /// <summary>This engine's service of type T, made and attached on first use.</summary>
    public T Service<T>() where T : class, IEngineService, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = new T();
        // Added before Attach, so that an Attach which asks for the same service gets this
        // instance instead of making a second one.
        _services.Add(typeof(T), service);
        service.Attach(this);
        return service;
    }

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>Live objects of the scenes (no templates), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int PendingScheduledCalls => Scheduler.PendingCount;

    public int RunningRoutines => Routines.RunningCount;
}
