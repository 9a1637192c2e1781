/*
 * Removes objects and components in two stages, marking and completion. MarkForDestroy flags the
 * target at once, which stops its frame handlers, scheduled calls and routines, and queues it in
 * _marked. CompleteDestroys, called by Tick after the late rows, runs OnDisable and OnDestroy and
 * sets IsDestroyed. Compact then drops destroyed entries from the engine's lists, so until it runs
 * those lists can still hold them.
 */
namespace DispatchDesk.Platform.Core;

// Destruction in Engine: destroys marked, timed destroys, and the destroy point that completes them.
public sealed partial class Engine
{
    internal void Destroy(EngineObject target, float delay)
    {
        // A zero or negative delay marks the target right away.
        if (delay > 0f) Scheduler.ScheduleDestroy(target, delay);
        else MarkForDestroy(target);
    }

    internal void MarkForDestroy(EngineObject target)
    {
        // Repeated calls queue nothing new, and a child marked through its parent is not queued
        // separately.
        if (target.IsMarkedForDestroy || target.IsDestroyed) return;
        switch (target)
        {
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
        // Only the target is queued; its children are collected at completion.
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
        c.IsMarkedForDestroy = true;
        c.LiveMayHaveChanged();
        Scheduler.DropOwner(c);
        Routines.StopAll(c);
    }

    /// <summary>The destroy point: completes every destroy marked so far.</summary>
    private void CompleteDestroys()
    {
        // OnDisable and OnDestroy may mark further targets. Taking a copy and clearing the list
        // lets them do so, and the loop finishes those in the same frame.
        while (_marked.Count > 0)
        {
            var batch = _marked.ToArray();
            _marked.Clear();
            foreach (var target in batch)
            {
                // An earlier target's tree may have included this one.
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
        // The tree lists parents before children, so walking it backwards disables children first.
        // For A with child B and grandchild C, OnDisable runs C, B, A and OnDestroy then runs A,
        // B, C.
        for (int i = tree.Count - 1; i >= 0; i--)
            foreach (var c in tree[i].ComponentList.ToArray()) BringDown(c);
        // A component that never had Awake gets no OnDestroy.
        foreach (var obj in tree)
            foreach (var c in obj.ComponentList.ToArray())
                if (c.Awoken && c.Messages.OnDestroy is { } onDestroy) Call(c, onDestroy, "OnDestroy");
        // Detaching and flagging wait until all handlers have run, so these can still use the
        // hierarchy and each other.
        root.Transform.DetachFromParent();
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
        // Leaves its object's list at once, while the engine-wide lists wait for Compact.
        c.Owner.ComponentList.Remove(c);
        c.IsDestroyed = true;
        _removedSomething = true;
    }

    /// <summary>
    /// Survivors keep their order, which is the order handlers run in. The arrays in _keptListsOf
    /// hold the same list instances as _byType, so they need no pass of their own.
    /// </summary>
    private void Compact()
    {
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
