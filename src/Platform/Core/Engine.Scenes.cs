namespace DispatchDesk.Platform.Core;

// Scenes in Engine: a scene built by its authoring, torn down on the next load, and the lookups of live components by
// type.
public sealed partial class Engine
{
    internal void BuildScene(string name, Action build)
    {
        var built = new List<SceneObject>();
        _builtObjects = built;
        _buildDepth++;
        try
        {
            build();
        }
        catch (Exception ex)
        {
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
        var roots = _objects.Where(o => o.Transform.Parent is null && !o.KeptAcrossLoads && !o.IsDestroyed).ToList();
        foreach (var root in roots)
        {
            MarkForDestroy(root);
            CompleteObjectDestroy(root);
        }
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
        if (_byType.TryGetValue(type, out var kept)) return kept;
        kept = new List<Component>();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) kept.Add(c);
        _byType.Add(type, kept);
        _keptListsOf.Clear();
        return kept;
    }
}
