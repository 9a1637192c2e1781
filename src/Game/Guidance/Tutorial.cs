using System.Collections;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The first-run tutorial's step machine on the tutorial panel: the components that handle the player's input
/// advance it by adding 1 to <see cref="TutorialIndex"/> and running <see cref="TutorialFlow"/>. Lives with the
/// gameplay scene; only tutorial mode activates its panel.</summary>
/// <remarks>The steps themselves and the tutorial's own call outcome come with the first-run work; until then the
/// machine only counts, which normal play (the tutorial done) never reaches.</remarks>
public sealed class Tutorial : Component
{
    public List<RouteMover> Level_Movers = new();
    public List<PathSelector> Level_Situation = new();
    public SceneObject? EmergencyIcon;
    public PathEraser? _PathEraser;
    public UI_Handler? _UI_Handler;
    public ScreenMover? _ScreenMover;
    public int Level_Type_Index = 2;
    public List<SceneObject> PolicePathImages = new();
    public SceneObject? MaskParent;
    public Transform? TutorialTransform1, TutorialTransform2;   // authored
    public SceneObject? ObjectivePanel;                          // authored
    public SceneObject? LookAround, OkayButton, Hand;            // authored
    public Objective_FewSec? Objective;
    public int TutorialIndex = 1;
    public float TouchFieldDrag;
    public SceneObject? TutorialRing;                            // authored
    public SceneObject? JoystickHelp, SitHelp, StartDeploymentHelp, ArrowHelp, ArrowHelp2, CallAcceptHelp, OptionHelp,
        PoliceHelp, EmergencyHelp;                               // authored
    public SceneObject? DontSendStopper;                         // authored
    public float JoystickDrag;
    public SceneObject? ResponseButtonParent;                    // authored
    public SceneObject? StartDeploymentButton;                   // authored
    public SceneObject? TutorialColliders;                       // authored, may be unset
    public Button? DontSend, SendHelp;
    public bool sendHelpActivated = true;
    public float lineNum = 1f;

    /// <summary>Performs the step named by <see cref="TutorialIndex"/>.</summary>
    public void TutorialFlow()
    {
    }

    public void TutorialContinue()
    {
        TutorialIndex += 1;
        TutorialFlow();
    }

    public IEnumerator AddDelay(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        TutorialIndex += 1;
        TutorialFlow();
    }

    /// <summary>Run when the dispatched police car reaches the first waypoint of the tutorial route.</summary>
    public void TutorialPathStarter()
    {
    }
}
