using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.State;

/// <summary>The game's stored progress and the run-time values every gameplay component shares. The static values
/// live for the whole run; each time an object carrying this component is created, the progress is loaded again
/// from the settings store, which stays the master copy between scenes.</summary>
public sealed class StaticVariables : Component
{
    // The settings store's keys, as the game has always stored them.
    public const string LevelID_Pref = "LevelID_Pref";
    public const string LevelNumber_Pref = "LevelNumber_Pref";
    public const string Day_Pref = "Day_Pref";
    public const string AmbulanceID_Pref = "AmbulanceID_Pref";
    public const string FireFighterID_Pref = "FireFighterID_Pref";
    public const string PoliceID_Pref = "PoliceID_Pref";
    public const string Tutorial_Pref = "Tutorial_Pref";
    public const string RulesDone = "RulesDone";
    public const string isSitting = "isSitting";
    public const string DayCompleted_Pref = "DayCompleted_Pref";
    public const string FirstTimeSit = "FirstTimeSit";
    public const string isDayComplete = "isDayComplete";

    // The shift report: how many calls the day being played has won, each call's figures in its slot (see
    // ShiftCallKey), and the best day so far.
    public const string ShiftCalls_Pref = "ShiftCalls_Pref";
    public const string ShiftCallLevel_Pref = "ShiftCallLevel_Pref";
    public const string ShiftCallSquad_Pref = "ShiftCallSquad_Pref";
    public const string ShiftCallStars_Pref = "ShiftCallStars_Pref";
    public const string ShiftCallSeconds_Pref = "ShiftCallSeconds_Pref";
    public const string ShiftCallFirstSquad_Pref = "ShiftCallFirstSquad_Pref";   // absent before it was kept: the squad sent
    public const string ShiftCallNumber_Pref = "ShiftCallNumber_Pref";           // absent before it was kept: unknown
    // What the debrief retraces a call from, each absent before it was kept: the length of the way the call took (its
    // steps under ShiftCallKey(ShiftCallKey(ShiftCallPath_Pref, slot), step)), the call file's fingerprint, and what
    // the grade weighed: the points, the best points, the par in whole seconds, the stars lost for points and for time,
    // and a harmful instruction (1).
    public const string ShiftCallPathLength_Pref = "ShiftCallPathLength_Pref";
    public const string ShiftCallPath_Pref = "ShiftCallPath_Pref";
    public const string ShiftCallPrint_Pref = "ShiftCallPrint_Pref";
    public const string ShiftCallPoints_Pref = "ShiftCallPoints_Pref";
    public const string ShiftCallBestPoints_Pref = "ShiftCallBestPoints_Pref";
    public const string ShiftCallPar_Pref = "ShiftCallPar_Pref";
    public const string ShiftCallLostPoints_Pref = "ShiftCallLostPoints_Pref";
    public const string ShiftCallLostTime_Pref = "ShiftCallLostTime_Pref";
    public const string ShiftCallHarm_Pref = "ShiftCallHarm_Pref";
    public const string BestDay_Pref = "BestDay_Pref";
    public const string BestDayStars_Pref = "BestDayStars_Pref";

    /// <summary>The key of one figure of the report's call in <paramref name="slot"/> (0 for the day's first call):
    /// the figure's key followed by the slot, as "ShiftCallStars_Pref_0".</summary>
    public static string ShiftCallKey(string figure, int slot) => $"{figure}_{slot}";

    /// <summary>Whether the tutorial has been completed: until then the gameplay scene plays it.</summary>
    public static bool TutorialDone => Settings.GetInt(Tutorial_Pref) != 0;

    /// <summary>Level ids cycle through twelve calls; each service has four incident routes.</summary>
    public const int LevelCount = 12;
    public const int RouteVariants = 4;

    public static int LevelID;
    public static int LevelNumber;
    public static int DayID;
    public static int AmbulanceID;
    public static int FireFighterID;
    public static int PoliceID;
    public static bool isTutorialCompleted;
    /// <summary>Calls put on the call screen since the program started; with the level number it seeds the reply order,
    /// so a replay of a failed call shows its replies in a new order.</summary>
    public static int CallsOffered;
    public static bool Is_Interstitial_Avalible;
    public static Vector2 Joy_Stick_Input;
    public static Vector2 Mouse_Look_Input;

