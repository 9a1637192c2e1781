/*
 * Delivers trigger messages to components by reflection, logging a handler's exception so that it
 * does not reach the caller of Send.
 */
using System.Collections.Concurrent;
using System.Reflection;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Physics;

/// <summary>Finds and calls the trigger handlers a component type declares by name. Lookups per type are
/// cached for the process.</summary>
internal static class TriggerMessages
{
    public const string Enter = "OnTriggerEnter";
    public const string Exit = "OnTriggerExit";

    /// <summary>
    /// A null entry remembers that a type has no usable handler, so the search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Cache = new();

    public static void Send(Component target, string name, Collider other)
    {
        var method = Cache.GetOrAdd((target.GetType(), name), static key =>
        {
            // A method that returns a value, such as bool, counts as no handler.
            var found = ComponentMessages.FindMethod(key.Type, key.Name, typeof(Collider));
            return found?.ReturnType == typeof(void) ? found : null;
        });
        if (method is null) return;
        try
        {
            // Without this flag the catch would receive a TargetInvocationException wrapped around
            // the handler's own.
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, new object[] { other }, culture: null);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{target.GetType().Name}.{name} on '{target.Name}'");
        }
    }
}
