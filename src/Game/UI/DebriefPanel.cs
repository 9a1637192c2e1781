using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The debrief of one call of the shift report, over the report: the call's place and caller, the first
/// squad sent, its stars and a line a lost star, and its transcript rebuilt from the way it took, each reply marked
/// best, acceptable or a mistake and the best reply with its why beside each mistake, a page at a time. Closing it
/// leaves the report as it was. Lives with its panel, under the report's.</summary>
public sealed class DebriefPanel : Component
{
    public Label? Place;                 // authored
    public Label? Details;               // authored: the caller and the first squad sent
    public List<Image> Stars = new();    // authored: left to right
    public Label? Losses;                // authored: a line a lost star
    public RectTransform? Page;          // authored: the transcript's lines stack under it, one page at a time
    public float PageWidth, PageHeight;  // authored, canvas units: the room of a page
    public Label? PageNumber;            // authored
    public Button? Previous, Next, Close;
    public float LineFontSize = 28f;     // canvas units
    public float NoteFontSize = 24f;
    public float NoteIndent = 48f;

    public Color StarEarned = Color.White;
    public Color StarMissed = new(1f, 1f, 1f, 0.2f);
    public Color CallerColor = Color.White;
    public Color DispatcherColor = Color.White;
    public Color NoteColor = Color.White;
    public Color BestColor = Color.White;
    public Color AcceptableColor = Color.White;
    public Color MistakeColor = Color.White;

    /// <summary>Names shown for the call's speakers after its own meta (a call's <c>caller</c>).</summary>
    public Dictionary<string, string> SpeakerNames = new(StringComparer.Ordinal);

    public const string ThreeStars = "Every star earned.";
    public const string NoWay = "No transcript was kept for this call.";
    public const string Gone = "This call is no longer in the game, so its transcript cannot be shown.";
    public const string Changed = "This call has changed since it was played; its transcript follows the call as it is now.";
    public const string NotRetraced = "The rest of the call cannot be shown: it no longer goes the way it went when it was played.";
    public const string CutOff = "The rest of the call was not kept.";
    public const string TimedOutText = "(no reply in time)";
    public const string CalledBackText = "You rang the callback number.";

    /// <summary>The word that marks a reply, by its mark.</summary>
    public static string MarkWord(ReplyMark mark) => mark switch
    {
        ReplyMark.Best => "BEST",
        ReplyMark.Acceptable => "ACCEPTABLE",
        _ => "MISTAKE",
    };

    private readonly List<(Label Label, int Page)> _entries = new();
    private int _page;
    private int _pages = 1;

    /// <summary>The transcript's lines as shown, every page's, oldest first.</summary>
    public IEnumerable<string> Transcript => _entries.Select(e => e.Label.Text);

    /// <summary>The lines of the page shown.</summary>
    public IEnumerable<string> PageLines => _entries.Where(e => e.Page == _page).Select(e => e.Label.Text);

    public int PageIndex => _page;

    public int PageCount => _pages;

    private void Awake()
    {
        Previous?.OnClick.AddListener(() => Turn(-1));
        Next?.OnClick.AddListener(() => Turn(1));
        Close?.OnClick.AddListener(() => SceneObject.SetActive(false));
    }

    /// <summary>Opens the debrief of <paramref name="won"/>, played as <paramref name="call"/> (null when the game no
    /// longer has it), at <paramref name="place"/>.</summary>
    public void Open(ShiftCall won, ConversationDefinition? call, string place)
    {
        ArgumentNullException.ThrowIfNull(won);
        SceneObject.SetActive(true);
        if (Place is not null) Place.Text = place;
        var details = new List<string>();
        if (call?.Meta.GetValueOrDefault("caller") is { Length: > 0 } caller) details.Add("Caller: " + caller);
        details.Add("First squad sent: " + (won.FirstSquad == ShiftCall.NoSquad ? ShiftReportPanel.NoSquad : CallResultCard.SquadNames[won.FirstSquad])
            + (won.WrongFirst ? " (wrong)" : ""));
        details.Add("Time " + CallResultCard.MinutesSeconds(won.Seconds));
        if (Details is not null)
        {
            Details.Text = string.Join(" · ", details);
            // The wrong squad is a lost star's line below; the facts of the call stay one quiet line.
            Details.Color = NoteColor;
        }
        for (int i = 0; i < Stars.Count; i++) Stars[i].Color = i < won.Stars ? StarEarned : StarMissed;
        var lost = LostStars.Lines(won);
        if (Losses is not null) Losses.Text = lost.Count > 0 ? string.Join("\n", lost) : ThreeStars;
        Fill(won, call);
        ShowPage(0);
    }

