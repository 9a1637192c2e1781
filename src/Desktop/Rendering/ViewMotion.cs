namespace DispatchDesk.Desktop.Rendering;

/// <summary>Whether the 3D view moved since the last frame, from a signature of the camera's place and lens. A moving
/// frame is drawn cheaply (straight to the window, the screens' filter at fewer taps), so its picture is told apart
/// from the same view held still: the first still frame after a move is a new picture and is drawn again in full.
/// One per drawer.</summary>
internal sealed class ViewMotion
{
    private ulong _last;
    private bool _any;

    /// <summary>Whether the last <see cref="Next"/> saw the view move.</summary>
    public bool Moving { get; private set; }

    /// <summary>Takes this frame's view (null without a camera) and returns the scene's signature as the frame keeper
    /// is to see it.</summary>
    public ulong Next(ulong? view, ulong scene)
    {
        Moving = view is { } now && _any && now != _last;
        (_last, _any) = (view ?? 0UL, view is not null);
        return Moving ? ~scene : scene;
    }
}
