namespace DispatchDesk.Desktop.Rendering;

/// <summary>One of the renderer's programs, built from the same code with the scene's fog compiled in and without it
/// (<see cref="ShaderCode.Variant"/>): a software rasterizer runs both sides of a branch, so an office without fog
/// is drawn by code that has none. Each is compiled when first asked for, and a program the driver refuses is asked
/// for once. One per program of a renderer, disposed with it.</summary>
internal sealed class FogVariants(string name, string vertex, string fragment) : IDisposable
{
    private ShaderProgram? _plain, _fogged;
    private bool _plainTried, _foggedTried;

    /// <summary>The program for a scene with or without fog; null when the driver refuses it.</summary>
    public ShaderProgram? For(bool fog)
    {
        if (fog)
        {
            if (!_foggedTried) (_fogged, _foggedTried) = (ShaderProgram.Load($"{name} (fogged)", vertex, ShaderCode.Variant(fragment, fog: true)), true);
            return _fogged;
        }
        if (!_plainTried) (_plain, _plainTried) = (ShaderProgram.Load(name, vertex, ShaderCode.Variant(fragment, fog: false)), true);
        return _plain;
    }

    public void Dispose()
    {
        _plain?.Dispose();
        _fogged?.Dispose();
    }
}
