using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Graphics;

/// <summary>A camera that keeps a width across: narrow windows widen its vertical field of view so that what lies at
/// the kept width's edges stays in the window, while wide windows see it as authored.</summary>
public class CameraFitTests
{
    private const float Vertical = 27f, Across = 36f;

    // Window size, and whether the authored vertical field of view already shows the kept width.
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1920, 1080, true },
        { 2560, 1080, true },
        { 1600, 1000, true },
        { 800, 900, false },
        { 900, 900, false },
        { 720, 1280, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_kept_width_reaches_the_window_sides_at_most_and_wide_windows_keep_the_authored_view(int width, int height, bool wideEnough)
    {
        Camera camera = null!;
        using var world = new TestWorld(() =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = Vertical;
            camera.MinHorizontalFieldOfView = Across;
        }).Started();
        Screen.Width = width;
        Screen.Height = height;

        // A point straight ahead at the edge of the kept width, on either side.
        float side = MathF.Tan(Across * 0.5f * MathX.Deg2Rad) * 3f;
        var right = camera.WorldToScreenPoint(new Vector3(side, 0f, 3f));
        var left = camera.WorldToScreenPoint(new Vector3(-side, 0f, 3f));
        Assert.InRange(left.X, -0.01f, width / 2f);
        Assert.InRange(right.X, width / 2f, width + 0.01f);
        if (wideEnough) Assert.Equal(Vertical, camera.VerticalFieldOfView);
        else
        {
            // Widened no more than needed: the kept width spans the window exactly.
            Assert.True(camera.VerticalFieldOfView > Vertical, $"vertical {camera.VerticalFieldOfView}");
            Assert.Equal(width, right.X, 1);
            Assert.Equal(0f, left.X, 1);
        }

        // Pointing goes through the same view: the ray through that pixel meets the point.
        var ray = camera.ScreenPointToRay(new Vector2(right.X, right.Y));
        var hit = ray.Origin + ray.Direction * (3f / ray.Direction.Z);
        Assert.True(Vector3.Distance(hit, new Vector3(side, 0f, 3f)) < 1e-3f, $"the ray meets {hit}");
    }

    [Fact]
    public void Without_a_kept_width_the_vertical_field_of_view_is_the_authored_one_in_any_window()
    {
        Camera camera = null!;
        using var world = new TestWorld(() => camera = new SceneObject("Camera").AddComponent<Camera>()).Started();
        foreach (var (width, height) in new[] { (1920, 1080), (720, 1280) })
        {
            Screen.Width = width;
            Screen.Height = height;
            Assert.Equal(camera.FieldOfView, camera.VerticalFieldOfView);
        }
    }
}
