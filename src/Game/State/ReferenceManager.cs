using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.State;

/// <summary>The gameplay scene's registry, through which the managers find each other at their scene start. One per
/// load of the gameplay scene; <see cref="instance"/> refers to the live one.</summary>
public sealed class ReferenceManager : Component
{
    public static ReferenceManager? instance;

    public Level_Manager? _Level_Manager;
    public GameManager? _GameManager;
    public ScreenMover? _ScreenMover;
    public PositionCheck? _PositionCheck;
    public UI_Handler? _UI_Handler;
    public Rules? _Rules;
    public ScreensHandler? _ScreensHandler;
    public PathEraser? _PathEraser;
    public Tutorial? _Tutorial;
    public Squads? _Squads;

    private void Awake() => getInstance();

    public void getInstance()
    {
        // A registry left over from an unloaded scene compares equal to null and is replaced.
        if (instance == null) instance = this;
    }

    internal static void ResetStatics() => instance = null;
}
