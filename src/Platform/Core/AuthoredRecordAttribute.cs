namespace DispatchDesk.Platform.Core;

/// <summary>Marks a plain class held by components (a panel entry, a level record) as authored data: instantiating
/// the component copies it by value, with the engine objects it refers to remapped into the copy.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AuthoredRecordAttribute : Attribute
{
}
