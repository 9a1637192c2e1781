namespace DispatchDesk.Platform.Core;

/// <summary>Marks a component field as run-time state: a copy made by instantiation keeps its own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
