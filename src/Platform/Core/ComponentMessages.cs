/*
 * Turns the lifecycle methods a component class declares by name, such as Awake or Update, into
 * delegates bound to one component. TypeMessages does the reflection search once for a runtime
 * type and the static cache keeps the result, so For only has to create delegates for each further
 * component of that type. A null field means the type has no handler of that name with the
 * accepted signature, and callers test for null before calling.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DispatchDesk.Platform.Core;

/// <summary>The lifecycle handlers one component declares, bound to it. Lookups per type are cached.</summary>
internal sealed class ComponentMessages
{
    public static readonly ComponentMessages None = new();

    private static readonly ConcurrentDictionary<Type, TypeMessages> Cache = new();

    public Action? Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy;
    public Func<IEnumerator>? StartRoutine;

    public bool HasStart => Start is not null || StartRoutine is not null;

    public static ComponentMessages For(Component component)
    {
        // GetOrAdd may run the factory more than once when threads race; the results describe the
        // same type and just one is kept.
        var methods = Cache.GetOrAdd(component.GetType(), static t => new TypeMessages(t));
        return new ComponentMessages
        {
            Awake = Bind(methods.Awake, component),
            OnEnable = Bind(methods.OnEnable, component),
            Start = Bind(methods.Start, component),
            FixedUpdate = Bind(methods.FixedUpdate, component),
            Update = Bind(methods.Update, component),
            LateUpdate = Bind(methods.LateUpdate, component),
            OnDisable = Bind(methods.OnDisable, component),
            OnDestroy = Bind(methods.OnDestroy, component),
            StartRoutine = methods.StartRoutine is null
                ? null
                : (Func<IEnumerator>)methods.StartRoutine.CreateDelegate(typeof(Func<IEnumerator>), component),
        };
    }

    private static Action? Bind(MethodInfo? method, Component component) =>
        method is null ? null : (Action)method.CreateDelegate(typeof(Action), component);

    /// <summary>Finds an instance method by name and parameter types on the runtime type or its bases below
    /// <see cref="Component"/>, private ones included; the most derived declaration wins.</summary>
    public static MethodInfo? FindMethod(Type type, string name, params Type[] parameters)
    {
        // DeclaredOnly limits GetMethod to one level of the hierarchy, so the loop sets the search
        // order and also reaches private methods of base classes, which a lookup on the derived
        // type would not return.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, parameters, null);
            if (m is not null) return m;
        }
        return null;
    }

    private sealed class TypeMessages
    {
        public readonly MethodInfo? Awake, OnEnable, Start, StartRoutine, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy;

        public TypeMessages(Type type)
        {
            Awake = Void(type, "Awake");
            OnEnable = Void(type, "OnEnable");
            FixedUpdate = Void(type, "FixedUpdate");
            Update = Void(type, "Update");
            LateUpdate = Void(type, "LateUpdate");
            OnDisable = Void(type, "OnDisable");
            OnDestroy = Void(type, "OnDestroy");
            var start = FindMethod(type, "Start");
            // The return type decides which field is filled, so at most one of the two is set.
            // With another return type both stay null and HasStart is false.
            if (start?.ReturnType == typeof(void)) Start = start;
            else if (start?.ReturnType == typeof(IEnumerator)) StartRoutine = start;
        }

        private static MethodInfo? Void(Type type, string name)
        {
            // The search ends at the most derived method of that name before its return type is
            // checked. A derived "int Update()" therefore gives null, even if a base class has a
            // void one.
            var m = FindMethod(type, name);
            return m?.ReturnType == typeof(void) ? m : null;
        }
    }
}
