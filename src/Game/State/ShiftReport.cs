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
                Settings.HasKey(number) ? Settings.GetInt(number) : ShiftCall.UnknownNumber,
                ReviewOf(slot));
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

    private static int Figure(string figure, int slot) => Settings.GetInt(StaticVariables.ShiftCallKey(figure, slot));

    private static string PathKey(int slot, int step) =>
        StaticVariables.ShiftCallKey(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPath_Pref, slot), step);

    // A damaged way keeps the steps before the damage and is marked cut, and damaged grade figures are read as not
    // kept: the debrief shows what it can, and the call's row stays.
    private static CallReview? ReviewOf(int slot)
    {
        if (!Settings.HasKey(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPathLength_Pref, slot))) return null;
        int length = Figure(StaticVariables.ShiftCallPathLength_Pref, slot);
        var codes = new List<int>();
        bool damaged = length is < 0 or > CallPath.MaxLength;
        if (damaged) Log.Warning($"Stored shift report call {slot} has a way of {length} steps, outside 0–{CallPath.MaxLength}; reading what fits");
        for (int step = 0; step < Math.Clamp(length, 0, CallPath.MaxLength); step++)
        {
            int code = Settings.GetInt(PathKey(slot, step), int.MinValue);
            if (!CallPath.IsCode(code) || (code == CallPath.Cut && step < length - 1))
            {
                Log.Warning($"Stored shift report call {slot} has step {step} of its way {(code == int.MinValue ? "missing" : $"at {code}")}; the way is read up to it");
                damaged = true;
                break;
            }
            codes.Add(code);
        }
        if (damaged && (codes.Count == 0 || codes[^1] != CallPath.Cut)) codes.Add(CallPath.Cut);

        GradeFigures? grade = null;
        if (Settings.HasKey(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPar_Pref, slot)))
        {
            grade = new GradeFigures(Figure(StaticVariables.ShiftCallPoints_Pref, slot), Figure(StaticVariables.ShiftCallBestPoints_Pref, slot),
                Figure(StaticVariables.ShiftCallPar_Pref, slot), Figure(StaticVariables.ShiftCallLostPoints_Pref, slot),
                Figure(StaticVariables.ShiftCallLostTime_Pref, slot), Figure(StaticVariables.ShiftCallHarm_Pref, slot) != 0);
            int harm = Figure(StaticVariables.ShiftCallHarm_Pref, slot);
            string? odd = harm is 0 or 1 ? grade.Odd() : $"a harm mark of {harm}";
            if (odd is not null)
            {
                Log.Warning($"Stored shift report call {slot} has {odd}; what its stars were lost for is not shown");
                grade = null;
            }
        }
        return new CallReview(new CallPath(codes), Figure(StaticVariables.ShiftCallPrint_Pref, slot), grade);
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
            if (call.Review is not { } review) continue;
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPathLength_Pref, slot), review.Path.Codes.Count);
            for (int step = 0; step < review.Path.Codes.Count; step++) yield return (PathKey(slot, step), review.Path.Codes[step]);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPrint_Pref, slot), review.Fingerprint);
            if (review.Grade is not { } grade) continue;
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPoints_Pref, slot), grade.Points);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallBestPoints_Pref, slot), grade.BestPoints);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPar_Pref, slot), grade.ParSeconds);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLostPoints_Pref, slot), grade.LostForPoints);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLostTime_Pref, slot), grade.LostForTime);
            yield return (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallHarm_Pref, slot), grade.Harmed ? 1 : 0);
        }
        if (BestDay == NoDay) yield break;
        yield return (StaticVariables.BestDay_Pref, BestDay);
        yield return (StaticVariables.BestDayStars_Pref, BestDayStars);
    }
}
