using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;

namespace DispatchDesk.Game.Levels;

/// <summary>What each star a won call lost was for, one line a star, as the result card and the debrief say it: a wrong
/// squad sent first, a harmful instruction while help drove, points short of the best (a second star at half of it or
/// less), a time over par (a second star over twice par). A grade that lost more than the floor of one star lets it
/// lose says so last. Stateless.</summary>
public static class LostStars
{
    public const string HalfThePoints = "Half the best points or fewer";
    public const string Floor = "A won call keeps at least one star";
    public const string NotKept = "What the other stars were lost for was not kept";

    /// <summary>The lines of <paramref name="call"/>'s lost stars; none for three stars.</summary>
    public static IReadOnlyList<string> Lines(ShiftCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var lines = new List<string>();
        if (call.WrongFirst && call.FirstSquad >= 0 && call.FirstSquad < CallResultCard.SquadNames.Count)
            lines.Add(CallResultCard.WrongFirstLine(call.FirstSquad));
        int lost = 3 - call.Stars;
        if (call.Review?.Grade is not { } grade)
        {
            if (lost > lines.Count) lines.Add(NotKept);
            return lines;
        }
        if (grade.Harmed) lines.Add(char.ToUpperInvariant(Level_Manager.HarmLine[0]) + Level_Manager.HarmLine[1..]);
        if (grade.LostForPoints > 0) lines.Add($"Fewer points than the best replies ({grade.Points} of {grade.BestPoints})");
        if (grade.LostForPoints > 1) lines.Add(HalfThePoints);
        string par = grade.ParSeconds >= 0 ? CallResultCard.MinutesSeconds(grade.ParSeconds) : "";
        if (grade.LostForTime > 0) lines.Add($"Slower than par ({par})");
        if (grade.LostForTime > 1) lines.Add($"Over twice par ({CallResultCard.MinutesSeconds((long)Math.Ceiling(grade.ParSeconds * CallGrade.SlowFactor))})");
        if (lines.Count > lost && lost > 0) lines.Add(Floor);
        return lines;
    }
}
