/*
 * Decides when a component receives Awake, OnEnable and OnDisable, and in which order across a
 * tree. RefreshActivation stores each object's new active state first and only then calls BringUp
 * or BringDown, so handlers see a finished hierarchy. While IsBuilding is true, state is stored
 * but no handlers run; AwakenTree delivers them once the build is over. The Awoken and Notified
 * flags on the component make repeated visits harmless and keep OnEnable and OnDisable in pairs.
 */
namespace DispatchDesk.Platform.Core;

// Creation and activation in Engine: objects and components registered, Awake and OnEnable as objects become active,
// OnDisable as they stop being so, and handlers called with their exceptions logged.
public sealed partial class Engine
{
    internal void RegisterObject(SceneObject obj)
    {
        obj.CreationIndex = _creationCounter++;
        // Template objects use up a creation index but stay out of the object list, so lookups and
        // scene teardown do not meet them.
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
        if (c.Owner.IsTemplate) return;
        _components.Add(c);
        var type = c.GetType();
        // The cache maps a concrete type to the lookup lists that accept it, through base types
        // and interfaces too. Registered clears it whenever it adds a list, so an entry cannot
        // miss a later one.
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
            // Set before the handler runs, so an Awake that leads back here does not run twice.
            c.Awoken = true;
            // Rows run only started components, so one without a Start counts as started at once.
            if (c.Messages.HasStart) _unstarted.Add(c);
            else c.Started = true;
            if (c.Messages.Awake is { } awake && !Call(c, awake, "Awake"))
            {
                // A failed Awake leaves the component disabled and without OnEnable.
                c.EnabledFlag = false;
                return;
            }
        }
        // Awake may have disabled, destroyed or deactivated its own component, so everything is
        // checked again.
        if (c.EnabledFlag && !c.Notified && !c.IsMarkedForDestroy && c.Owner.ActiveInHierarchy)
        {
            c.Notified = true;
            if (c.Messages.OnEnable is { } onEnable) Call(c, onEnable, "OnEnable");
        }
    }

    private void BringDown(Component c)
    {
        if (!c.Notified) return;
        c.Notified = false;
        if (c.Messages.OnDisable is { } onDisable) Call(c, onDisable, "OnDisable");
    }

    internal void EnabledChanged(Component c)
    {
        // Nothing is lost by returning: BringUp reads the flag when the object is awakened or
        // becomes active.
        if (IsBuilding || !c.Awoken || c.IsMarkedForDestroy || !c.Owner.ActiveInHierarchy) return;
        if (c.EnabledFlag) BringUp(c);
        else BringDown(c);
    }

    /// <summary>After an object's own flag or parent changed: updates the hierarchy's state and runs the enable and
    /// disable handlers of every object whose state changed, the object first, then its children depth first.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        var changes = new List<SceneObject>();
        Recompute(root, changes, force: true);
        if (IsBuilding || root.IsTemplate || changes.Count == 0) return;
        foreach (var obj in changes)
        {
            bool active = obj.ActiveInHierarchyCached;
            foreach (var c in obj.ComponentList.ToArray())
            {
                // A handler may flip the object again; the nested refresh has then dealt with the
                // new state, and this pass must not undo it.
                if (obj.ActiveInHierarchyCached != active) break;
                if (active) BringUp(c);
                else
                {
                    BringDown(c);
                    Routines.StopAll(c);
                }
            }
        }
    }

    private static void Recompute(SceneObject obj, List<SceneObject> changes, bool force)
    {
        var parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && (parent is null || parent.Owner.ActiveInHierarchyCached);
        // A child depends only on its own flag and its parent's stored state, so an unchanged
        // object ends the descent. The root is forced, so its children are checked regardless.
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
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (!obj.ActiveInHierarchy) return;
            BringUp(c);
        }
        // Copied after the object's own handlers ran, so children they added are included.
        foreach (var child in obj.Transform.Children.ToArray()) AwakenTree(child.Owner);
    }

    /// <summary>
    /// Contains a handler's exception so that the remaining components still get theirs; false
    /// tells BringUp that Awake failed.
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
}
