using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>A round stamp that hides every <see cref="Image.HiddenUnderStamps"/> image of its canvas where it lies,
/// as the map's route pictures are erased behind a driving vehicle. Its circle fills its rectangle, scaled by its
/// transform. Stamps only ever add to what is hidden while they stay. Lives with its UI object.</summary>
public sealed class MaskStamp : Component
{
}
