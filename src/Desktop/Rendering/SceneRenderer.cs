using System.Numerics;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Draws the 3D scene from a camera: every live shape as a lit (or unlit) unit box, plane or cylinder under
/// its object's full world matrix, then the desk screens' textures on their canvases' rectangles, then see-through
/// shapes from far to near. Everything goes through <see cref="GlSpace"/>'s z-mirror. Meshes and programs are made
/// once; one per drawer.</summary>
internal sealed class SceneRenderer : IDisposable
{
    // What a scene without a Lighting component is lit by: the component's own defaults.
    private static readonly Lighting DefaultLighting = new();

    private const int CullFront = 0, CullBack = 1;

    private readonly ShaderProgram? _lit;
    private readonly ShaderProgram? _screen;
    private readonly GpuMesh _box = new(MeshData.Box());
    private readonly GpuMesh _plane = new(MeshData.Plane());
    private readonly GpuMesh _cylinder = new(MeshData.Cylinder());
    private readonly GpuMesh _quad = new(MeshData.Quad());
    private readonly List<(float Distance, Shape Shape)> _opaque = new();
    private readonly List<(float Distance, Shape Shape)> _seeThrough = new();

    public SceneRenderer()
    {
        _lit = ShaderProgram.Load("lit shape", ShaderCode.LitVertex, ShaderCode.LitFragment);
        _screen = ShaderProgram.Load("desk screen", ShaderCode.ScreenVertex, ShaderCode.ScreenFragment);
    }

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn { get; private set; }

    public void Draw(Camera camera, IEnumerable<Shape> shapes, IReadOnlyList<(Canvas Canvas, Texture2D Texture)> screens)
    {
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var viewProjection = GlSpace.View(eye, cameraTransform.Rotation) *
                             GlSpace.Projection(camera.FieldOfView, camera.Aspect, camera.NearPlane, camera.FarPlane);
        var lighting = Lighting.Current ?? DefaultLighting;

        _opaque.Clear();
        _seeThrough.Clear();
        foreach (var shape in shapes)
        {
            if (!shape.IsLive || shape.Color.A <= 0f) continue;
            float distance = Vector3.DistanceSquared(shape.Transform.Position, eye);
            if (shape.Color.A >= 1f) _opaque.Add((distance, shape));
            else _seeThrough.Add((distance, shape));
        }
        // Near to far, so the depth test spares the software rasterizer most of what lies behind; see-through shapes
        // blend, so they go far to near.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        ShapesDrawn = _opaque.Count + _seeThrough.Count;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        try
        {
            Blending.Straight();
            if (_lit is not null)
            {
                BeginLit(_lit, lighting, eye);
                foreach (var (_, shape) in _opaque) DrawShape(_lit, shape, viewProjection);
            }
            if (_screen is not null && screens.Count > 0)
            {
                Blending.Premultiplied();
                _screen.Use();
                SetFog(_screen, lighting, eye);
                foreach (var (canvas, texture) in screens) DrawScreen(_screen, canvas, texture, viewProjection);
                Blending.Straight();
            }
            if (_lit is not null && _seeThrough.Count > 0)
            {
                Rlgl.DisableDepthMask();
                BeginLit(_lit, lighting, eye);
                foreach (var (_, shape) in _seeThrough) DrawShape(_lit, shape, viewProjection);
            }
        }
        finally
        {
            Rlgl.DisableShader();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
    }

    public void Dispose()
    {
        _box.Dispose();
        _plane.Dispose();
        _cylinder.Dispose();
        _quad.Dispose();
        _lit?.Dispose();
        _screen?.Dispose();
    }

    private static void BeginLit(ShaderProgram lit, Lighting lighting, Vector3 eye)
    {
        lit.Use();
        var toLight = Vector3.Normalize(-lighting.Direction);
        lit.Set("toLight", GlSpace.FromWorld(float.IsFinite(toLight.X) ? toLight : Vector3.UnitY));
        lit.Set("lightColor", Rgb(lighting.LightColor));
        lit.Set("ambient", Rgb(lighting.Ambient));
        SetFog(lit, lighting, eye);
    }

    private static void SetFog(ShaderProgram program, Lighting lighting, Vector3 eye)
    {
        program.Set("eye", GlSpace.FromWorld(eye));
        program.Set("fog", lighting.Fog ? 1 : 0);
        program.Set("fogColor", Rgb(lighting.FogColor));
        program.Set("fogRange", new Vector2(lighting.FogStart, lighting.FogEnd));
    }

    private void DrawShape(ShaderProgram lit, Shape shape, Matrix4x4 viewProjection)
    {
        var model = GlSpace.Model(shape.Transform.LocalToWorld);
        // A mirroring scale turns every triangle round, so the other side is the back.
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullFront : CullBack);
        lit.Set("model", GlSpace.ForShader(model));
        lit.Set("modelViewProjection", GlSpace.ForShader(model * viewProjection));
        lit.Set("normalMatrix", GlSpace.NormalForShader(model));
        var c = shape.Color;
        lit.Set("baseColor", new Vector4(c.R, c.G, c.B, c.A));
        lit.Set("unlit", shape.Unlit ? 1 : 0);
        var mesh = shape.Kind switch
        {
            ShapeKind.Plane => _plane,
            ShapeKind.Cylinder => _cylinder,
            _ => _box,
        };
        mesh.Draw();
    }

    // The canvas lies centred on its object, one canvas unit per local unit, read from the side its +Z looks away from.
    private void DrawScreen(ShaderProgram program, Canvas canvas, Texture2D texture, Matrix4x4 viewProjection)
    {
        var size = canvas.WorldSize;
        var model = GlSpace.Model(Matrix4x4.CreateScale(size.X, size.Y, 1f) * canvas.Transform.LocalToWorld);
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullFront : CullBack);
        program.Set("model", GlSpace.ForShader(model));
        program.Set("modelViewProjection", GlSpace.ForShader(model * viewProjection));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        program.Set("picture", 0);
        _quad.Draw();
        Rlgl.DisableTexture();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
