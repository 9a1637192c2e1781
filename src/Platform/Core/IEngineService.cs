namespace DispatchDesk.Platform.Core;

/// <summary>A per-engine service (input, physics, sound mixing, UI events), made on first use by
/// <see cref="Engine.Service{T}"/>, so that every program start gets fresh ones.</summary>
public interface IEngineService
{
    /// <summary>Called once, when the service is made, to hook itself into the engine's frame.</summary>
    void Attach(Engine engine);
}
