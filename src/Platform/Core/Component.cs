using System.Collections;

namespace DispatchDesk.Platform.Core;

/// <summary>A behaviour on a <see cref="Core.SceneObject"/>. Its handlers are private or public methods found by name:
/// <c>Awake</c>, <c>OnEnable</c>, <c>Start</c> (void or IEnumerator), <c>FixedUpdate</c>, <c>Update</c>,
/// <c>LateUpdate</c>, <c>OnDisable</c> and <c>OnDestroy</c>, all without parameters.
/// <para>Lifecycle. When its object first becomes active, each component gets <c>Awake</c> and then, if enabled,
/// <c>OnEnable</c>, component by component (one's OnEnable may run before the next one's Awake). At scene load every
/// Awake and OnEnable finishes before any Start; objects authored inactive wait for their first activation, and
/// then Awake and OnEnable run inside that <c>SetActive</c> call. <c>Start</c> runs once, in the first pending-Start
/// step after the component is live (active and enabled), so just before its first FixedUpdate, Update or
/// LateUpdate. Deactivation gives <c>OnDisable</c> inside the call and ends the component's routines for good;
/// scheduled calls (<see cref="Invoke"/>) go on until cancelled or destroyed. <see cref="EngineObject.Destroy"/>
/// marks the component; at the frame's destroy point it gets OnDisable (if live), OnDestroy (if it ever woke) and is
/// removed, after which it compares equal to null.</para>
/// <para>Frame order: clock, scene swap and input, fixed loop, Update (pointer events inside it), routines and due
/// scheduled calls, LateUpdate, late scheduled calls, destroy point, drawing, end-of-frame routines.</para>
/// Lives until it or its object is destroyed.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal ComponentMessages Messages = ComponentMessages.None;
    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable delivered and OnDisable not yet: the component counts as live for its handlers.</summary>
    internal bool Notified;
    internal List<Routine>? HostedRoutines;

    public SceneObject SceneObject
    {
        get
        {
            ThrowIfDestroyed();
            return _sceneObject ?? throw new InvalidOperationException("Component is not on an object");
        }
    }

    internal SceneObject Owner => _sceneObject!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The component's own flag. Turning it off runs OnDisable at once and stops its per-frame handlers,
    /// not its routines or scheduled calls.</summary>
    public bool Enabled
    {
        get
        {
            ThrowIfDestroyed();
            return _enabled;
        }
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value) return;
            _enabled = value;
            LiveMayHaveChanged();
            Owner.Engine.EnabledChanged(this);
        }
    }

    internal bool EnabledFlag
    {
        get => _enabled;
        set
        {
            _enabled = value;
            LiveMayHaveChanged();
        }
    }

    /// <summary>Enabled, on an active object and not marked for destruction.</summary>
    public bool IsLive => _enabled && !IsMarkedForDestroy && _sceneObject is { ActiveInHierarchy: true };

    /// <summary>Called by the engine at once whenever <see cref="IsLive"/> may have changed (the flag, the object's
    /// activity in its hierarchy, a destroy mark), before any handler hears of it, so that a list of live components
    /// kept elsewhere is never stale.</summary>
    internal virtual void LiveMayHaveChanged()
    {
    }

    internal Engine Engine => Owner.Engine;

    internal virtual void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Messages = ComponentMessages.For(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // Routines ----------------------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted on this component and runs its first segment before returning. Refused, with a
    /// warning and a null result, while the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        if (!Owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because object '{Name}' is inactive");
            return null;
        }
        return Engine.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; any other handle (or null, or a finished one) is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Host, this)) return;
        Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (_sceneObject is null) return;
        Engine.Routines.StopAll(this);
    }

    // Scheduled calls ---------------------------------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> scaled seconds, in a delayed-call pass, never inside this call.</summary>
    public void Invoke(string methodName, float delay)
    {
        ThrowIfDestroyed();
        Engine.Scheduler.Schedule(this, methodName, delay, 0f);
    }

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="rate"/> scaled seconds, catching up within a
    /// pass when the rate is shorter than the frame. Keeps running while the object is inactive.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        ThrowIfDestroyed();
        if (rate != 0f && rate <= 0.00001f)
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "A repeating call needs a rate above 0.00001 s");
        Engine.Scheduler.Schedule(this, methodName, delay, rate);
    }

    public void CancelInvoke(string methodName)
    {
        if (_sceneObject is null) return;
        Engine.Scheduler.Cancel(this, methodName);
    }

    public void CancelInvoke()
    {
        if (_sceneObject is null) return;
        Engine.Scheduler.Cancel(this, null);
    }

    public bool IsInvoking(string methodName) => _sceneObject is not null && Engine.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => _sceneObject is not null && Engine.Scheduler.IsPending(this, null);

    /// <summary>Copies this component's authored values onto a copy made by instantiation; references into the copied
    /// hierarchy are already remapped by <paramref name="remap"/>.</summary>
    internal virtual void CopyInto(Component copy, Func<object?, object?> remap) => InstanceCopier.CopyAuthored(this, copy, remap);
}
