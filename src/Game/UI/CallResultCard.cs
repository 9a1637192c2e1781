using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>What a result card says about the call, filled in from the call's outcome as the card opens: the won call's stars and time,
/// what it lost stars for when it did (a wrong squad sent first, points, time; in place of the card's own line, which
/// praises only a full grade), and the reason the call's end gives for the right call (its line hidden when the end
/// gives none). The failure card has no stars or time. Lives with its panel.</summary>
public sealed class CallResultCard : Component
{
    public List<Image> Stars = new();   // authored: left to right, one per star a call can earn
    public Label? Time;                 // authored, optional
    public Label? Reason;               // authored
    public Label? Body;                 // authored, optional: the card's own line, said when no squad went wrong
    public string BodyText = "";        // authored: that line
    public Color BodyColor = Color.White;
    public Color WrongColor = Color.White;

    /// <summary>The squads by <see cref="Levels.Level_Type"/>, as the map's squad icons name them.</summary>
    public static readonly IReadOnlyList<string> SquadNames = ["Ambulance", "Fire", "Police"];

    /// <summary>The line of a call won after a wrong squad was sent, such as "First squad sent: Fire (wrong)".</summary>
    public static string WrongFirstLine(int squad) => $"First squad sent: {SquadNames[squad]} (wrong)";
    public Color StarEarned = Color.White;
    public Color StarMissed = new(1f, 1f, 1f, 0.2f);

    /// <summary>Shows what the call's outcome says: its figures when won, what it lost stars for, its reason; a card
    /// without figures or reason for none.</summary>
    public void Show(CallOutcome? outcome) => Show(outcome?.Graded, outcome?.Reason ?? "", outcome?.Note ?? "");

    /// <summary>Shows a won call's figures (none for a call not won), what its grade lost stars for
    /// (<paramref name="note"/>, in place of the card's own line) and the reason of its end.</summary>
    public void Show(ShiftCall? call, string reason, string note = "")
    {
        for (int i = 0; i < Stars.Count; i++)
        {
            Stars[i].SceneObject.SetActive(call is not null);
            Stars[i].Color = call is not null && i < call.Stars ? StarEarned : StarMissed;
        }
        if (Body is not null)
        {
            bool lost = call is not null && note.Length > 0;
            Body.Text = lost ? note : BodyText;
            Body.Color = lost ? WrongColor : BodyColor;
        }
        if (Time is not null)
        {
            Time.SceneObject.SetActive(call is not null);
            Time.Text = call is null ? "" : "TIME " + MinutesSeconds(call.Seconds);
        }
        if (Reason is not null)
        {
            Reason.SceneObject.SetActive(reason.Length > 0);
            Reason.Text = reason;
        }
    }

    /// <summary>A time as minutes and two-digit seconds, as "1:05".</summary>
    public static string MinutesSeconds(long seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
