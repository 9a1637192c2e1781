/*
 * Exercises three static methods of SceneRenderer on looks captured from real components, without
 * drawing anything. Signature is compared before and after one change to a small scene, Sees is
 * asked about a canvas put in and out of view, and WindowArea maps a rectangle of texels to window
 * pixels. The constructor builds the scene and sets the static window size that the view depends
 * on. Looks are captured anew for each question, so a change must be made before the look is
 * taken.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>What tells the drawer a still office needs no new frame: the 3D picture's signature changes with the view,
/// the light and every shape's look, and with nothing else; and which part of the window a desk screen's changed
/// texels show in, so only that part is drawn again. Runs on a headless host for the components.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class ScenePictureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly Lighting _lighting;
    private readonly Shape _desk, _glass;
    /// <summary>
    /// Is not among the shapes handed to Signature, so moving it must leave the result alone.
    /// </summary>
    private readonly SceneObject _elsewhere;

    /// <summary>
    /// Runs before every case, so each change starts from the same scene: the desk ahead of the
    /// eye, a translucent glass, and a 16:9 window.
    /// </summary>
    public ScenePictureTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _camera = new SceneObject("Eye").AddComponent<Camera>();
        _lighting = new SceneObject("Light").AddComponent<Lighting>();
        _desk = new SceneObject("Desk").AddComponent<Shape>();
        _desk.Transform.Position = new Vector3(0f, 0f, 3f);
        _glass = new SceneObject("Glass").AddComponent<Shape>();
        _glass.Color = new Color(0.6f, 0.8f, 1f, 0.3f);
        _elsewhere = new SceneObject("Empty");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Captured on each read, so it follows the camera, the light and the window as they are now.
    /// </summary>
    private ViewLook View => ViewLook.Of(_camera, _lighting);

    /// <summary>
    /// Passes the shapes in the same order each time, so two results differ only through what the
    /// looks hold.
    /// </summary>
    private ulong Signature() => SceneRenderer.Signature(ViewLook.Of(_camera, _lighting), [ShapeLook.Of(_desk), ShapeLook.Of(_glass)]);

    /// <summary>
    /// Each name must match a case in the test's switch; the flag says whether the signature should
    /// differ afterwards.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "the desk moved", true },
        { "the desk turned", true },
        { "the desk stretched", true },
        { "the desk's parent moved", true },
        { "the desk's colour", true },
        { "the desk glowing on its own", true },
        { "the desk made a cylinder", true },
        { "the glass's colour", true },
        { "the eye moved", true },
        { "the eye turned", true },
        { "the field of view", true },
        { "the window's shape", true },
        { "the background", true },
        { "the light's colour", true },
        { "the fog turned on", true },
        { "the same place set again", false },
        { "an empty object moved", false },
        { "frames passing", false },
    };

    /// <summary>
    /// Takes the signature, makes one named change and takes it again. Just one thing is altered
    /// per case, so a failure names the input that was missed or wrongly counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_signature_changes_exactly_when_the_3D_picture_would(string change, bool changes)
    {
        ulong before = Signature();
        switch (change)
        {
            case "the desk moved": _desk.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "the desk turned": _desk.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0f, 0f); break;
            case "the desk stretched": _desk.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            case "the desk's parent moved":
                var room = new SceneObject("Room");
                // The desk keeps its world place while it gets a parent, and the signature is
                // taken again afterwards, so what is compared is the parent's move alone. The
                // desk's own local values do not change in that move, which shows that the
                // signature follows the world placement.
                _desk.Transform.SetParent(room.Transform, worldPositionStays: true);
                before = Signature();
                room.Transform.Position = new Vector3(0f, 1f, 0f);
                break;
            case "the desk's colour": _desk.Color = new Color(0.5f, 0.5f, 0.5f); break;
            case "the desk glowing on its own": _desk.Unlit = true; break;
            case "the desk made a cylinder": _desk.Kind = ShapeKind.Cylinder; break;
            // Alters the alpha alone, from 0.3 to 0.4.
            case "the glass's colour": _glass.Color = _glass.Color with { A = 0.4f }; break;
            case "the eye moved": _camera.Transform.Position = new Vector3(0f, 1.2f, 0f); break;
            case "the eye turned": _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.05f, 0f); break;
            case "the field of view": _camera.FieldOfView = 27f; break;
            // Narrows the window from 16:9 to 1024 by 720, which changes the projection though the
            // camera is untouched.
            case "the window's shape": Screen.Width = 1024; break;
            case "the background": _camera.Background = Color.Black; break;
            case "the light's colour": _lighting.LightColor = Color.White; break;
            case "the fog turned on": _lighting.Fog = true; break;
            // Writes the same value back: the signature must depend on values, not on a setter
            // having run.
            case "the same place set again": _desk.Transform.Position = _desk.Transform.Position; break;
            case "an empty object moved": _elsewhere.Transform.Position = Vector3.One; break;
            case "frames passing": _host.Step(10); break;
            // A name added to Changes without a case here fails loudly instead of passing as "no
            // change".
            default: throw new ArgumentException(change);
        }
        if (changes) Assert.NotEqual(before, Signature());
        else Assert.Equal(before, Signature());
    }

    // A screen of 1.6 × 0.9 units, 1.5 units in front of an eye with a 60° view: it fills the middle of the window.
    private Canvas ScreenInFront(Vector3 at)
    {
        var screen = Canvas.CreateUiObject("Screen", null);
        var canvas = screen.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = new Vector2(1024f, 576f);
        screen.Transform.Position = at;
        // The scale turns canvas units into world units: 1024 become 1.6 across and 576 become 0.9
        // up.
        screen.Transform.LocalScale = new Vector3(1.6f / 1024f, 0.9f / 576f, 1f);
        _host.Step();
        return canvas;
    }

    /// <summary>
    /// At distance 1.5 the view reaches about 0.87 up and down and 1.54 to each side. The screen at
    /// x = 1.2 spans 0.4 to 2.0 and is cut by the edge; at x = 6 it begins at 5.2, and at y = 4 its
    /// lower edge is at 3.55, both outside.
    /// </summary>
    public static TheoryData<Vector3, bool> Places => new()
    {
        { new Vector3(0f, 0f, 1.5f), true },      // ahead
        { new Vector3(1.2f, 0f, 1.5f), true },    // half out to the right
        { new Vector3(0f, 0f, -1.5f), false },    // behind
        { new Vector3(6f, 0f, 1.5f), false },     // far to the right
        { new Vector3(0f, 4f, 1.5f), false },     // above
        { new Vector3(0f, 0f, 500f), false },     // past the far plane
    };

    /// <summary>
    /// Partly visible counts as seen; only a screen wholly outside the view may be skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void A_screen_is_seen_when_any_of_it_lies_in_the_view(Vector3 at, bool seen)
    {
        Assert.Equal(seen, SceneRenderer.Sees(View, CanvasLook.Of(ScreenInFront(at))));
    }

    [Fact]
    public void Changed_texels_are_drawn_again_where_the_window_shows_them()
    {
        var canvas = ScreenInFront(new Vector3(0f, 0f, 1.5f));
        // Only the size is filled in, to relate texels to the canvas; no texture is loaded.
        var texture = new Raylib_cs.Texture2D { Width = 1024, Height = 576 };
        // The screen covers about 665 by 374 pixels of the 1280 by 720 window, before the margin.
        // The centre should be (640, 360), and a null area would fail the test here.
        var whole = SceneRenderer.WindowArea(View, CanvasLook.Of(canvas), texture, new Raylib_cs.Rectangle(0, 0, 1024, 576))!.Value;
        // Centred in the window, with its margin.
        Assert.InRange(whole.X + whole.Width / 2f, 638f, 642f);
        Assert.InRange(whole.Y + whole.Height / 2f, 358f, 362f);

        // The texture's top-left quarter (rows count down from its top) shows in the window's top left of the screen.
        var corner = SceneRenderer.WindowArea(View, CanvasLook.Of(canvas), texture, new Raylib_cs.Rectangle(0, 0, 512, 288))!.Value;
        // Both areas start at the same corner of the screen with the same margin, so their left
        // and top edges agree.
        Assert.InRange(corner.X, whole.X - 1f, whole.X + 1f);
        Assert.InRange(corner.Y, whole.Y - 1f, whole.Y + 1f);
        // The upper bound is looser because the margin does not halve: with a margin m on each
        // side the whole is 665 + 2m wide and the quarter 332.5 + 2m, which is m more than half
        // the whole.
        Assert.InRange(corner.Width, whole.Width / 2f - 1f, whole.Width / 2f + 5f);
        Assert.InRange(corner.Height, whole.Height / 2f - 1f, whole.Height / 2f + 5f);

        // Part of it behind the eye: no area can be trusted, so the whole window is drawn.
        canvas.Transform.Position = new Vector3(0f, 0f, 0.01f);
        // A quarter turn lays the screen's width along the view axis, from about 0.79 behind the
        // eye to 0.81 ahead of it.
        canvas.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        _host.Step();
        Assert.Null(SceneRenderer.WindowArea(View, CanvasLook.Of(canvas), texture, new Raylib_cs.Rectangle(0, 0, 1024, 576)));
    }
}
