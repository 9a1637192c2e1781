using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Core;
using Raylib_cs;

namespace DispatchDesk.PictureCheck;

/// <summary>Draws each frame twice in the engine's draw row, once by a drawer that keeps pictures and once by one that
/// draws the frame whole, and compares the colour of what each leaves in the window. A frame the keeping drawer skips
/// is compared as the picture it last showed, which is what the window goes on showing.</summary>
internal sealed class DrawerPair(RaylibDrawer kept, RaylibDrawer whole, string? pictures) : IFrameDrawer
{
    private Picture? _keptShown;
    private Picture? _wholeShown;
    private bool _reportedInView;

    /// <summary>What the keeping drawer last showed.</summary>
    public Picture? KeptShown => _keptShown;

    /// <summary>What is being played, for the report.</summary>
    public string View { get; private set; } = "";

    public int Compared { get; private set; }
    public int Skipped { get; private set; }
    public int Differing { get; private set; }
    public int Resized { get; private set; }

    public void StartView(string view)
    {
        View = view;
        (Compared, Skipped, Differing, Resized, _reportedInView) = (0, 0, 0, 0, false);
    }

    public void DrawFrame(Engine engine)
    {
        kept.WhileShown = () => _keptShown = Picture.OfWindow();
        whole.WhileShown = () => _wholeShown = Picture.OfWindow();
        _wholeShown = null;
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        kept.DrawFrame(engine);
        whole.DrawFrame(engine);
        if (!kept.LastFrameDrawn) Skipped++;
        if (_keptShown is null || _wholeShown is null)
            throw new InvalidOperationException($"{View}: a drawer showed no picture");
        // A resize that lands in the first drawer's swap leaves the second drawing a frame of the old size into the
        // new window: no frame of the game's is ever drawn so.
        if (size != (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            Resized++;
            return;
        }
        Compared++;
        if (Picture.Difference(_keptShown, _wholeShown) is not { } difference) return;
        Differing++;
        if (_reportedInView) return;
        _reportedInView = true;
        Console.WriteLine($"{View}: frame {Compared} differs{(kept.LastFrameDrawn ? "" : " (kept frame skipped)")}: {difference}");
        if (pictures is null) return;
        Directory.CreateDirectory(pictures);
        string name = string.Concat(View.Split(Path.GetInvalidFileNameChars().Append(' ').ToArray()));
        _keptShown.Save(Path.Combine(pictures, $"{name}-{Compared}-kept.png"));
        _wholeShown.Save(Path.Combine(pictures, $"{name}-{Compared}-whole.png"));
    }
}