    public bool IsTesting;   // authored
    public int TestingID;    // authored, 0–11

    private void Awake()
    {
        LoadProgress();
        if (IsTesting) LevelID = TestingID;
    }

    // Progress written with the level: any one of them means a player who has played, whatever else was lost.
    private static readonly string[] ProgressKeys = [LevelID_Pref, LevelNumber_Pref, Day_Pref, AmbulanceID_Pref, FireFighterID_Pref, PoliceID_Pref];

    /// <summary>Reads the progress from the store, or writes the first-run values when there is none. A level id lost
    /// from a damaged file while other progress is there is rebuilt from the level number, never started over.</summary>
    public static void LoadProgress()
    {
        if (TutorialDone) isTutorialCompleted = true;
        if (!Settings.HasKey(LevelID_Pref) && ProgressKeys.Any(Settings.HasKey)) RebuildLevelId();
        if (Settings.HasKey(LevelID_Pref))
        {
            LevelNumber = Stored(LevelNumber_Pref, 0, int.MaxValue);
            LevelID = Stored(LevelID_Pref, 0, LevelCount - 1);
            AmbulanceID = Stored(AmbulanceID_Pref, 0, RouteVariants - 1);
            FireFighterID = Stored(FireFighterID_Pref, 0, RouteVariants - 1);
            PoliceID = Stored(PoliceID_Pref, 0, RouteVariants - 1);
            DayID = Stored(Day_Pref, 0, int.MaxValue);
        }
        else
        {
            // In one save: a kill between keys would leave a level without its day, which the day table reads wrong.
            Settings.SetInts([(LevelID_Pref, 0), (Day_Pref, 0), (AmbulanceID_Pref, 0), (FireFighterID_Pref, 0), (PoliceID_Pref, 0),
                (LevelNumber_Pref, 0)]);
            LevelNumber = 0;
            LevelID = 0;
            AmbulanceID = 0;
            FireFighterID = 0;
            PoliceID = 0;
            DayID = 0;
        }
    }

    // The level id and the level number move on together from zero, so the number gives the id.
    private static void RebuildLevelId()
    {
        int number = Settings.GetInt(LevelNumber_Pref);
        int id = (int)((uint)Math.Max(0, number) % LevelCount);
        Log.Warning(Settings.HasKey(LevelNumber_Pref)
            ? $"Stored progress '{LevelID_Pref}' is missing; it is rebuilt as {id} from '{LevelNumber_Pref}' {number}, and the rest of the progress is kept"
            : $"Stored progress '{LevelID_Pref}' and '{LevelNumber_Pref}' are missing; the level starts from {id}, and the rest of the progress is kept");
        Settings.SetInt(LevelID_Pref, id);
    }

    // An edited or damaged store can hold any integer; an id out of its cycle would fail a scene start, so it is
    // wrapped into range (a counter below zero starts from zero), written back and reported.
    private static int Stored(string key, int min, int max)
    {
        int value = Settings.GetInt(key);
        if (value >= min && value <= max) return value;
        long span = (long)max - min + 1;
        int fixedValue = max == int.MaxValue ? min : min + (int)(((value - min) % span + span) % span);
        Log.Warning($"Stored progress '{key}' was {value}, outside {min}–{(max == int.MaxValue ? "" : max)}; using {fixedValue}");
        Settings.SetInt(key, fixedValue);
        return fixedValue;
    }

    /// <summary>The run-time values as a fresh program has them.</summary>
    internal static void ResetStatics()
    {
        LevelID = LevelNumber = DayID = AmbulanceID = FireFighterID = PoliceID = 0;
        isTutorialCompleted = false;
        CallsOffered = 0;
        Is_Interstitial_Avalible = false;
        Joy_Stick_Input = Mouse_Look_Input = Vector2.Zero;
    }
}