    private void Fill(ShiftCall won, ConversationDefinition? call)
    {
        foreach (var (label, _) in _entries)
            if (!label.IsDestroyed) Destroy(label.SceneObject);
        _entries.Clear();
        if (Page is null) return;
        var lines = new List<(string Text, Color Color, bool Note)>();
        if (won.Review is not { } review) lines.Add((NoWay, NoteColor, false));
        else if (call is null) lines.Add((Gone, NoteColor, false));
        else
        {
            if (review.Fingerprint != CallDebrief.Fingerprint(call)) lines.Add((Changed, MistakeColor, false));
            var (said, _) = CallDebrief.Retrace(call, review.Path.Steps());
            foreach (var line in said) lines.AddRange(Show(line, call));
            if (review.Path.IsCut && said.All(l => l.Kind != DebriefLineKind.NotRetraced)) lines.Add((CutOff, NoteColor, false));
        }

        float Height(int i) => TextMeasure.LineCount(lines[i].Text, lines[i].Note ? NoteFontSize : LineFontSize,
            PageWidth - (lines[i].Note ? NoteIndent : 0f)) * (lines[i].Note ? NoteFontSize : LineFontSize) * LineHeight;
        float top = 0f;
        int page = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // A reply and the note beside it turn the page together: the best reply is read beside the mistake.
            float block = Height(i);
            if (!lines[i].Note && i + 1 < lines.Count && lines[i + 1].Note) block += LineGap + Height(i + 1);
            if (top > 0f && !lines[i].Note && top + block > PageHeight)
            {
                page++;
                top = 0f;
            }
            var (text, color, note) = lines[i];
            float height = Height(i);
            _entries.Add((Entry(text, color, note ? NoteFontSize : LineFontSize, note ? NoteIndent : 0f, top, height), page));
            top += height + LineGap;
        }
        _pages = page + 1;
    }

    private IEnumerable<(string, Color, bool)> Show(DebriefLine line, ConversationDefinition call)
    {
        string you = SpeakerName("dispatcher", call);
        switch (line.Kind)
        {
            case DebriefLineKind.Said:
            case DebriefLineKind.Closed:
                yield return ($"{SpeakerName(line.Speaker, call)}: {line.Text}", line.Speaker == "dispatcher" ? DispatcherColor : CallerColor, false);
                break;
            case DebriefLineKind.Reply:
                var mark = line.Mark ?? ReplyMark.Acceptable;
                yield return ($"{MarkWord(mark)} · {you}: {line.Text}", mark switch
                {
                    ReplyMark.Best => BestColor,
                    ReplyMark.Acceptable => AcceptableColor,
                    _ => MistakeColor,
                }, false);
                if (line.Best is { } best) yield return (BestLine(best.Text, line.Why), NoteColor, true);
                else if (line.Why.Length > 0) yield return (line.Why, NoteColor, true);
                break;
            case DebriefLineKind.TimedOut:
                yield return ($"{MarkWord(ReplyMark.Mistake)} · {you}: {TimedOutText}", MistakeColor, false);
                if (line.Best is { } missed) yield return (BestLine(missed.Text, line.Why), NoteColor, true);
                break;
            case DebriefLineKind.DeadLine:
                yield return (CallCard.DeadLineText, NoteColor, false);
                break;
            case DebriefLineKind.CalledBack:
                yield return (CalledBackText, DispatcherColor, false);
                break;
            default:
                yield return (NotRetraced, MistakeColor, false);
                break;
        }
    }

    /// <summary>The note beside a mistake: the best reply there, and why.</summary>
    public static string BestLine(string best, string why) => why.Length > 0 ? $"Best: \"{best}\" {why}" : $"Best: \"{best}\"";

    private string SpeakerName(string speaker, ConversationDefinition call) =>
        call.Meta.TryGetValue(speaker, out var named) ? named
        : SpeakerNames.TryGetValue(speaker, out var authored) ? authored
        : speaker;

    private const float LineGap = 8f;        // canvas units between the transcript's lines
    private const float LineHeight = 1.2f;   // in font sizes, a little over the renderer's advance

    private Label Entry(string text, Color color, float size, float indent, float top, float height)
    {
        var entry = Canvas.CreateUiObject($"Line {_entries.Count + 1}", Page!);
        var rect = (RectTransform)entry.Transform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(indent, -top);
        rect.SizeDelta = new Vector2(PageWidth - indent, height);
        var label = entry.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.TopLeft;
        return label;
    }

    private void Turn(int by) => ShowPage(_page + by);

    private void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, _pages - 1);
        foreach (var (label, on) in _entries) label.SceneObject.SetActive(on == _page);
        if (PageNumber is not null) PageNumber.Text = $"PAGE {_page + 1} OF {_pages}";
        if (Previous is not null) Previous.Interactable = _page > 0;
        if (Next is not null) Next.Interactable = _page < _pages - 1;
    }
}
