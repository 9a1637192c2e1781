using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The first-run rules panel: its page counter, page dots and page buttons. Lives with the gameplay scene.</summary>
/// <remarks>Paging and closing come with the first-run work; normal play never opens the panel.</remarks>
public sealed class Rules : Component
{
    public List<SceneObject> RuleDots = new();   // authored
    public SceneObject? InstructionPanel;        // authored
    public Button? Next, Prev;                   // authored
    public int counter = 1;
}
