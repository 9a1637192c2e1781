using System.Collections;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The objective banner: shows one line of instruction until the next replaces it. Lives on the objective
/// panel of the gameplay overlay.</summary>
public sealed class Objective_FewSec : Component
{
    public Label? FiveSec_Text;       // authored
    public Routine? _Delay;
    public string LastObjectiveText = "";
    public SceneObject? Okay;         // authored: the dismiss button
    public Label? DesktopHint;        // authored: the mouse and keyboard way under an instruction for touch

    /// <summary>So long that in practice the banner stays until replaced or hidden by other code.</summary>
    public const float HideAfterSeconds = 50_000f;

    public void Show_Objective(string _Objective)
    {
        if (_Delay is not null) StopRoutine(_Delay);
        LastObjectiveText = _Objective;
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        _Delay = StartRoutine(FiveSecDelay(_Objective));
    }

    public IEnumerator FiveSecDelay(string _Objective)
    {
        if (FiveSec_Text is not null) FiveSec_Text.Text = _Objective;
        if (DesktopHint is not null) DesktopHint.Text = DesktopHints.For(_Objective);
        yield return Wait.Seconds(HideAfterSeconds);
        SceneObject.SetActive(false);
    }
}
