/*
 * Pushes points through the view, projection and model matrices by hand and compares the results
 * with independent answers: axes turned by the camera's rotation, Camera.WorldToScreenPoint and
 * EventSystem.CanvasToScreen. World points go through Ndc, which mirrors them and divides by w,
 * and then through Pixel to window coordinates; mesh vertices take GlSpace.Model in place of that
 * mirroring. The window size is static state in Screen, which the constructor sets before each
 * test and which both the matrices and Pixel depend on, so a test that wants another size must set
 * it before it builds a matrix.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>The z-mirror into OpenGL's space: a left-handed, +Z-forward camera sees what lies in front of it, the
/// right way round, exactly where the engine's own projection and the UI's hit tests put it, and its solids' faces
/// toward it are the front ones. Runs on a headless host for the camera and canvas components.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class GlSpaceTests : IDisposable
{
    /// <summary>
    /// Must agree with the 1600 by 900 window set in the constructor, since some tests build their
    /// projection from this and others from Screen.
    /// </summary>
    private const float Aspect = 16f / 9f;

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each case, so a size set by one case is put back here before
    /// the next.
    /// </summary>
    public GlSpaceTests()
    {
        Screen.Width = 1600;
        Screen.Height = 900;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position and Euler angles in degrees. The turned and rolled poses catch a mirror applied to
    /// the position but not to the rotation, which the identity pose would let through.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(1f, 1.2f, -3f), new Vector3(0f, 90f, 0f) },      // turned right, looking along +X
        { new Vector3(-2f, 0.5f, 4f), new Vector3(20f, 200f, 0f) },    // tipped down, facing back
        { new Vector3(0f, 3f, 0f), new Vector3(-35f, 45f, 10f) },      // tipped up and rolled
    };

    /// <summary>
    /// Builds the matrices straight from GlSpace, without a Camera, and looks for the expected
    /// directions by rotating the unit axes, so a flipped axis shows as a wrong sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_in_front_is_on_screen_the_right_way_round_and_one_behind_is_not(Vector3 position, Vector3 euler)
    {
        var rotation = MathX.Euler(euler);
        var viewProjection = GlSpace.View(position, rotation) * GlSpace.Projection(60f, Aspect, 0.05f, 200f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        // A point on the view axis must land at the centre, x and y both 0, whatever the pose.
        var ahead = Ndc(position + forward * 5f, viewProjection, out float aheadW);
        Assert.True(aheadW > 0f, "a point in front must have a positive clip w");
        Assert.True(InsideClip(ahead), $"a point 5 m ahead should be inside the view volume, got {ahead}");
        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);

        // Only w is used here: dividing by a negative w flips x and y, so the divided point says
        // nothing about which side of the camera it came from.
        Ndc(position - forward * 5f, viewProjection, out float behindW);
        Assert.True(behindW < 0f, "a point behind the camera must be clipped away");

        // One unit aside at depth 5 lands near x = 1 / (5 × tan 30° × 16/9) = 0.19, and one unit
        // up near y = 0.35, so 0.05 tests the direction with room to spare.
        Assert.True(Ndc(position + forward * 5f + right, viewProjection, out _).X > 0.05f, "the camera's right must show on the right");
        Assert.True(Ndc(position + forward * 5f + up, viewProjection, out _).Y > 0.05f, "the camera's up must show at the top");
        // The planes are at 0.05 and 200, so 0.01 and 300 fall just outside either end while still
        // being on the view axis.
        Assert.False(InsideClip(Ndc(position + forward * 0.01f, viewProjection, out _)), "nearer than the near plane is clipped");
        Assert.False(InsideClip(Ndc(position + forward * 300f, viewProjection, out _)), "beyond the far plane is clipped");
    }

    /// <summary>
    /// Compares two separate routes to a pixel, the renderer's matrices and the engine's own
    /// projection, to two decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawing_projects_world_points_where_the_engine_does(Vector3 position, Vector3 euler)
    {
        var camera = CameraAt(position, euler);
        var viewProjection = ViewProjection(camera);
        var forward = camera.Transform.Forward;
        // Offsets are in the camera's axes and off centre, at depths 4, 4.4 and 7, so a wrong
        // scale, a swapped side or a wrong perspective divide would each move the pixel.
        foreach (var offset in new[] { new Vector3(0.3f, -0.2f, 0f), new Vector3(-1.1f, 0.6f, 0.4f), new Vector3(2f, 1f, 3f) })
        {
            var world = position + forward * 4f + Vector3.Transform(offset, camera.Transform.Rotation);
            var expected = camera.WorldToScreenPoint(world);
            var pixel = Pixel(Ndc(world, viewProjection, out _));
            Assert.Equal(expected.X, pixel.X, 2);
            Assert.Equal(expected.Y, pixel.Y, 2);
        }
    }

    /// <summary>
    /// With a vertical angle of 27°, the 1600 by 900 window already spans about 46° across, more
    /// than the 36° to keep. At 800 by 900 it would span about 24° and at 720 by 1280 about 15°, so
    /// those two need widening.
    /// </summary>
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(800, 900)]
    [InlineData(720, 1280)]
    public void A_camera_that_keeps_a_width_is_drawn_as_widened_as_the_engine_projects_it(int width, int height)
    {
        // Set before the camera's matrix is built, because the widening depends on the window's
        // shape.
        Screen.Width = width;
        Screen.Height = height;
        var camera = CameraAt(new Vector3(0f, 1.2f, -0.5f), new Vector3(4f, 30f, 0f));
        camera.FieldOfView = 27f;
        camera.MinHorizontalFieldOfView = 36f;
        var viewProjection = ViewProjection(camera);
        // Just inside the kept width, to either side.
        float side = MathF.Tan(18f * MathX.Deg2Rad) * 4f * 0.98f;
        foreach (var offset in new[] { new Vector3(side, 0.1f, 0f), new Vector3(-side, -0.2f, 0f), new Vector3(0.3f, 0.5f, 1f) })
        {
            // Depth 4 matches the 4 used for side: half of 36° gives tan 18° × 4 = 1.30, and 0.98
            // of that is 1.27, just within the edge.
            var world = camera.Transform.TransformPoint(new Vector3(0f, 0f, 4f) + offset);
            var expected = camera.WorldToScreenPoint(world);
            var ndc = Ndc(world, viewProjection, out _);
            var pixel = Pixel(ndc);
            Assert.Equal(expected.X, pixel.X, 2);
            Assert.Equal(expected.Y, pixel.Y, 2);
            // Agreement with the engine alone would not show that the width is kept; this does, as
            // the side points would fall outside an unwidened narrow window.
            Assert.True(InsideClip(ndc), $"{offset} should be drawn inside a {width}x{height} window, at {ndc}");
        }
    }

    /// <summary>
    /// Ties drawing to pointer input: each corner of the textured quad must fall on the pixel that
    /// the event system gives for the matching canvas point.
    /// </summary>
    [Fact]
    public void A_desk_screen_is_drawn_where_its_pointer_hits_land_and_each_point_shows_its_own_texel()
    {
        var camera = CameraAt(new Vector3(0f, 1.2f, -0.5f), new Vector3(10f, 5f, 0f));
        var screen = Canvas.CreateUiObject("Desk Screen", null);
        var canvas = screen.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = new Vector2(1024f, 640f);
        screen.Transform.Position = new Vector3(0.1f, 1.05f, 0.8f);
        screen.Transform.EulerAngles = new Vector3(-8f, 12f, 0f);
        // 1024 canvas units become 0.6 world units, and 640 become 0.375.
        screen.Transform.LocalScale = Vector3.One * (0.6f / 1024f);
        var rect = (RectTransform)screen.Transform;

        var quad = MeshData.Quad();
        // Row vectors apply the leftmost matrix first: the quad is stretched to canvas size, then
        // placed in the world by the transform, then taken into OpenGL's space.
        var model = GlSpace.Model(Matrix4x4.CreateScale(1024f, 640f, 1f) * screen.Transform.LocalToWorld);
        var modelViewProjection = model * ViewProjection(camera);
        for (int i = 0; i < quad.Positions.Length; i++)
        {
            // The texel a corner shows is the canvas point the painter put there: texture rows run up from the bottom.
            var canvasPoint = quad.TexCoords[i] * canvas.WorldSize;
            // A null answer stops the test with a clear message instead of comparing against
            // nothing.
            var expected = EventSystem.CanvasToScreen(rect, canvasPoint) ?? throw new InvalidOperationException("the screen is out of view");
            var clip = Vector4.Transform(new Vector4(quad.Positions[i], 1f), modelViewProjection);
            var pixel = Pixel(new Vector3(clip.X, clip.Y, clip.Z) / clip.W);
            Assert.Equal(expected.X, pixel.X, 2);
            Assert.Equal(expected.Y, pixel.Y, 2);
        }
    }

    /// <summary>
    /// The offsets decide which sides show: at (2, 1.5) the box spans x from 1.5 to 2.5 and y from
    /// 1 to 2, so the camera at the origin sees its left side and its underside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { "-Z" })]
    [InlineData(2f, 1.5f, new[] { "-Z", "-X", "-Y" })]
    [InlineData(-2f, -1.5f, new[] { "-Z", "+X", "+Y" })]
    public void A_box_ahead_shows_exactly_its_faces_toward_the_camera_as_front_faces(float x, float y, string[] facing)
    {
        // A camera at the origin looking along +Z, and a unit box 5 m ahead, off to the side by (x, y).
        var viewProjection = GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Projection(60f, Aspect, 0.05f, 200f);
        var model = GlSpace.Model(Matrix4x4.CreateTranslation(x, y, 5f));
        var box = MeshData.Box();

        var front = new HashSet<string>();
        for (int t = 0; t < box.TriangleCount; t++)
        {
            // Projects the triangle's three corners to the screen. The box lies wholly ahead, so w
            // is positive and the division keeps the winding.
            var corners = Enumerable.Range(0, 3).Select(k =>
            {
                var clip = Vector4.Transform(new Vector4(box.Positions[box.Indices[t * 3 + k]], 1f), model * viewProjection);
                return new Vector2(clip.X, clip.Y) / clip.W;
            }).ToArray();
            // OpenGL keeps triangles that run counter-clockwise on screen (+Y up) and culls the rest.
            float winding = Cross(corners[1] - corners[0], corners[2] - corners[0]);
            // The small threshold leaves out triangles seen edge-on. A box's faces are flat, so
            // the first corner's normal stands for the triangle; FromWorld mirrors it into world
            // axes, where the near face is -Z.
            if (winding > 1e-6f) front.Add(FaceName(GlSpace.FromWorld(box.Normals[box.Indices[t * 3]])));
        }
        Assert.Equal(facing.Order(), front.Order());
    }

    private static Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// Goes through ViewLook, as the renderer does, so it takes in the camera's settings and the
    /// window's size as they are at the time of the call.
    /// </summary>
    private static Matrix4x4 ViewProjection(Camera camera) => ViewLook.Of(camera, null).ViewProjection;

    /// <summary>
    /// Mirrors a world point, projects it and divides by w. The result means something only where w
    /// is positive, so w is handed back too.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Matrix4x4 viewProjection, out float w)
    {
        var clip = Vector4.Transform(new Vector4(GlSpace.FromWorld(world), 1f), viewProjection);
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// OpenGL's depth runs from -1 to 1, not from 0 to 1, so z is held to the same range as x and
    /// y.
    /// </summary>
    private static bool InsideClip(Vector3 ndc) => MathF.Abs(ndc.X) <= 1f && MathF.Abs(ndc.Y) <= 1f && MathF.Abs(ndc.Z) <= 1f;

    // Window pixels with the origin at the bottom-left, as the engine counts them.
    private static Vector2 Pixel(Vector3 ndc) => new((ndc.X + 1f) * 0.5f * Screen.Width, (ndc.Y + 1f) * 0.5f * Screen.Height);

    /// <summary>
    /// Expects a normal along an axis: a component beyond 0.5 in size picks the axis and its sign
    /// the side, with Z as what remains.
    /// </summary>
    private static string FaceName(Vector3 normal) =>
        (MathF.Abs(normal.X) > 0.5f ? (normal.X > 0f ? "+X" : "-X") : MathF.Abs(normal.Y) > 0.5f ? (normal.Y > 0f ? "+Y" : "-Y") : normal.Z > 0f ? "+Z" : "-Z");

    /// <summary>
    /// Positive when b lies counter-clockwise from a with +Y up, and twice the area of the triangle
    /// they span.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
