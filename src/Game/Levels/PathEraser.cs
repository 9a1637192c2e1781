using System.Collections;
using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Levels;

/// <summary>Shows the dispatched squad's route on the map and stamps it away behind the vehicle; at the route's end
/// stops the siren, hides the route and reports the level won. As the squad sets off it shows the approach by road
/// onto the route, erased behind the vehicle too, and hides the part of the route before the join that the squad
/// will not drive. One per load of the gameplay scene.</summary>
public sealed class PathEraser : Component
{
    public SceneObject? Mask;            // authored: the stamp template
    public SceneObject? MaskParent;      // authored: receives every stamp
    public List<RouteMover> Departments = new();
    public List<SceneObject> AmbulancePathImages = new();
    public List<SceneObject> FireFighterPathImages = new();
    public List<SceneObject> PolicePathImages = new();
    /// <summary>Authored: per pass with routes of its own, per service, its incident routes' pictures.</summary>
    public Dictionary<int, List<List<SceneObject>>> PassPathImages = new();
    public Level_Manager? _Level_Manager;
    public int Level_Type_Index;
    public bool Starter;
    public bool MaskStarter;
    public bool PathCompleted;   // kept because the game's design names it, though nothing reads it
    public List<Image> ApproachImages = new();   // authored: one per service, hidden until its squad sets off
    public Vector2 MapSize;                      // authored: the map's size in map units, the approach pictures' size

    /// <summary>How far apart, in map units, the stamps lie that hide the part of a route a squad does not drive; a
    /// stamp hides 0.013 units round it.</summary>
    public const float SkippedStampSpacing = 0.008f;

    // The level type is handed over by the catalogue's own start (Level_Manager), whichever start runs first.
    private void Start() => _Level_Manager = ReferenceManager.instance!._Level_Manager;

    private SceneObject? RoutePicture(int type)
    {
        if (_Level_Manager is { } levels && PassPathImages.TryGetValue(levels.CurrentPass, out var own) && type >= 0 && type < own.Count)
            return own[type][levels.Variant(type)];
        return FirstPassPicture(type);
    }

    private SceneObject? FirstPassPicture(int type) => type switch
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

    /// <summary>Called as the squad of <paramref name="type"/> sets off on <paramref name="drive"/>, whose points
    /// are in the units of <paramref name="route"/>: draws its approach and starts erasing it behind the vehicle,
    /// and stamps away the part of the incident route before the join, which the route's picture would otherwise
    /// show when it is revealed at the join.</summary>
    public void SetOff(int type, SquadDrive drive, WaypointRoute route)
    {
        if (type >= 0 && type < ApproachImages.Count && ApproachImages[type] is { } image && drive.ApproachLength > 0f && MapSize.X > 0f && MapSize.Y > 0f)
        {
            image.Picture = Picture.Draw($"{(Level_Type)type} approach", MapSize.X, MapSize.Y).Line(drive.Approach, 0.009f, Color.White).Build();
            image.SceneObject.SetActive(true);
        }
        var skipped = drive.Skipped;
        for (int i = 1; i < skipped.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(skipped[i - 1], skipped[i]) / SkippedStampSpacing));
            for (int k = i == 1 ? 0 : 1; k <= steps; k++)
                Stamp(route.ToWorld(new Vector3(Vector2.Lerp(skipped[i - 1], skipped[i], k / (float)steps), 0f)));
        }
        MaskStarter = true;
    }

    /// <summary>Hooked to the first waypoint with the route's own start: the approach has been driven.</summary>
    public void ApproachEnder()
    {
        foreach (var image in ApproachImages) image.SceneObject.SetActive(false);
    }

    /// <summary>One stamp: started each time <see cref="MaskStarter"/> is seen set.</summary>
    public IEnumerator SpriteEraser()
    {
        MaskStarter = false;
        // One run at a time: the flag set again while a run waits (the reveal after the approach) starts no second chain.
        if (_waiting) yield break;
        _waiting = true;
        int stopsBefore = _stops;
        yield return Wait.Seconds(0.01f);
        _waiting = false;
        Stamp(Departments[Level_Type_Index].Transform.Position);
        if (_stops == stopsBefore) MaskStarter = true;
    }

    private bool _waiting;

    // A stamp where the vehicle's stamp would lie if it stood at that world point.
    private void Stamp(Vector3 at)
    {
        var stamp = Scenes.Instantiate(Mask!);
        var vehicle = Departments[Level_Type_Index].Transform;
        stamp.Transform.SetParent(vehicle, worldPositionStays: false);
        stamp.Transform.LocalPosition = Vector3.Zero;
        stamp.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        stamp.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        stamp.Transform.SetParent(MaskParent!.Transform, worldPositionStays: true);
        stamp.Transform.Position = at;
        // The authored mask is kept inactive so that it stamps nothing where it stands.
        stamp.SetActive(true);
    }

    // Counts the stops (the route's end, the tutorial's own), so a run that waited through one leaves the flag clear.
    private int _stops;

    /// <summary>Hooked to the dispatched vehicle's last waypoint.</summary>
    public void MaskStarterDisabler()
    {
        MaskStarter = false;
        _stops++;
        Item_Sound_Behaviour.Instance?._Source?.Stop();
        ReferenceManager.instance?._Squads?.OnScene(Level_Type_Index);
        var levels = ReferenceManager.instance?._Level_Manager;
        bool callClosed = levels?.SquadArrived() ?? false;
        // The arrival makes the call's grade final: its outcome is what the result shows.
        StartRoutine(MaskParentDestroyer(callClosed ? CallerSeesThemSeconds : 0f, levels?.Outcome));
    }

    /// <summary>Stops the stamping from outside (the tutorial's own route end).</summary>
    public void StopErasing()
    {
        MaskStarter = false;
        _stops++;
    }

    /// <summary>Seconds more the result waits when the arrival closed a call still going on, so that the caller's
    /// last line is read before the card covers it.</summary>
    public const float CallerSeesThemSeconds = 1.5f;

    public IEnumerator MaskParentDestroyer(float linger = 0f, CallOutcome? outcome = null)
    {
        yield return Wait.Seconds(0.1f);
        PathEnder();
        MaskParent!.SetActive(false);
        yield return Wait.Seconds(1f + linger);
        ReferenceManager.instance!._UI_Handler!.Task_Result(true, outcome);
    }

    public void PathEnder()
    {
        RoutePicture(Level_Type_Index)?.SetActive(false);
        ApproachEnder();
    }
}
