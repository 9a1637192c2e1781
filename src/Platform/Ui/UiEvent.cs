using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>An event with listeners, such as a button's click. Listeners run in the order added, each invocation on a
/// snapshot of the list; removing drops every entry with the same target and method. When its object is
/// instantiated, listeners that are methods of components inside the copy are rebound to the copies.</summary>
public sealed class UiEvent : IInstantiateCopy
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) =>
        _listeners.RemoveAll(l => ReferenceEquals(l.Target, listener.Target) && l.Method == listener.Method);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners; an exception skips the rest of this invocation and reaches the caller.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }

    object IInstantiateCopy.CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = new UiEvent();
        foreach (var listener in _listeners) copy._listeners.Add(HandlerRemap.Rebind(listener, remap));
        return copy;
    }
}
