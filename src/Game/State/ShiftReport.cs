using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.State;

/// <summary>The shift report's stored figures: the calls won on the day being played, in the order they were won, and
/// the best day so far (the most stars in a day). Read from the settings store, where odd values are left out or
/// brought into range with a warning, and written back as one batch with the level's progress. Immutable.</summary>
public sealed class ShiftReport
{
    /// <summary>A day closes within one round of the level ids, so it never holds more calls than there are levels.</summary>
    public const int Capacity = StaticVariables.LevelCount;

    public const int MaxStars = 3;

    /// <summary>The best day when none has closed yet.</summary>
    public const int NoDay = -1;

    private ShiftReport(IReadOnlyList<ShiftCall> calls, int bestDay, int bestDayStars)
    {
        Calls = calls;
        BestDay = bestDay;
        BestDayStars = bestDayStars;
    }

    public IReadOnlyList<ShiftCall> Calls { get; }

    /// <summary>The day number of the best day, as the day-complete label shows it; <see cref="NoDay"/> before any.</summary>
    public int BestDay { get; }

    public int BestDayStars { get; }

    public int Stars => Calls.Sum(c => c.Stars);

    public long Seconds => Calls.Sum(c => (long)c.Seconds);

    /// <summary>The figures in the store; a call with a figure out of its range is left out, with a warning.</summary>
    public static ShiftReport Load()
    {
        int count = Settings.GetInt(StaticVariables.ShiftCalls_Pref);
        if (count < 0 || count > Capacity)
        {
            int kept = Math.Clamp(count, 0, Capacity);
            Log.Warning($"Stored shift report holds {count} calls, outside 0–{Capacity}; reading {kept}");
            count = kept;
        }
        var calls = new List<ShiftCall>();
        for (int slot = 0; slot < count; slot++)
        {
            int squad = Settings.GetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, slot));
            string first = StaticVariables.ShiftCallKey(StaticVariables.ShiftCallFirstSquad_Pref, slot);
            string number = StaticVariables.ShiftCallKey(StaticVariables.ShiftCallNumber_Pref, slot);
            var call = new ShiftCall(
                Settings.GetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, slot)),
                squad,
                Settings.GetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, slot)),
                Settings.GetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, slot)),
                Settings.HasKey(first) ? Settings.GetInt(first) : squad,
                Settings.HasKey(number) ? Settings.GetInt(number) : ShiftCall.UnknownNumber);
            if (Odd(call) is { } what) Log.Warning($"Stored shift report call {slot} has {what}; it is left out");
            else calls.Add(call);
        }

        int bestDay = NoDay, bestStars = 0;
        if (Settings.HasKey(StaticVariables.BestDayStars_Pref))
        {
            int day = Settings.GetInt(StaticVariables.BestDay_Pref), stars = Settings.GetInt(StaticVariables.BestDayStars_Pref);
            if (day < 0 || stars < 0 || stars > MaxStars * Capacity)
                Log.Warning($"Stored best day {day} with {stars} stars is out of range; it is left out");
            else (bestDay, bestStars) = (day, stars);
        }
        return new ShiftReport(calls, bestDay, bestStars);
    }

    private static string? Odd(ShiftCall call) =>
        call.LevelId is < 0 or >= StaticVariables.LevelCount ? $"level {call.LevelId}"
        : call.Squad < ShiftCall.NoSquad || call.Squad >= Enum.GetValues<Level_Type>().Length ? $"squad {call.Squad}"
        : call.FirstSquad < ShiftCall.NoSquad || call.FirstSquad >= Enum.GetValues<Level_Type>().Length ? $"first squad {call.FirstSquad}"
        : call.Stars is < 1 or > MaxStars ? $"{call.Stars} stars"
        : call.LevelNumber < ShiftCall.UnknownNumber ? $"level number {call.LevelNumber}"
        : call.Seconds < 0 ? $"{call.Seconds} seconds"
        : null;

    /// <summary>The report with <paramref name="call"/> won after the others; a full report stays as it is, with a
    /// warning.</summary>
    public ShiftReport With(ShiftCall call)
    {
        if (Calls.Count < Capacity) return new ShiftReport([.. Calls, call], BestDay, BestDayStars);
        Log.Warning($"The shift report is full at {Capacity} calls; the call of level {call.LevelId} is left out");
        return this;
    }

    /// <summary>The report once day <paramref name="day"/> has closed: no calls yet for the next day, and the best day
    /// weighed against the closed one (an earlier day keeps a tie).</summary>
    public ShiftReport ClosedDay(int day) =>
        BestDay == NoDay || Stars > BestDayStars ? new ShiftReport([], day, Stars) : new ShiftReport([], BestDay, BestDayStars);

    /// <summary>Every stored figure of the report, for the batch that saves it with the level's progress.</summary>
    public IEnumerable<(string Key, int Value)> Figures()
    {
        yield return (StaticVariables.ShiftCalls_Pref, Calls.Count);
        for (int slot = 0; slot < Calls.Count; slot++)
        {
            var call = Calls[slot];
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, slot), call.LevelId);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, slot), call.Squad);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, slot), call.Stars);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, slot), call.Seconds);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallFirstSquad_Pref, slot), call.FirstSquad);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallNumber_Pref, slot), call.LevelNumber);
        }
        if (BestDay == NoDay) yield break;
        yield return (StaticVariables.BestDay_Pref, BestDay);
        yield return (StaticVariables.BestDayStars_Pref, BestDayStars);
    }
}
