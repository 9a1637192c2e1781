using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Routes;

/// <summary>What happens when a mover reaches one waypoint. Handlers bound by the scene stay for good; handlers added by
/// code can be removed again, one by one or all at once. Lives with its mover.</summary>
public sealed class RouteEvent : IInstantiateCopy
{
    private readonly List<Action> _bound = new();
    private readonly List<Action> _added = new();

    /// <summary>Binds a handler as scene authoring does; <see cref="RemoveAllListeners"/> leaves it.</summary>
    public void Bind(Action handler) => _bound.Add(handler);

    public void AddListener(Action handler) => _added.Add(handler);

    public void RemoveListener(Action handler) =>
        _added.RemoveAll(h => ReferenceEquals(h.Target, handler.Target) && h.Method == handler.Method);

    /// <summary>Removes every handler added by code.</summary>
    public void RemoveAllListeners() => _added.Clear();

    public int ListenerCount => _bound.Count + _added.Count;

    internal Action[] Snapshot() => _bound.Concat(_added).ToArray();

    object IInstantiateCopy.CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = new RouteEvent();
        foreach (var handler in _bound) copy._bound.Add(HandlerRemap.Rebind(handler, remap));
        foreach (var handler in _added) copy._added.Add(HandlerRemap.Rebind(handler, remap));
        return copy;
    }
}
