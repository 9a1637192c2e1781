/*
 * Steps a world of objects and components one frame at a time and keeps the lists that this needs.
 * Components enter through RegisterComponent, get their first handlers from BringUp, and are then
 * called row by row from Tick. They leave in two stages: MarkForDestroy flags them at once, and
 * the destroy point later runs their last handlers and lets Compact drop them from the lists.
 * Handlers can create, disable or destroy things while they run, so loops that call them walk
 * copies and check state again. During a build, activation flags are updated but their handlers
 * wait for AwakenTree.
 */
namespace DispatchDesk.Platform.Core;

/// <summary>One running game world: its clock, scenes, objects, scheduled calls and routines, stepped one frame at a
/// time by a host (the desktop window or the headless host). Game code reaches the current one through the static
/// facades (<see cref="Clock"/>, <see cref="Scenes"/>, <see cref="Templates"/>). One per program start.</summary>
public sealed class Engine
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

    // The frame -------------------------------------------------------------------------------------------------

    /// <summary>Runs one whole frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);
        Scenes.CompleteDueSwap();
        foreach (var system in EarlySystems) system();
        RunFixedLoop();

        // Components brought up by the scene swap, the early systems or the fixed steps get their
        // Start here, which lets them join this frame's Update.
        RunPendingStarts();
        RunRow(_updaters, static m => m.Update);

        Routines.RunFramePass();
        Scheduler.RunPass();

        // Components created during Update, routines or scheduled calls are started now and so
        // take part in this frame's LateUpdate, although their first Update comes in the next
        // frame.
        RunPendingStarts();
        RunRow(_lateUpdaters, static m => m.LateUpdate);

        Scheduler.RunPass();
        // Objects marked so far are gone before drawing. Those marked later, by draw systems or
        // end-of-frame routines, miss this point and stay until a later one or a scene teardown.
        CompleteDestroys();

        foreach (var system in DrawSystems)
        {
            try
            {
                system();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "the draw row");
            }
        }
        if (Drawer is not null)
        {
            try
            {
                Drawer.DrawFrame(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "drawing");
            }
        }
        Routines.RunEndOfFrame();
    }

    private void RunFixedLoop()
    {
        // At a time scale of zero no fixed iteration runs, and the accumulator is left as it is.
        if (Clock.FrameTimeScale <= 0f) return;
        float step = Clock.FixedDeltaTime;
        // With a step of 0.125 and a maximum of 0.5 the limit is 4. An accumulator of 0.8 then
        // runs four iterations, has 0.3 left, and the modulo keeps 0.05. Math.Max grants one
        // iteration even when the step is longer than the maximum.
        int maxIterations = Math.Max(1, (int)(Clock.MaximumDeltaTime / step));
        int iterations = 0;
        // The small tolerance lets a step run when rounding has left the accumulator just short of
        // it; the subtraction can then leave a tiny negative value.
        while (Clock.FixedAccumulator >= step - 1e-7)
        {
            if (iterations == maxIterations)
            {
                // The loop fell behind by more than the frame cap allows: drop the backlog rather than spiral.
                Clock.FixedAccumulator %= step;
                break;
            }
            // The clock moves before the handlers run, so FixedUpdate sees the time of the step it
            // is computing.
            Clock.FixedAccumulator -= step;
            Clock.FixedTime += step;
            Clock.InFixedStep = true;
            try
            {
                RunPendingStarts();
                RunRow(_fixedUpdaters, static m => m.FixedUpdate);
                // By index: a copy of the list each step showed up in profiles, and systems are only ever added.
                for (int i = 0; i < FixedStepSystems.Count; i++)
                {
                    try
                    {
                        FixedStepSystems[i]();
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "the physics step");
                    }
                }
                Routines.RunFixedStep();
            }
            finally
            {
                // Reset in a finally block, so an exception that escapes the step cannot leave the
                // clock in fixed mode.
                Clock.InFixedStep = false;
            }
            iterations++;
        }
    }

    private void RunPendingStarts()
    {
        // Repeats because a Start can bring up further components, which then start in the same
        // call. Each round starts at least one component, and the loop ends when no live one is
        // waiting.
        while (true)
        {
            _startSnapshot.Clear();
            foreach (var c in _unstarted)
                if (!c.Started && c.IsLive) _startSnapshot.Add(c);
            if (_startSnapshot.Count == 0) break;
            foreach (var c in _startSnapshot)
            {
                // A Start earlier in this round may have disabled or destroyed this component. If
                // it was only disabled, it remains in _unstarted for a later call.
                if (c.Started || !c.IsLive) continue;
                // Set before the call, so a Start that throws is not tried again and the component
                // still joins the update rows.
                c.Started = true;
                if (c.Messages.Start is { } start) Call(c, start, "Start");
                else if (c.Messages.StartRoutine is { } routine) StartRoutineFromStart(c, routine);
            }
            _unstarted.RemoveAll(static c => c.Started || c.IsDestroyed);
        }
    }

    private void StartRoutineFromStart(Component c, Func<System.Collections.IEnumerator> start)
    {
        try
        {
            // For an iterator method, start() only creates the enumerator; its body runs when the
            // routine is advanced. The try covers a failure in either call.
            Routines.Start(c, start());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.Start on '{c.Name}'");
        }
    }

    private void RunRow(List<Component> row, Func<ComponentMessages, Action?> handler)
    {
        _rowSnapshot.Clear();
        // The snapshot fixes who takes part: a component that becomes live during the row waits
        // for the next run of it.
        foreach (var c in row)
            if (c.IsLive && c.Started) _rowSnapshot.Add(c);
        foreach (var c in _rowSnapshot)
        {
            // An earlier handler in this row may have disabled or destroyed the component.
            if (!c.IsLive) continue;
            // Not null, because RegisterComponent puts a component into a row only if it has that
            // row's handler.
            var action = handler(c.Messages)!;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // A throwing handler is logged and the row goes on. The component stays enabled
                // and is called again next time, unlike after a failed Awake.
                Log.Exception(ex, $"{c.GetType().Name}.{action.Method.Name} on '{c.Name}'");
            }
        }
        _rowSnapshot.Clear();
    }

    // Creation and activation -------------------------------------------------------------------------------------

    internal void RegisterObject(SceneObject obj)
    {
        // Template objects use up numbers too, so the indexes of scene objects rise in creation
        // order but can have gaps.
        obj.CreationIndex = _creationCounter++;
        if (_buildingTemplate)
        {
            obj.IsTemplate = true;
            return;
        }
        _objects.Add(obj);
        _builtObjects?.Add(obj);
    }

    internal void RegisterComponent(Component c)
    {
        // Components of templates enter none of the lists, which keeps them out of update rows and
        // lookups.
        if (c.Owner.IsTemplate) return;
        _components.Add(c);
        var type = c.GetType();
        // The first component of a concrete type works out which lookup lists accept it, and later
        // ones reuse the array. If both a base class and an interface of the type have been looked
        // up, the array holds two lists; if nothing matching has, it is empty.
        if (!_keptListsOf.TryGetValue(type, out var kept))
            _keptListsOf.Add(type, kept = _byType.Where(k => k.Key.IsAssignableFrom(type)).Select(k => k.Value).ToArray());
        foreach (var list in kept) list.Add(c);
        if (c.Messages.FixedUpdate is not null) _fixedUpdaters.Add(c);
        if (c.Messages.Update is not null) _updaters.Add(c);
        if (c.Messages.LateUpdate is not null) _lateUpdaters.Add(c);
    }

    /// <summary>Gives a component on an active object its Awake (once) and, if enabled, its OnEnable.</summary>
    internal void BringUp(Component c)
    {
        if (c.IsMarkedForDestroy || c.Owner.IsTemplate) return;
        if (!c.Awoken)
        {
            // Set before Awake runs, so an activation change made inside Awake cannot run it a
            // second time.
            c.Awoken = true;
            // A component without a Start counts as started at once; otherwise RunRow passes over
            // it until RunPendingStarts has handled it.
            if (c.Messages.HasStart) _unstarted.Add(c);
            else c.Started = true;
            if (c.Messages.Awake is { } awake && !Call(c, awake, "Awake"))
            {
                // A failed Awake leaves the component disabled and without OnEnable. Enabling it
                // later can run OnEnable, but Awake is not repeated.
                c.EnabledFlag = false;
                return;
            }
        }
        // Everything is checked again here because Awake may have disabled or destroyed the
        // component or deactivated its object. Notified records that the component is up, so a
        // repeated BringUp does not repeat OnEnable.
        if (c.EnabledFlag && !c.Notified && !c.IsMarkedForDestroy && c.Owner.ActiveInHierarchy)
        {
            c.Notified = true;
            if (c.Messages.OnEnable is { } onEnable) Call(c, onEnable, "OnEnable");
        }
    }

    private void BringDown(Component c)
    {
        // Notified pairs the two handlers: OnDisable runs only for a component that was brought
        // up, and once for each time.
        if (!c.Notified) return;
        c.Notified = false;
        if (c.Messages.OnDisable is { } onDisable) Call(c, onDisable, "OnDisable");
    }

    internal void EnabledChanged(Component c)
    {
        // On an inactive object only the flag changes; BringUp reads it when the object is
        // activated.
        if (IsBuilding || !c.Awoken || c.IsMarkedForDestroy || !c.Owner.ActiveInHierarchy) return;
        if (c.EnabledFlag) BringUp(c);
        else BringDown(c);
    }

    /// <summary>After an object's own flag or parent changed: updates the hierarchy's state and runs the enable and
    /// disable handlers of every object whose state changed, the object first, then its children depth first.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        var changes = new List<SceneObject>();
        // All flags in the tree are updated before the first handler runs, so handlers see the
        // final state of the whole hierarchy.
        Recompute(root, changes, force: true);
        if (IsBuilding || root.IsTemplate || changes.Count == 0) return;
        foreach (var obj in changes)
        {
            bool active = obj.ActiveInHierarchyCached;
            foreach (var c in obj.ComponentList.ToArray())
            {
                // A handler may have switched the object back. The nested call has then dealt with
                // its components, so going on here would apply an outdated state.
                if (obj.ActiveInHierarchyCached != active) break;
                if (active) BringUp(c);
                else
                {
                    BringDown(c);
                    // Deactivating an object stops its components' routines; EnabledChanged makes
                    // no such call when only a component is disabled.
                    Routines.StopAll(c);
                }
            }
        }
    }

    private static void Recompute(SceneObject obj, List<SceneObject> changes, bool force)
    {
        var parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && (parent is null || parent.Owner.ActiveInHierarchyCached);
        // Below an unchanged object nothing can change, so the walk stops. Say A is switched on,
        // its child B is on and B's child C is off: A and B are recorded, while C stays inactive
        // and ends the walk.
        if (now == obj.ActiveInHierarchyCached && !force) return;
        if (now != obj.ActiveInHierarchyCached)
        {
            obj.ActiveInHierarchyCached = now;
            changes.Add(obj);
            foreach (var c in obj.ComponentList) c.LiveMayHaveChanged();
        }
        foreach (var child in obj.Transform.Children) Recompute(child.Owner, changes, force: false);
    }

    private void AwakenTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsMarkedForDestroy) return;
        // Copied because Awake and OnEnable can add or remove components; the children are copied
        // below for the same reason.
        foreach (var c in obj.ComponentList.ToArray())
        {
            // If a handler deactivates the object, its remaining components and its children are
            // left for a later activation.
            if (!obj.ActiveInHierarchy) return;
            BringUp(c);
        }
        foreach (var child in obj.Transform.Children.ToArray()) AwakenTree(child.Owner);
    }

    /// <summary>
    /// Keeps a handler's exception from reaching the engine's loops. The result matters to BringUp,
    /// which disables a component whose Awake failed.
    /// </summary>
    internal static bool Call(Component c, Action handler, string name)
    {
        try
        {
            handler();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{name} on '{c.Name}'");
            return false;
        }
    }

    // Scenes --------------------------------------------------------------------------------------------------------

    internal void BuildScene(string name, Action build)
    {
        // Kept in a local as well, because the field is cleared before the awakening below;
        // objects that handlers create then are not added to the list being walked.
        var built = new List<SceneObject>();
        _builtObjects = built;
        _buildDepth++;
        try
        {
            build();
        }
        catch (Exception ex)
        {
            // A failed build is logged, and the objects it made up to that point are still
            // awakened.
            Log.Exception(ex, $"the authoring of scene '{name}'");
        }
        finally
        {
            _buildDepth--;
            _builtObjects = null;
        }
        foreach (var obj in built)
            if (!obj.IsDestroyed && obj.Transform.Parent is null) AwakenTree(obj);
    }

    /// <summary>Destroys every object not kept across loads: roots in creation order; under each, OnDisable children
    /// before parents, then OnDestroy parents before children.</summary>
    internal void TearDownScene()
    {
        // ToList fixes the set of roots before any handler runs, as handlers may add objects to
        // _objects.
        var roots = _objects.Where(o => o.Transform.Parent is null && !o.KeptAcrossLoads && !o.IsDestroyed).ToList();
        foreach (var root in roots)
        {
            // Marking first drops the scheduled calls and routines of the whole tree. A root that
            // was marked earlier passes through unchanged and is still completed on the next line.
            MarkForDestroy(root);
            CompleteObjectDestroy(root);
        }
        // Removes entries completed by this teardown; pending destroys on kept objects stay for
        // the destroy point.
        _marked.RemoveAll(static t => t.IsDestroyed);
        Compact();
    }

    internal List<T> FindActive<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in Registered(typeof(T)))
            if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) found.Add((T)(object)c);
        return found;
    }

    internal T? FindFirstActive<T>() where T : class
    {
        foreach (var c in Registered(typeof(T)))
            if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) return (T)(object)c;
        return null;
    }

    /// <summary>Every registered component that is a <paramref name="type"/>, active or not, in registration order;
    /// destroyed ones leave it at the destroy point. Kept up to date from the first time a type is asked for.</summary>
    internal List<Component> Registered(Type type)
    {
        // The caller gets the kept list itself, not a copy. It must not change the list, nor
        // create components while walking it.
        if (_byType.TryGetValue(type, out var kept)) return kept;
        kept = new List<Component>();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) kept.Add(c);
        _byType.Add(type, kept);
        // The cached arrays do not include the new list. Without this, later components of an
        // already known concrete type would be missing from it.
        _keptListsOf.Clear();
        return kept;
    }

    // Templates and copies ------------------------------------------------------------------------------------------

    internal void RegisterTemplate(string name, Func<SceneObject> build)
    {
        if (_templates.ContainsKey(name)) throw new InvalidOperationException($"A template named '{name}' is already registered");
        // The previous value is restored at the end, so one template can be registered while
        // another is being built.
        bool wasBuilding = _buildingTemplate;
        _buildingTemplate = true;
        _buildDepth++;
        try
        {
            var root = build();
            // Rejects a callback that returns an existing scene object or a copy from Instantiate,
            // which registers copies as scene objects.
            if (!root.IsTemplate) throw new InvalidOperationException($"Template '{name}' must return an object it created");
            if (root.Transform.Parent is not null) root.Transform.SetParent(null, worldPositionStays: false);
            // Stored only after the build has succeeded, so a failed one leaves the name free.
            _templates.Add(name, root);
        }
        finally
        {
            _buildDepth--;
            _buildingTemplate = wasBuilding;
        }
    }

    internal SceneObject GetTemplate(string name) =>
        _templates.TryGetValue(name, out var template)
            ? template
            : throw new KeyNotFoundException($"No template named '{name}' is registered");

    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Component
    {
        // Compares by identity, so an Equals override cannot make two different originals share
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = Instantiate(original.SceneObject, parent, worldPositionStays, map);
        return (T)map[original];
    }

    internal SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Instantiate(original, parent, worldPositionStays, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ObjectDisposedException(original.Name, "Cannot copy a destroyed object");
        bool wasTemplateBuild = _buildingTemplate;
        // Makes copies register as ordinary scene objects, even when the original is a template or
        // a template build is in progress.
        _buildingTemplate = false;
        _buildDepth++;
        SceneObject copy;
        try
        {
            var pairs = new List<(Component From, Component To)>();
            copy = CloneTree(original, map, pairs);
            // References to things inside the copied tree are redirected to their copies; others
            // are kept. A component that points to its own child gets the child's copy, while one
            // that points to an object elsewhere still points there.
            object? Remap(object? value) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
            // Runs after the whole tree is cloned, because a component can refer to a child that
            // is cloned after it.
            foreach (var (from, to) in pairs) from.CopyInto(to, Remap);
            // Without a new parent the copy becomes a root. If the parent is unrotated and
            // unscaled at x = 10 and the original has local x = 2, the copy lands at 12 when the
            // world position stays and at 2 otherwise.
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
            else if (original.Transform.Parent is not null && worldPositionStays)
            {
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
            }
            // Sets the active flags of the whole copy; as a build is in progress, no handler runs
            // yet.
            RefreshActivation(copy);
        }
        finally
        {
            _buildDepth--;
            _buildingTemplate = wasTemplateBuild;
        }
        // Inside an outer build the handlers must wait until that build is done; BuildScene then
        // awakens the objects it collected.
        if (!IsBuilding) AwakenTree(copy);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Keeps the transform's concrete type. That type, and the type of each component copied
        // below, needs a parameterless constructor, which may be non-public.
        var transform = (Transform)Activator.CreateInstance(original.Transform.GetType(), nonPublic: true)!;
        original.Transform.CopyTransformInto(transform);
        var copy = new SceneObject(original.Name, transform);
        copy.SetActiveSilently(original.ActiveSelf);
        map[original] = copy;
        map[original.Transform] = transform;
        foreach (var c in original.ComponentList)
        {
            // The transform was already copied above, so it is skipped here.
            if (c is Transform || c.IsDestroyed) continue;
            var twin = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            twin.EnabledFlag = c.EnabledFlag;
            copy.Attach(twin);
            map[c] = twin;
            pairs.Add((c, twin));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child.Owner, map, pairs);
            // Keeps the copied local position, so the child sits relative to the new parent as the
            // original does to its own.
            childCopy.Transform.SetParent(transform, worldPositionStays: false);
        }
        return copy;
    }

    // Destruction ---------------------------------------------------------------------------------------------------

    internal void Destroy(EngineObject target, float delay)
    {
        // A delay of zero or less marks the target at once, though its last handlers still wait
        // for the destroy point.
        if (delay > 0f) Scheduler.ScheduleDestroy(target, delay);
        else MarkForDestroy(target);
    }

    internal void MarkForDestroy(EngineObject target)
    {
        // Makes repeated calls harmless and keeps the target from being listed twice.
        if (target.IsMarkedForDestroy || target.IsDestroyed) return;
        switch (target)
        {
            // The order of cases matters: a Transform is also a Component, and a template is also
            // a SceneObject. The refused cases return, so they do not reach _marked.
            case Transform t:
                Log.Error($"Cannot destroy the transform of '{t.Name}'; destroy its object instead");
                return;
            case SceneObject { IsTemplate: true } template:
                Log.Error($"Cannot destroy template object '{template.Name}'");
                return;
            case SceneObject obj:
                MarkTree(obj);
                break;
            case Component c:
                MarkComponent(c);
                break;
        }
        _marked.Add(target);
    }

    private void MarkTree(SceneObject obj)
    {
        obj.IsMarkedForDestroy = true;
        foreach (var c in obj.ComponentList) MarkComponent(c);
        foreach (var child in obj.Transform.Children) MarkTree(child.Owner);
    }

    private void MarkComponent(Component c)
    {
        // From here on BringUp and EnabledChanged ignore the component, and its scheduled calls
        // and routines end now. OnDisable and OnDestroy are still to come at the destroy point.
        c.IsMarkedForDestroy = true;
        c.LiveMayHaveChanged();
        Scheduler.DropOwner(c);
        Routines.StopAll(c);
    }

    /// <summary>The destroy point: completes every destroy marked so far.</summary>
    private void CompleteDestroys()
    {
        // OnDisable and OnDestroy can mark further targets. They land in the emptied list and are
        // completed by another round of this same destroy point.
        while (_marked.Count > 0)
        {
            var batch = _marked.ToArray();
            _marked.Clear();
            foreach (var target in batch)
            {
                if (target.IsDestroyed) continue;
                if (target is SceneObject obj) CompleteObjectDestroy(obj);
                else CompleteComponentDestroy((Component)target);
            }
        }
        if (_removedSomething) Compact();
    }

    private void CompleteObjectDestroy(SceneObject root)
    {
        var tree = new List<SceneObject>();
        Collect(root, tree);
        // The tree lists parents before their children, so walking it backwards disables children
        // first. For A with children B and C, OnDisable runs in the order C, B, A and OnDestroy in
        // the order A, B, C.
        for (int i = tree.Count - 1; i >= 0; i--)
            foreach (var c in tree[i].ComponentList.ToArray()) BringDown(c);
        foreach (var obj in tree)
            foreach (var c in obj.ComponentList.ToArray())
                if (c.Awoken && c.Messages.OnDestroy is { } onDestroy) Call(c, onDestroy, "OnDestroy");
        root.Transform.DetachFromParent();
        // The flags are set after all handlers have run, so an OnDestroy still finds the rest of
        // its tree not yet destroyed.
        foreach (var obj in tree)
        {
            foreach (var c in obj.ComponentList) c.IsDestroyed = true;
            obj.IsDestroyed = true;
        }
        _removedSomething = true;

        static void Collect(SceneObject obj, List<SceneObject> into)
        {
            into.Add(obj);
            foreach (var child in obj.Transform.Children) Collect(child.Owner, into);
        }
    }

    private void CompleteComponentDestroy(Component c)
    {
        BringDown(c);
        if (c.Awoken && c.Messages.OnDestroy is { } onDestroy) Call(c, onDestroy, "OnDestroy");
        // Removed from its owner at once; the engine's own lists keep it until Compact runs.
        c.Owner.ComponentList.Remove(c);
        c.IsDestroyed = true;
        _removedSomething = true;
    }

    private void Compact()
    {
        // Clears all removed entries in one pass for each list, and RemoveAll keeps the order of
        // the rest. A new list that holds objects or components must be cleaned here too. The
        // cached arrays need no cleaning, since they refer to the same lists as _byType.
        _removedSomething = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        foreach (var kept in _byType.Values) kept.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _unstarted.RemoveAll(static c => c.IsDestroyed);
    }
}
