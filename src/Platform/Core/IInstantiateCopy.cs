namespace DispatchDesk.Platform.Core;

/// <summary>A value held by a component that copies itself when its object is instantiated, remapping the engine
/// objects it refers to (an event with bound handlers, say).</summary>
public interface IInstantiateCopy
{
    object CopyForInstantiate(Func<object?, object?> remap);
}
