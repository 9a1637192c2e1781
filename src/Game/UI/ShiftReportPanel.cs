using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The shift report on the day-completed panel, filled in each time the panel opens: a row per call won
/// today (its place, the squad sent, stars and time), each opening the call's debrief, the day's totals, and the best
/// day so far, today counted. Lives with its panel.</summary>
public sealed class ShiftReportPanel : Component
{
    public List<ShiftReportRow> Rows = new();   // authored: one per call a day can hold, top to bottom
    public RectTransform? RowList;              // authored: the scrolled list holding the rows
    public float RowHeight;                     // authored, canvas units
    public Label? Totals;
    public Label? BestDay;
    public DebriefPanel? Debrief;               // authored: over the report, opened from a row
    public Color StarEarned = Color.White;
    public Color StarMissed = new(1f, 1f, 1f, 0.2f);

    public Color SquadColor = Color.White;
    public Color WrongColor = Color.White;

    public const string NoSquad = "No squad";

    public const string DebriefHint = "Pick a call for its debrief: what you said, and what a call-taker would have said.";

    /// <summary>Follows the squad of a call to which a wrong squad was sent first.</summary>
    public const string WrongFirstMark = " (wrong first)";

    /// <summary>The squads by <see cref="Level_Type"/>, as the report names them.</summary>
    public static readonly IReadOnlyList<string> SquadNames = ["Ambulance", "Firefighters", "Police"];

    private IReadOnlyList<ShiftCall> _calls = [];

    private void Awake()
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            int row = i;
            Rows[i].Open?.OnClick.AddListener(() => OpenDebrief(row));
        }
    }

    private void OnEnable()
    {
        Debrief?.SceneObject.SetActive(false);
        if (ReferenceManager.instance?._Level_Manager is { } levels) Show(levels.TodaysReport(), StaticVariables.DayID, levels.PlaceOf);
    }

    /// <summary>Opens the debrief of the call on row <paramref name="row"/>; a row with no call opens nothing.</summary>
    public void OpenDebrief(int row)
    {
        if (Debrief is null || row < 0 || row >= _calls.Count) return;
        var call = _calls[row];
        var levels = ReferenceManager.instance?._Level_Manager;
        Debrief.Open(call, levels?.CallOf(call), levels?.PlaceOf(call) ?? "");
    }

    /// <summary>Shows <paramref name="report"/> as the report of day <paramref name="day"/>, naming each call's place
    /// by <paramref name="placeOf"/>.</summary>
    public void Show(ShiftReport report, int day, Func<ShiftCall, string> placeOf)
    {
        var calls = _calls = report.Calls;
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            row.Row?.SetActive(i < calls.Count);
            if (i >= calls.Count) continue;
            var call = calls[i];
            if (row.Place is not null) row.Place.Text = placeOf(call);
            if (row.Squad is not null)
            {
                row.Squad.Text = call.Squad == ShiftCall.NoSquad ? NoSquad : SquadNames[call.Squad] + (call.WrongFirst ? WrongFirstMark : "");
                row.Squad.Color = call.WrongFirst ? WrongColor : SquadColor;
            }
            for (int s = 0; s < row.Stars.Count; s++) row.Stars[s].Color = s < call.Stars ? StarEarned : StarMissed;
            if (row.Time is not null) row.Time.Text = CallResultCard.MinutesSeconds(call.Seconds);
        }
        if (RowList is not null) RowList.SizeDelta = RowList.SizeDelta with { Y = Math.Min(calls.Count, Rows.Count) * RowHeight };

        if (Totals is not null)
            Totals.Text = $"{Count(calls.Count, "call")} · {report.Stars} of {ShiftReport.MaxStars * calls.Count} stars · {CallResultCard.MinutesSeconds(report.Seconds)} on the line";
        if (BestDay is not null)
        {
            var best = report.ClosedDay(day);
            BestDay.Text = best.BestDay == day
                ? $"Your best day yet: {Count(best.BestDayStars, "star")}"
                : $"Best day: DAY {best.BestDay:00}, {Count(best.BestDayStars, "star")}";
        }
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
