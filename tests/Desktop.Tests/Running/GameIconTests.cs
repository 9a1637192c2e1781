using DispatchDesk.Game.Authoring;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The icon the real program draws for the package, at the sizes a desktop asks for: square, its corners
/// rounded off to (all but) transparent, opaque within, and the red incident marker in it. Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class GameIconTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData(256)]
    [InlineData(64)]
    [InlineData(16)]
    public void The_icon_is_drawn_at_the_size_asked(int side)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string path = Path.Combine(_folder, "icons", $"dispatch-desk-{side}.png");

        var run = DesktopProgram.Windowed("--write-icon", path, "--icon-size", side.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Equal("", run.Stderr);
        var icon = PngPicture.Load(path);
        Assert.Equal((side, side), (icon.Width, icon.Height));
        foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1) })
            Assert.True(icon[x, y].A <= 32, $"corner ({x}, {y}) should be clear: {icon[x, y]}");
        Assert.Equal(255, icon[side / 2, side / 2].A);
        // The smallest icon blurs its details together; the larger ones are checked for them.
        if (side < 64) return;
        // The marker's disc, beside its white mark, where the picture puts it (its units run up from the bottom).
        var marker = icon[(int)(40f / GameIcon.Side * side), (int)((1f - 41.5f / GameIcon.Side) * side)];
        Assert.True(marker.A == 255 && marker.R > 200 && marker.G < 120 && marker.B < 120, $"the marker should be red: {marker}");
        // The rounded corners' edge keeps the colour of the frame beside it, not darkened by the alpha it was drawn with.
        var frame = icon[0, side / 2];
        Assert.Equal(255, frame.A);
        var edge = Enumerable.Range(0, side / 4).SelectMany(y => Enumerable.Range(0, side / 4).Select(x => icon[x, y]))
            .Where(p => p.A is >= 32 and <= 192).ToList();
        Assert.NotEmpty(edge);
        Assert.All(edge, p => Assert.True(Math.Abs(p.R - frame.R) <= 6 && Math.Abs(p.G - frame.G) <= 6 && Math.Abs(p.B - frame.B) <= 6,
            $"edge {p} against the frame's {frame}"));
    }

    [SkippableFact]
    public void The_scalable_icon_is_written_without_a_display_shape_for_shape_and_draws_as_the_png_does()
    {
        string path = Path.Combine(_folder, "icons", "dispatch-desk.svg");
        var run = DesktopProgram.Headless("--write-scalable-icon", path);
        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Equal("", run.Stderr);

        var svg = System.Xml.Linq.XDocument.Load(path).Root!;
        Assert.Equal("0 0 64 64", (string?)svg.Attribute("viewBox"));
        Assert.Equal(GameIcon.Draw().Shapes.Count, svg.Elements().Count());

        string? rsvg = DesktopProgram.FindOnPath("rsvg-convert");
        Skip.If(rsvg is null, "needs rsvg-convert (apt package librsvg2-bin) to draw the SVG and look at it");
        const int side = 64;
        string png = Path.Combine(_folder, "from-svg.png");
        using (var draw = System.Diagnostics.Process.Start(rsvg!, ["-w", "64", "-h", "64", "-o", png, path]))
        {
            draw.WaitForExit();
            Assert.Equal(0, draw.ExitCode);
        }
        var icon = PngPicture.Load(png);
        foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1) })
            Assert.True(icon[x, y].A <= 32, $"corner ({x}, {y}) should be clear: {icon[x, y]}");
        Assert.Equal(255, icon[side / 2, side / 2].A);
        var marker = icon[(int)(40f / GameIcon.Side * side), (int)((1f - 41.5f / GameIcon.Side) * side)];
        Assert.True(marker.A == 255 && marker.R > 200 && marker.G < 120 && marker.B < 120, $"the marker should be red, where the PNG has it: {marker}");
    }

    [Fact]
    public void Without_a_display_no_icon_is_written()
    {
        string path = Path.Combine(_folder, "icon.png");
        var run = DesktopProgram.Headless("--write-icon", path);
        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal([DisplayCheck.NoDisplayMessage], run.StderrLines);
        Assert.False(File.Exists(path));
    }
}
