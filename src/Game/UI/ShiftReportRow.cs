using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>One line of the shift report: a call's place, the squad sent, its stars and its time, the whole line a
/// button that opens the call's debrief. Authored, one per call a day can hold; a row with no call is hidden.</summary>
public sealed class ShiftReportRow
{
    public SceneObject? Row;
    public Button? Open;
    public Label? Place;
    public Label? Squad;
    public List<Image> Stars = new();
    public Label? Time;
}
