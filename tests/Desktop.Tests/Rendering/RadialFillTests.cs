using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>The outline of a radially filled image: where the sweep starts, its direction, its corners and its area. Pure.</summary>
public sealed class RadialFillTests
{
    // 200 wide, 100 tall, centred on (100, 50), +Y up.
    private static readonly UiRect Rect = new(Vector2.Zero, new Vector2(200f, 100f));

    [Theory]
    [InlineData(0f, 100f, 0f)]      // starts straight down
    [InlineData(0.25f, 0f, 50f)]    // clockwise on screen: a quarter turn reaches the left edge
    [InlineData(0.5f, 100f, 100f)]  // half reaches the top
    [InlineData(0.75f, 200f, 50f)]  // three quarters the right edge
    public void The_sweep_starts_at_the_bottom_and_runs_clockwise(float amount, float x, float y)
    {
        var end = RadialFill.EdgePoint(Rect.Center, Rect.Size / 2f, amount * MathF.Tau);
        Assert.Equal(x, end.X, 3);
        Assert.Equal(y, end.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.3f, 1)]   // the bottom-left corner lies at about 0.18 of the turn on this wide rectangle
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 2)]
    [InlineData(0.9f, 4)]
    public void The_fan_passes_through_every_corner_it_sweeps(float amount, int corners)
    {
        var fan = RadialFill.Fan(Rect, amount);
        Assert.Equal(Rect.Center, fan[0]);
        Assert.Equal(new Vector2(100f, 0f), fan[1]);
        var cornerPoints = new[] { new Vector2(0f, 0f), new Vector2(0f, 100f), new Vector2(200f, 100f), new Vector2(200f, 0f) };
        var passed = fan.Skip(2).SkipLast(1).ToList();
        Assert.Equal(corners, passed.Count);
        for (int i = 0; i < corners; i++) Assert.True(Vector2.Distance(cornerPoints[i], passed[i]) < 1e-3f, $"corner {i} is {passed[i]}");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void The_fan_covers_that_share_of_the_rectangle(float amount)
    {
        var fan = RadialFill.Fan(Rect, amount);
        float area = 0f;
        for (int i = 1; i + 1 < fan.Count; i++) area += MathF.Abs(Cross(fan[i] - fan[0], fan[i + 1] - fan[0])) / 2f;
        // Equal angles do not sweep equal areas of a rectangle, so compare with the area under the same edge.
        float expected = ExpectedArea(amount);
        Assert.InRange(area, expected - 60f, expected + 60f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Nothing_filled_gives_no_fan(float amount) => Assert.Empty(RadialFill.Fan(Rect, amount));

    [Fact]
    public void A_flat_rectangle_gives_no_fan() => Assert.Empty(RadialFill.Fan(new UiRect(Vector2.Zero, new Vector2(10f, 0f)), 0.5f));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Numerically: the share of a fine grid of points whose clockwise angle from straight down is within the sweep.
    private static float ExpectedArea(float amount)
    {
        const int n = 400;
        int inside = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2((i + 0.5f) / n * 200f, (j + 0.5f) / n * 100f) - Rect.Center;
                float angle = MathF.Atan2(-p.X, -p.Y);
                if (angle < 0f) angle += MathF.Tau;
                if (angle <= amount * MathF.Tau) inside++;
            }
        return inside / (float)(n * n) * 200f * 100f;
    }
}
