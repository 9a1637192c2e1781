using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The outline of a partly filled image: a radial sweep over its rectangle that starts at the bottom and runs
/// clockwise as seen on screen, in canvas units (+Y up). Pure geometry, made per draw.</summary>
internal static class RadialFill
{
    /// <summary>The fan's points: the rectangle's centre first, then the swept edge from the bottom-middle point to the
    /// end of the sweep, through every corner passed. Empty when nothing is filled.</summary>
    public static List<Vector2> Fan(UiRect rect, float amount)
    {
        var points = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        var half = rect.Size * 0.5f;
        if (amount <= 0f || half.X <= 0f || half.Y <= 0f) return points;

        var centre = rect.Center;
        float end = amount * MathF.Tau;
        float cornerAngle = MathF.Atan2(half.X, half.Y);
        points.Add(centre);
        points.Add(EdgePoint(centre, half, 0f));
        foreach (float corner in new[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle })
            if (corner < end) points.Add(EdgePoint(centre, half, corner));
        points.Add(EdgePoint(centre, half, end));
        return points;
    }

    /// <summary>Where a ray from the centre, <paramref name="angle"/> radians clockwise from straight down, leaves the
    /// rectangle.</summary>
    public static Vector2 EdgePoint(Vector2 centre, Vector2 half, float angle)
    {
        var direction = new Vector2(-MathF.Sin(angle), -MathF.Cos(angle));
        float alongX = MathF.Abs(direction.X) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(direction.X);
        float alongY = MathF.Abs(direction.Y) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(direction.Y);
        return centre + direction * MathF.Min(alongX, alongY);
    }
}
