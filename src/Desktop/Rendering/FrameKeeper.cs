namespace DispatchDesk.Desktop.Rendering;

/// <summary>Decides whether a frame is drawn: when its picture differs from the one shown, when a screenshot is
/// asked for, and when the same picture has been kept <see cref="RedrawAtLeastEvery"/> frames, since a window
/// uncovered on a desktop without a compositor needs its picture anew and nothing says when. One per drawer.</summary>
internal sealed class FrameKeeper
{
    /// <summary>Twice a second at 60 frames a second.</summary>
    public const int RedrawAtLeastEvery = 30;

    private ulong _shown;
    private bool _anyShown;
    private int _kept;

    /// <param name="picture">A signature of all the frame would show.</param>
    /// <param name="asked">Whether the frame must be drawn whatever it shows.</param>
    public bool MustDraw(ulong picture, bool asked)
    {
        if (_anyShown && !asked && picture == _shown && ++_kept < RedrawAtLeastEvery) return false;
        (_shown, _anyShown, _kept) = (picture, true, 0);
        return true;
    }
}
