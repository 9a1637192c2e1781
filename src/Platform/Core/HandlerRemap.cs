namespace DispatchDesk.Platform.Core;

/// <summary>Rebinds a handler that is a method of a copied component to the copy, for events held by components.</summary>
public static class HandlerRemap
{
    public static Action Rebind(Action handler, Func<object?, object?> remap)
    {
        if (handler.Target is not Component component) return handler;
        var target = remap(component);
        return ReferenceEquals(target, component) || target is null
            ? handler
            : (Action)handler.Method.CreateDelegate(typeof(Action), target);
    }
}
