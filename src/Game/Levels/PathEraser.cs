using System.Collections;
using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;

namespace DispatchDesk.Game.Levels;

/// <summary>Shows the dispatched squad's route on the map and stamps it away behind the vehicle; at the route's end
/// stops the siren, hides the route and reports the level won. One per load of the gameplay scene.</summary>
public sealed class PathEraser : Component
{
    public SceneObject? Mask;            // authored: the stamp template
    public SceneObject? MaskParent;      // authored: receives every stamp
    public List<RouteMover> Departments = new();
    public List<SceneObject> AmbulancePathImages = new();
    public List<SceneObject> FireFighterPathImages = new();
    public List<SceneObject> PolicePathImages = new();
    public Level_Manager? _Level_Manager;
    public int Level_Type_Index;
    public bool Starter;
    public bool MaskStarter;
    public bool PathCompleted;   // not read

    // The level type is handed over by the catalogue's own start (Level_Manager), whichever start runs first.
    private void Start() => _Level_Manager = ReferenceManager.instance!._Level_Manager;

    private SceneObject? RoutePicture(int type) => type switch
    {
        (int)Level_Type.Medical => AmbulancePathImages[StaticVariables.AmbulanceID],
        (int)Level_Type.Fire => FireFighterPathImages[StaticVariables.FireFighterID],
        (int)Level_Type.Crime => PolicePathImages[StaticVariables.PoliceID],
        _ => null,
    };

    /// <summary>Hooked to the dispatched vehicle's first waypoint.</summary>
    public void PathStarter()
    {
        Log.Debug("Path Starter");
        var events = _Level_Manager!.Level_Movers[Level_Type_Index].Events;
        events[^1].RemoveAllListeners();
        if (!Starter) return;
        RoutePicture(Level_Type_Index)?.SetActive(true);
        MaskStarter = true;
        int n = _Level_Manager.Level_Movers[Level_Type_Index].Route!.WaypointCount;
        _Level_Manager.Level_Movers[Level_Type_Index].Events[n - 1].AddListener(MaskStarterDisabler);
    }

    /// <summary>One stamp: started each time <see cref="MaskStarter"/> is seen set.</summary>
    public IEnumerator SpriteEraser()
    {
        MaskStarter = false;
        int stopsBefore = _stops;
        yield return Wait.Seconds(0.01f);
        var stamp = Scenes.Instantiate(Mask!);
        var vehicle = Departments[Level_Type_Index].Transform;
        stamp.Transform.SetParent(vehicle, worldPositionStays: false);
        stamp.Transform.LocalPosition = Vector3.Zero;
        stamp.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        stamp.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        stamp.Transform.SetParent(MaskParent!.Transform, worldPositionStays: true);
        // The authored mask is kept inactive so that it stamps nothing where it stands.
        stamp.SetActive(true);
        if (_stops == stopsBefore) MaskStarter = true;
    }

    // Counts the stops (the route's end, the tutorial's own), so a run that waited through one leaves the flag clear.
    [NotCopied] private int _stops;

    /// <summary>Hooked to the dispatched vehicle's last waypoint.</summary>
    public void MaskStarterDisabler()
    {
        MaskStarter = false;
        _stops++;
        Item_Sound_Behaviour.Instance?._Source?.Stop();
        ReferenceManager.instance?._Squads?.OnScene(Level_Type_Index);
        StartRoutine(MaskParentDestroyer());
    }

    /// <summary>Stops the stamping from outside (the tutorial's own route end).</summary>
    public void StopErasing()
    {
        MaskStarter = false;
        _stops++;
    }

    public IEnumerator MaskParentDestroyer()
    {
        yield return Wait.Seconds(0.1f);
        PathEnder();
        MaskParent!.SetActive(false);
        yield return Wait.Seconds(1f);
        ReferenceManager.instance!._UI_Handler!.Task_Result(true);
    }

    public void PathEnder() => RoutePicture(Level_Type_Index)?.SetActive(false);
}
