namespace DispatchDesk.Game.Levels;

/// <summary>The service an emergency needs; its number indexes every per-service list (situations, squad vehicles,
/// squad icons, route pictures, sirens). A plain value, fixed for the whole run.</summary>
public enum Level_Type
{
    Medical = 0,
    Fire = 1,
    Crime = 2,
}
