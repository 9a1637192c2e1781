using System.Numerics;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Draws the 3D scene from a camera's <see cref="ViewLook"/>, every shape from its <see cref="ShapeLook"/> and
/// every desk screen from its <see cref="CanvasLook"/>: the opaque shapes that stand still from the meshes they are merged into
/// (<see cref="ShapeBatch"/>), the others each as a lit (or unlit) unit box, plane or cylinder under its object's full
/// world matrix; then the desk screens' textures on their canvases' rectangles, then see-through shapes from far to
/// near. Everything goes through <see cref="GlSpace"/>'s z-mirror. Programs and unit meshes are made once; one per
/// drawer.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly FogVariants _lit = new("lit shape", ShaderCode.LitVertex, ShaderCode.LitFragment);
    private readonly FogVariants _screen = new("desk screen", ShaderCode.ScreenVertex, ShaderCode.ScreenFragment);
    private readonly FogVariants _filteredScreen = new("slanted desk screen", ShaderCode.ScreenVertex, ShaderCode.ScreenFilteredFragment);
    private readonly FogVariants _merged = new("merged shapes", ShaderCode.MergedVertex, ShaderCode.MergedFragment);
    private readonly FogVariants _mergedFlat = new("merged flat shapes", ShaderCode.MergedFlatVertex, ShaderCode.MergedFlatFragment);
    private readonly ShapeBatch<GpuMesh> _batch = new((data, colors) => new GpuMesh(data, colors));
    private static readonly MeshData BoxData = MeshData.Box();
    private static readonly MeshData PlaneData = MeshData.Plane();
    private static readonly MeshData CylinderData = MeshData.Cylinder();
    private readonly GpuMesh _box = new(BoxData);
    private readonly GpuMesh _plane = new(PlaneData);
    private readonly GpuMesh _cylinder = new(CylinderData);
    private readonly GpuMesh _quad = new(MeshData.Quad());
    private readonly List<(float Distance, Shape Shape, ShapeLook Look)> _opaque = new();
    private readonly List<(float Distance, Shape Shape, ShapeLook Look)> _seeThrough = new();
    private readonly List<(Shape Shape, ShapeLook Look)> _opaqueShapes = new();
    private readonly List<ShapeLook> _looks = new();

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn { get; private set; }

    /// <summary>Captures the frame's shapes' looks, sorts them and brings the merged meshes up to date, before anything
    /// is drawn. Returns a signature of all that decides the 3D picture apart from the screens, the merged meshes
    /// included: it changes when the picture would.</summary>
    public ulong Prepare(ViewLook view, IEnumerable<Shape> shapes)
    {
        var eye = view.Eye;
        _opaque.Clear();
        _seeThrough.Clear();
        foreach (var shape in shapes)
        {
            if (!shape.IsLive) continue;
            var look = ShapeLook.Of(shape);
            if (look.Colour.A <= 0f) continue;
            float distance = Vector3.DistanceSquared(look.Position, eye);
            if (look.Colour.A >= 1f) _opaque.Add((distance, shape, look));
            else _seeThrough.Add((distance, shape, look));
        }
        // Near to far, so the depth test spares the software rasterizer most of what lies behind; see-through shapes
        // blend, so they go far to near.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        ShapesDrawn = _opaque.Count + _seeThrough.Count;
        _opaqueShapes.Clear();
        _looks.Clear();
        foreach (var (_, shape, look) in _opaque)
        {
            _opaqueShapes.Add((shape, look));
            _looks.Add(look);
        }
        foreach (var (_, _, look) in _seeThrough) _looks.Add(look);
        // Without the merged programs every shape is drawn on its own.
        if (Merging(view.Fog)) _batch.Update(_opaqueShapes, MeshOf);

        // A merged mesh is placed on the CPU and a lone shape on the GPU, which round an edge's pixels apart: a
        // merge changes the picture though no look changed.
        var picture = new Signature();
        picture.Add(Signature(view, _looks));
        picture.Add(_batch.Rebuilds);
        return picture.Value;
    }

    /// <summary>A signature of all that decides the 3D picture but the screens: the view and light, and every shape's
    /// look in drawing order.</summary>
    public static ulong Signature(ViewLook view, IEnumerable<ShapeLook> shapes)
    {
        var picture = new Signature();
        view.AddTo(ref picture);
        foreach (var shape in shapes) shape.AddTo(ref picture);
        return picture.Value;
    }

    private bool Merging(bool fog) => _merged.For(fog) is not null && _mergedFlat.For(fog) is not null;

    /// <summary>Draws the shapes <see cref="Prepare"/> sorted this frame, and the desk screens, each with the sprites
    /// <paramref name="spritesOf"/> gives for it over it; <paramref name="moving"/> when the view moves, so a screen
    /// seen small takes one bilinear tap a pixel instead of the filter.</summary>
    public void Draw(ViewLook view, IReadOnlyList<ShownScreen> screens, Func<Canvas, IReadOnlyList<(UiRect Rect, Texture2D Texture)>> spritesOf,
        bool moving)
    {
        var eye = view.Eye;
        var viewProjection = view.ViewProjection;
        var lighting = view;
        bool fog = view.Fog;
        var lit = _lit.For(fog);
        var screen = _screen.For(fog);
        var filtered = _filteredScreen.For(fog);
        bool merging = Merging(fog);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        try
        {
            Blending.Straight();
            if (merging)
            {
                Rlgl.SetCullFace(CullBack);
                DrawMerged(_mergedFlat.For(fog)!, _batch.Merged, lighting, eye, viewProjection);
                DrawMerged(_merged.For(fog)!, _batch.MergedCurved, lighting, eye, viewProjection);
            }
            if (lit is not null)
            {
                SetLight(lit, lighting, eye);
                foreach (var (_, shape) in merging ? _batch.Moving : _opaqueShapes) DrawShape(lit, shape, viewProjection);
            }
            if (screen is not null && screens.Count > 0)
            {
                Blending.Premultiplied();
                foreach (var (canvas, placement, texture) in screens)
                {
                    // The plain program is far cheaper on a software rasterizer; the filtered one only where it shows,
                    // and not while the view moves, where the picture is gone the next frame.
                    var program = !moving && filtered is not null && TexelsPerPixel(placement, texture, viewProjection) > FilterAbove
                        ? filtered
                        : screen;
                    program.Use();
                    SetFog(program, lighting, eye);
                    DrawScreen(program, ScreenModel(placement), texture, viewProjection);
                    foreach (var (rect, sprite) in spritesOf(canvas))
                        DrawScreen(program, SpriteModel(placement, rect), sprite, viewProjection);
                }
                Blending.Straight();
            }
            if (lit is not null && _seeThrough.Count > 0)
            {
                Rlgl.DisableDepthMask();
                SetLight(lit, lighting, eye);
                foreach (var (_, _, shape) in _seeThrough) DrawShape(lit, shape, viewProjection);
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
        _batch.Dispose();
        _merged.Dispose();
        _mergedFlat.Dispose();
        _lit.Dispose();
        _screen.Dispose();
        _filteredScreen.Dispose();
    }

    private static void DrawMerged(ShaderProgram program, IReadOnlyList<GpuMesh> meshes, ViewLook lighting, Vector3 eye, Matrix4x4 viewProjection)
    {
        if (meshes.Count == 0) return;
        SetLight(program, lighting, eye);
        program.Set("viewProjection", GlSpace.ForShader(viewProjection));
        foreach (var mesh in meshes) mesh.Draw();
    }

    private static void SetLight(ShaderProgram lit, ViewLook lighting, Vector3 eye)
    {
        lit.Use();
        var toLight = Vector3.Normalize(-lighting.LightDirection);
        lit.Set("toLight", GlSpace.FromWorld(float.IsFinite(toLight.X) ? toLight : Vector3.UnitY));
        lit.Set("lightColor", Rgb(lighting.LightColour));
        lit.Set("ambient", Rgb(lighting.Ambient));
        SetFog(lit, lighting, eye);
    }

    // Only a fogged program has these; the others leave fog out.
    private static void SetFog(ShaderProgram program, ViewLook lighting, Vector3 eye)
    {
        if (!lighting.Fog) return;
        program.Set("eye", GlSpace.FromWorld(eye));
        program.Set("fogColor", Rgb(lighting.FogColour));
        program.Set("fogRange", new Vector2(lighting.FogStart, lighting.FogEnd));
    }

    private MeshData MeshOf(ShapeKind kind) => kind switch
    {
        ShapeKind.Plane => PlaneData,
        ShapeKind.Cylinder => CylinderData,
        _ => BoxData,
    };

    private void DrawShape(ShaderProgram lit, ShapeLook shape, Matrix4x4 viewProjection)
    {
        var model = GlSpace.Model(shape.LocalToWorld);
        // A mirroring scale turns every triangle round, so the other side is the back.
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullFront : CullBack);
        lit.Set("model", GlSpace.ForShader(model));
        lit.Set("modelViewProjection", GlSpace.ForShader(model * viewProjection));
        lit.Set("normalMatrix", GlSpace.NormalForShader(model));
        var c = shape.Colour;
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
    private static Matrix4x4 ScreenModel(CanvasLook canvas)
    {
        var size = canvas.WorldSize;
        return GlSpace.Model(Matrix4x4.CreateScale(size.X, size.Y, 1f) * canvas.LocalToWorld);
    }

    /// <summary>Whether any part of a desk screen lies in the camera's view, so that what changes on it can be seen.</summary>
    public static bool Sees(ViewLook view, CanvasLook canvas)
    {
        var toClip = ScreenModel(canvas) * view.ViewProjection;
        int left = 0, right = 0, below = 0, above = 0, before = 0, beyond = 0;
        foreach (var (x, y) in Corners)
        {
            var c = Vector4.Transform(new Vector4(x, y, 0f, 1f), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) before++;
            if (c.Z > c.W) beyond++;
        }
        // Outside when every corner lies beyond the same side of the view.
        return left < 4 && right < 4 && below < 4 && above < 4 && before < 4 && beyond < 4;
    }

    /// <summary>The window pixels (+Y down, whole, within the window) that show the given texture pixels of a desk
    /// screen, with a margin for the filtering; null when the screen lies partly behind the eye, where only the whole
    /// window is sure to hold them.</summary>
    public static Rectangle? WindowArea(ViewLook view, CanvasLook canvas, Texture2D texture, Rectangle texels)
    {
        var toClip = ScreenModel(canvas) * view.ViewProjection;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        // Texture rows run down from the canvas's top; the quad's y runs up from its bottom.
        foreach (var (u, v) in (ReadOnlySpan<(float, float)>)[(texels.X, texels.Y), (texels.X + texels.Width, texels.Y),
                     (texels.X, texels.Y + texels.Height), (texels.X + texels.Width, texels.Y + texels.Height)])
        {
            if (WindowPoint(toClip, u / texture.Width - 0.5f, 0.5f - v / texture.Height) is not { } p) return null;
            (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }
        const float margin = 2f;
        int l = Math.Max(0, (int)MathF.Floor(left - margin)), t = Math.Max(0, (int)MathF.Floor(top - margin));
        int r = Math.Min(Screen.Width, (int)MathF.Ceiling(right + margin)), b = Math.Min(Screen.Height, (int)MathF.Ceiling(bottom + margin));
        return new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    // Texels a pixel may cover along a screen's side before one bilinear tap would drop some.
    private const float FilterAbove = 1.5f;

    // The most texels one window pixel covers along either side of the screen, where it is seen smallest; infinite
    // when part of it lies behind the eye.
    private static float TexelsPerPixel(CanvasLook canvas, Texture2D texture, Matrix4x4 viewProjection)
    {
        Span<Vector2> at = stackalloc Vector2[4];
        if (!CornersInWindow(ScreenModel(canvas) * viewProjection, at)) return float.PositiveInfinity;
        float across = MathF.Min(Vector2.Distance(at[0], at[1]), Vector2.Distance(at[3], at[2]));
        float down = MathF.Min(Vector2.Distance(at[0], at[3]), Vector2.Distance(at[1], at[2]));
        return MathF.Max(texture.Width / MathF.Max(across, 1e-3f), texture.Height / MathF.Max(down, 1e-3f));
    }

    // A screen's four corners in window pixels; false when one lies behind the eye.
    private static bool CornersInWindow(Matrix4x4 toClip, Span<Vector2> at)
    {
        for (int i = 0; i < 4; i++)
        {
            if (WindowPoint(toClip, Corners[i].X, Corners[i].Y) is not { } p) return false;
            at[i] = p;
        }
        return true;
    }

    /// <summary>The most window pixels one texel of a screen's texture of the given size spans, where the screen is
    /// seen largest; infinite when part of it lies behind the eye.</summary>
    public static float PixelsPerTexel(ViewLook view, CanvasLook canvas, int width, int height)
    {
        Span<Vector2> at = stackalloc Vector2[4];
        if (!CornersInWindow(ScreenModel(canvas) * view.ViewProjection, at)) return float.PositiveInfinity;
        float across = MathF.Max(Vector2.Distance(at[0], at[1]), Vector2.Distance(at[3], at[2]));
        float down = MathF.Max(Vector2.Distance(at[0], at[3]), Vector2.Distance(at[1], at[2]));
        return MathF.Max(across / Math.Max(1, width), down / Math.Max(1, height));
    }

    // A point of a screen's quad (x, y from -0.5 to 0.5) in window pixels, +Y down; null when it lies behind the eye.
    private static Vector2? WindowPoint(Matrix4x4 toClip, float x, float y)
    {
        var c = Vector4.Transform(new Vector4(x, y, 0f, 1f), toClip);
        if (c.W <= 0f) return null;
        return new Vector2((c.X / c.W + 1f) * 0.5f * Screen.Width, (1f - c.Y / c.W) * 0.5f * Screen.Height);
    }

    private static readonly (float X, float Y)[] Corners = [(-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)];

    // Lifted off the screen toward its viewer by this much (world units), so the depth test puts it in front.
    private const float SpriteLift = 0.0005f;

    // A sprite's rectangle of its canvas (canvas units from the bottom-left), on the canvas's face.
    private static Matrix4x4 SpriteModel(CanvasLook canvas, UiRect rect)
    {
        var size = canvas.WorldSize;
        var centre = rect.Center - size / 2f;
        var localToWorld = canvas.LocalToWorld;
        var towardViewer = Vector3.TransformNormal(-Vector3.UnitZ, localToWorld);
        var lift = towardViewer.LengthSquared() > 0f ? Vector3.Normalize(towardViewer) * SpriteLift : Vector3.Zero;
        return GlSpace.Model(Matrix4x4.CreateScale(rect.Size.X, rect.Size.Y, 1f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f) *
                             localToWorld * Matrix4x4.CreateTranslation(lift));
    }

    private void DrawScreen(ShaderProgram program, Matrix4x4 model, Texture2D texture, Matrix4x4 viewProjection)
    {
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
