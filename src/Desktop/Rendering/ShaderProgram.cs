/*
 * Wraps one GPU program so that uniforms can be set by name. Load is the way in, since the
 * constructor is private, and it hands back an instance only for a program that really linked.
 * Drawing code then calls Use before the Set overloads, because OpenGL writes uniforms to
 * whichever program is bound, not to this one by name.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A compiled GLSL program and the locations of its uniforms, looked up once by name. Loaded when the renderer
/// starts and unloaded before the window closes.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private bool _unloaded;

    private ShaderProgram(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    /// <summary>The program, or null (with an error in the log) when the driver refuses it.</summary>
    public static ShaderProgram? Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib hands back its default shader, which passes as valid, so the
        // id is compared too.
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new ShaderProgram(shader);
        Log.Error($"The {name} shader did not compile; that part of the picture is not drawn");
        return null;
    }

    public int this[string uniform]
    {
        get
        {
            if (!_locations.TryGetValue(uniform, out int location))
            {
                location = Raylib.GetShaderLocation(Shader, uniform);
                // A name the program lacks gives -1, which is cached as well; OpenGL ignores
                // writes to that location.
                _locations.Add(uniform, location);
            }
            return location;
        }
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>
    /// The matrix is passed on as it is, so the caller must already have it in the shader's element
    /// order.
    /// </summary>
    public void Set(string uniform, Matrix4x4 shaderOrder) => Rlgl.SetUniformMatrix(this[uniform], shaderOrder);

    public unsafe void Set(string uniform, int value) => Rlgl.SetUniform(this[uniform], &value, (int)ShaderUniformDataType.Int, 1);

    public unsafe void Set(string uniform, float value) => Rlgl.SetUniform(this[uniform], &value, (int)ShaderUniformDataType.Float, 1);

    public unsafe void Set(string uniform, Vector2 value) => Rlgl.SetUniform(this[uniform], &value, (int)ShaderUniformDataType.Vec2, 1);

    public unsafe void Set(string uniform, Vector3 value) => Rlgl.SetUniform(this[uniform], &value, (int)ShaderUniformDataType.Vec3, 1);

    public unsafe void Set(string uniform, Vector4 value) => Rlgl.SetUniform(this[uniform], &value, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose()
    {
        // A second unload would free raylib's location array twice.
        if (_unloaded) return;
        _unloaded = true;
        Raylib.UnloadShader(Shader);
    }
}
