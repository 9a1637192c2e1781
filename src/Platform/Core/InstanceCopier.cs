/*
 * Builds a copy's state by reflection: the field list of the source's type is looked up, and each
 * value is converted and written over what the target's constructor put there. Conversion recurses
 * through arrays, lists and authored records, and hands engine objects to the caller's remap
 * function, which decides what the copy refers to. No table of visited values is kept, so two
 * fields holding the same list end up with two separate lists, and authored records must not refer
 * to each other in a circle.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DispatchDesk.Platform.Core;

/// <summary>Copies a component's fields for instantiation. Engine objects inside the copied hierarchy are remapped
/// to their copies, lists and arrays are copied element by element, <see cref="AuthoredRecordAttribute"/> classes
/// and <see cref="IInstantiateCopy"/> values are copied; other references (definitions, strings) are shared.
/// Fields marked <see cref="NotCopiedAttribute"/> keep the copy's own initial values.</summary>
internal static class InstanceCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static void CopyFields(object source, object target, Func<object?, object?> remap)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), remap));
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        // Reflection leaves a base class's private fields out of a derived type's list, so each
        // level is read by itself. The walk stops below Component, which keeps the engine's own
        // state, such as the destroy flags, out of the copy.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
            fields.AddRange(k.GetFields(flags).Where(f => !f.IsLiteral && !f.IsDefined(typeof(NotCopiedAttribute), false)));
        return fields.ToArray();
    });

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject:
                return remap(value);
            // Shared delegates keep their original target; only a value that implements
            // IInstantiateCopy gets the chance to rebind its handlers.
            case string or Delegate:
                return value;
            case IInstantiateCopy copyable:
                return copyable.CopyForInstantiate(remap);
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            // Only List<T> itself matches; a class derived from it, or a dictionary, falls through
            // and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
        }
        var type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(AuthoredRecordAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, remap);
            return copy;
        }
        return value;
    }
}
