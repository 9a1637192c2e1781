using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Desk;

/// <summary>The call screen's card beside the conversation: the place, a callback number, what happened and who is
/// hurt or in danger, each filled in when a line of the call reveals it; below it the transcript, every line said so
/// far and every reply picked, newest at the bottom and scrollable. When a line drops the call it offers
/// <see cref="CallBackButton"/>, but only once the callback number is on the card; without it the line is lost and
/// the call goes on at its drop's lost end. A call back rings out in the earpiece until it is answered or the call
/// is over. One per load of the gameplay scene.</summary>
public sealed class CallCard : Component
{
    /// <summary>The fields a line may reveal, in the card's order, with their captions.</summary>
    public static readonly IReadOnlyList<(string Field, string Caption)> Fields =
        [("place", "PLACE"), ("callback", "CALLBACK"), ("what", "WHAT HAPPENED"), ("who", "WHO IS HURT OR IN DANGER")];

    /// <summary>Shown in a field the caller has not told yet.</summary>
    public const string NotYetKnown = "…";

    public DialogueView? Dialogue;                 // authored: the call's conversation view
    public List<Label> Values = new();             // authored: one per entry of Fields, in that order
    public RectTransform? TranscriptContent;       // authored: the lines stack under it, inside the scroll view
    public ScrollView? TranscriptView;             // authored
    public float LineFontSize = 22f;               // canvas units
    public Color CallerColor = Color.White;        // authored
    public Color DispatcherColor = Color.White;    // authored
    public Button? CallBackButton;                 // authored: shown while a dropped line waits to be called back

    /// <summary>Seconds of game time a call back rings out before someone answers.</summary>
    public const float RingSeconds = 3f;

    public const string RingingText = "Ringing the callback number…";
    public const string DeadLineText = "— The line went dead —";

    private readonly List<Label> _lines = new();
    private float _contentHeight;
    private readonly List<float> _tops = new();
    private bool _numberKnown;
    private bool _ringingOut;

    /// <summary>The transcript's lines so far, oldest first, as "Speaker: text".</summary>
    public IEnumerable<string> Transcript => _lines.Select(l => l.Text);

    private void OnEnable()
    {
        if (Dialogue is null) return;
        Dialogue.LineTyped += LineTyped;
        Dialogue.ReplyPicked += ReplyPicked;
        Dialogue.LineDropped += LineDropped;
    }

    private void Awake()
    {
        CallBackButton?.OnClick.AddListener(CallBack);
    }

    private void OnDisable()
    {
        if (Dialogue is null) return;
        Dialogue.LineTyped -= LineTyped;
        Dialogue.ReplyPicked -= ReplyPicked;
        Dialogue.LineDropped -= LineDropped;
        StopRing();
    }

    // The ring lasts exactly as long as the dialogue rings out, however that ends: answered, or the call given up.
    private void LateUpdate()
    {
        if (_ringingOut && Dialogue is not { IsDestroyed: false, IsRingingOut: true }) StopRing();
    }

    private void StopRing()
    {
        if (!_ringingOut) return;
        _ringingOut = false;
        // Not the accessor: while the scene unloads it would make a new player just to stop nothing.
        if (Item_Sound_Behaviour._Instance is { IsDestroyed: false } sounds) sounds.StopClip(All_Intrection_Sounds.OutgoingRing);
    }

    private void LineTyped(ConversationNode node)
    {
        bool fromDispatcher = node.Speaker == "dispatcher";
        Add($"{Dialogue!.SpeakerName(node.Speaker)}: {node.Text}", fromDispatcher ? DispatcherColor : CallerColor);
        foreach (var (field, text) in node.Reveals)
        {
            if (field == "callback") _numberKnown = true;
            int index = IndexOf(field);
            if (index >= 0 && index < Values.Count) Values[index].Text = text;
        }
    }

    // A number on the card is the only way back to a caller who was cut off.
    private void LineDropped(ConversationNode node)
    {
        Add(DeadLineText, DispatcherColor);
        if (!_numberKnown || CallBackButton is null || CallBackButton.IsDestroyed) Dialogue!.LoseLine();
        else CallBackButton.SceneObject.SetActive(true);
    }

    private void CallBack()
    {
        if (Dialogue is not { IsDropped: true }) return;
        CallBackButton?.SceneObject.SetActive(false);
        Dialogue.CallBack(RingingText, RingSeconds);
        if (!Dialogue.IsRingingOut) return;
        Item_Sound_Behaviour.Instance?.Play_Sound(All_Intrection_Sounds.OutgoingRing, true, false);
        _ringingOut = true;
    }

    private void ReplyPicked(ConversationChoice choice) => Add($"{Dialogue!.SpeakerName("dispatcher")}: {choice.Text}", DispatcherColor);

    private static int IndexOf(string field)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Field == field) return i;
        return -1;
    }

    private void Add(string text, Color color)
    {
        if (TranscriptContent is null) return;
        float width = TranscriptContent.CanvasRect.Size.X;
        float height = EstimatedHeight(text, width);
        var entry = Canvas.CreateUiObject($"Line {_lines.Count + 1}", TranscriptContent);
        var rect = (RectTransform)entry.Transform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -_contentHeight);
        rect.SizeDelta = new Vector2(0f, height);
        var label = entry.AddComponent<Label>();
        label.Text = text;
        label.FontSize = LineFontSize;
        label.Color = color;
        label.Alignment = TextAlignment.TopLeft;
        _lines.Add(label);
        _tops.Add(_contentHeight);
        _contentHeight += height + LineGap;
        TranscriptContent.SizeDelta = TranscriptContent.SizeDelta with { Y = _contentHeight };
        ShowNewest();
    }

    // The newest line in view, scrolled to the top of a line so that none is cut by the view's top edge: the content
    // is lengthened below the newest line as far as that needs, since the view keeps its content filling it.
    private void ShowNewest()
    {
        if (TranscriptContent is null || TranscriptView is null) return;
        var view = ((RectTransform)TranscriptView.Transform).CanvasRect.Size.Y;
        TranscriptView.StopMovement();
        float scroll = 0f;
        if (_contentHeight - LineGap > view) scroll = _tops.FirstOrDefault(top => top >= _contentHeight - LineGap - view - 0.01f, _tops[^1]);
        TranscriptContent.SizeDelta = TranscriptContent.SizeDelta with { Y = MathF.Max(_contentHeight, scroll + view) };
        TranscriptContent.AnchoredPosition = TranscriptContent.AnchoredPosition with { Y = scroll };
    }

    private const float LineGap = 6f;          // canvas units between transcript lines
    private const float LineHeight = 1.2f;     // in font sizes

    // Broken into lines as the renderer will break it, measured by the font it draws with.
    private float EstimatedHeight(string text, float width) =>
        TextMeasure.LineCount(text, LineFontSize, width) * LineFontSize * LineHeight;
}
