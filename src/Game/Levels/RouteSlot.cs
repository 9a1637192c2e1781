namespace DispatchDesk.Game.Levels;

/// <summary>The slots of a service's routes in <see cref="PathSelector.Paths"/>, as map.yaml lists them: the incident
/// routes first, then the roaming loop, then the police's tutorial routes.</summary>
public static class RouteSlot
{
    /// <summary>Incident routes fill the slots from 0 up to, not including, <see cref="Roaming"/>.</summary>
    public const int FirstIncident = 0;

    /// <summary>The loop a squad drives while no call needs it.</summary>
    public const int Roaming = 4;

    /// <summary>The police's route to the tutorial's incident.</summary>
    public const int TutorialIncident = 5;

    /// <summary>The police's roaming loop during the tutorial.</summary>
    public const int TutorialRoaming = 6;
}
