namespace DispatchDesk.Platform.Core;

/// <summary>An object of a scene: a name, an active flag, a <see cref="Core.Transform"/> and its components.
/// Made by a scene's authoring, by <see cref="Scenes.Instantiate(SceneObject, Transform?, bool)"/> or by game code;
/// lives until it is destroyed or its scene is torn down.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly Transform _transform;
    private string _name;
    internal readonly List<Component> ComponentList = new();
    internal bool ActiveInHierarchyCached;

    /// <summary>Creates an active object at the root of the current scene.</summary>
    public SceneObject(string name) : this(name, null)
    {
    }

    /// <summary>Creates an active object whose transform is of the given kind (a UI object passes a rect transform).</summary>
    public SceneObject(string name, Transform? transform)
    {
        _name = name;
        Engine = Engine.Current;
        Engine.RegisterObject(this);
        _transform = transform ?? new Transform();
        _transform.Attach(this);
        ComponentList.Add(_transform);
        Engine.RegisterComponent(_transform);
        ActiveInHierarchyCached = !IsTemplate;
    }

    internal Engine Engine { get; }

    /// <summary>Order of creation; the engine's stable order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>True for a template's objects, which never get handlers and are never found.</summary>
    public bool IsTemplate { get; internal set; }

    internal bool KeptAcrossLoads { get; set; }

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsTemplate;

    /// <summary>Sets the object's own flag; enable and disable handlers of the objects whose state changes run inside the call.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        Engine.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere (by <see cref="Scenes.Instantiate(SceneObject, Transform?, bool)"/>, say).</summary>
    internal void Attach(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform, made with it");
        component.Attach(this);
        ComponentList.Add(component);
        Engine.RegisterComponent(component);
        if (ActiveInHierarchy && !Engine.IsBuilding) Engine.BringUp(component);
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        foreach (var t in GetComponentsInChildren<T>(includeInactive)) return t;
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first. Inactive descendants (and this object, when
    /// inactive) are skipped unless <paramref name="includeInactive"/> is set.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject obj, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !obj.ActiveInHierarchy) return;
            foreach (var c in obj.ComponentList)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in obj._transform.Children) Collect(child.SceneObject, into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void SetActiveSilently(bool value) => ActiveSelf = value;
}
