using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DispatchDesk.Platform.Core;

/// <summary>Copies what is authored of a component for instantiation: its public fields and its public settable
/// properties, which is all an authoring class can set. Private and internal fields are run-time state, so the copy
/// keeps its own initial values and shares nothing of the original's. Engine objects inside the copied hierarchy are
/// remapped to their copies, lists and arrays are copied element by element, <see cref="AuthoredRecordAttribute"/>
/// classes (copied the same way) and <see cref="IInstantiateCopy"/> values are copied; other references
/// (definitions, strings) are shared.</summary>
internal static class InstanceCopier
{
    private static readonly ConcurrentDictionary<Type, Authored> Cache = new();

    public static void CopyAuthored(object source, object target, Func<object?, object?> remap)
    {
        var authored = AuthoredOf(source.GetType());
        foreach (var field in authored.Fields) field.SetValue(target, CopyValue(field.GetValue(source), remap));
        // After the fields, so a setter that reads them (a slider's value held to its range) finds them copied.
        foreach (var property in authored.Properties) property.SetValue(target, CopyValue(property.GetValue(source), remap));
    }

    private sealed record Authored(FieldInfo[] Fields, PropertyInfo[] Properties);

    private static Authored AuthoredOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
        {
            fields.AddRange(k.GetFields(flags).Where(f => !f.IsLiteral));
            // An override is copied once, where it is first declared.
            properties.AddRange(k.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 &&
                p is { GetMethod.IsPublic: true, SetMethod.IsPublic: true } && p.GetMethod.GetBaseDefinition() == p.GetMethod));
        }
        return new Authored(fields.ToArray(), properties.ToArray());
    });

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject:
                return remap(value);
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
            CopyAuthored(value, copy, remap);
            return copy;
        }
        return value;
    }
}
