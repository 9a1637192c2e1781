namespace DispatchDesk.Platform.Core;

/// <summary>Turns the engine's model into pixels and samples in the draw row of each frame. The desktop front end
/// has one; headless runs have none.</summary>
public interface IFrameDrawer
{
    void DrawFrame(Engine engine);
}
