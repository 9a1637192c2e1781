/*
 * Builds an SVG document in memory, one element per shape in the picture's own order, so later
 * shapes paint over earlier ones. Write turns each position to SVG's downward axis and leaves
 * colours and numbers to the small helpers after it, which depend on their arguments alone. The
 * viewBox is the picture's size in its own units, so radii and stroke widths go out unscaled.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A <see cref="Picture"/> as an SVG document, shape for shape as the renderer draws it, for desktops that
/// want a scalable icon. Needs no window. Stateless.</summary>
public static class PictureSvg
{
    public static string Write(Picture picture)
    {
        var svg = new StringBuilder();
        string w = Number(picture.Size.X), h = Number(picture.Size.Y);
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">\n");
        // Picture units run up from the bottom; SVG's run down from the top.
        Vector2 Flip(Vector2 p) => new(p.X, picture.Size.Y - p.Y);
        string Points(IEnumerable<Vector2> points) => string.Join(' ', points.Select(Flip).Select(p => $"{Number(p.X)},{Number(p.Y)}"));
        foreach (var shape in picture.Shapes)
        {
            svg.Append("  ");
            // A kind of shape with no case here leaves only a blank line, so a new kind needs one,
            // as in PictureCache.Rasterize.
            switch (shape)
            {
                case PictureShape.Disc disc:
                    var c = Flip(disc.Center);
                    svg.Append($"<circle cx=\"{Number(c.X)}\" cy=\"{Number(c.Y)}\" r=\"{Number(disc.Radius)}\" {Fill(disc.Color)}/>");
                    break;
                case PictureShape.Ring ring:
                    var r = Flip(ring.Center);
                    // SVG centres a stroke on the circle, so radius 10 and width 4 cover 8 to 12,
                    // the band the renderer fills.
                    svg.Append($"<circle cx=\"{Number(r.X)}\" cy=\"{Number(r.Y)}\" r=\"{Number(ring.Radius)}\" fill=\"none\" " +
                        $"{Stroke(ring.Color, ring.Width)}/>");
                    break;
                case PictureShape.Polyline line:
                    svg.Append($"<polyline points=\"{Points(line.Points)}\" fill=\"none\" {Stroke(line.Color, line.Width)} " +
                        "stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
                    break;
                case PictureShape.Polygon polygon:
                    svg.Append($"<polygon points=\"{Points(polygon.Points)}\" {Fill(polygon.Color)}/>");
                    break;
                case PictureShape.Box box:
                    // SVG places a rect by its top-left corner: in a picture 100 high, a box at
                    // (10, 20) sized 30×40 has it at (10, 60), flipped to (10, 40).
                    var corner = Flip(box.Min + box.Size with { X = 0f });
                    svg.Append($"<rect x=\"{Number(corner.X)}\" y=\"{Number(corner.Y)}\" width=\"{Number(box.Size.X)}\" " +
                        $"height=\"{Number(box.Size.Y)}\" rx=\"{Number(box.CornerRadius)}\" {Fill(box.Color)}/>");
                    break;
            }
            svg.Append('\n');
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static string Fill(Color color) => $"fill=\"{Hex(color)}\"" + Opacity("fill-opacity", color);

    private static string Stroke(Color color, float width) =>
        $"stroke=\"{Hex(color)}\" stroke-width=\"{Number(width)}\"" + Opacity("stroke-opacity", color);

    /// <summary>
    /// The hex colour carries no alpha, so it goes in its own attribute, left out when opaque
    /// because SVG defaults to 1.
    /// </summary>
    private static string Opacity(string attribute, Color color) => color.A < 1f ? $" {attribute}=\"{Number(color.A)}\"" : "";

    private static string Hex(Color color) => $"#{Byte(color.R):x2}{Byte(color.G):x2}{Byte(color.B):x2}";

    /// <summary>
    /// Clamping keeps each channel to two hex digits; 0.5 gives 128, written 80.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>
    /// A culture with decimal commas would break the point lists, where a comma parts x from y.
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
