using System.Globalization;
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Platform.Conversations;

/// <summary>Plays a conversation on a canvas: types each line letter by letter in scaled game time (so a pause
/// freezes it), goes on after a line by itself after <see cref="LinePause"/> or when <see cref="ContinueButton"/> is
/// clicked, puts one button per reply under <see cref="ReplyButtonParent"/> once a line that asks for a reply is
/// shown (in an order shuffled from <see cref="ShuffleSeed"/> unless the line keeps its written order, numbered when
/// <see cref="ReplyNumbers"/> asks), and applies
/// what replies and ends set, adding up the replies' points. Raises <see cref="TypingStarted"/> and <see cref="TypingEnded"/>
/// around every line and <see cref="ConversationEnded"/> once per conversation, when its end is reached. Started by
/// <see cref="StartConversation"/> (a <see cref="ConversationTrigger"/> calls it); a started conversation waits while
/// the view is inactive or disabled and goes on when it is live again. A decision the conversation comes back to is
/// not said again: its replies come back under the line that led there, in the order first shown, without those
/// already picked there. An end that sends help before the call is over (<c>then:</c>) raises
/// <see cref="ConversationEnded"/> and holds until <see cref="GoOnAfterHelp"/>, after which the call goes on at its
/// <c>then</c> node and ends again with <see cref="AfterHelpEnded"/>, or is closed from outside by <see cref="Close"/>.
/// Lives with its canvas object.</summary>
public sealed class DialogueView : Component
{
    public Label? LineLabel;                 // authored: shows the line being typed
    public Label? SpeakerLabel;              // authored, optional: shows who says it
    public Transform? ReplyButtonParent;     // authored: reply buttons are added after its own children
    public Button? ContinueButton;           // authored, optional: shown when a line waits to go on
    public Image? WaitBar;                   // authored, optional: shown under a timed decision's replies, emptying
    public float CharactersPerSecond = 40f;  // letters per scaled second; 0 or less shows a line whole
    public float LinePause = 1.5f;           // scaled seconds a finished line stays when there is no continue button

    public float ReplyHeight = 80f;          // canvas units, each reply button
    public float ReplySpacing = 12f;         // canvas units between stacked reply buttons
    public float ReplyFontSize = 30f;

    /// <summary>When above 0, a reply's text that does not fit its button at <see cref="ReplyFontSize"/> is drawn
    /// smaller, down to this size.</summary>
    public float ReplyMinFontSize;
    /// <summary>Draws each reply's number (1 for the top one) at its button's left, for players who pick by the
    /// number keys.</summary>
    public bool ReplyNumbers;
    public float ReplyNumberWidth = 40f;     // canvas units the number takes at the button's left
    public Color ReplyNumberColor = new(1f, 1f, 1f, 0.7f);
    public Color ReplyColor = new(0.16f, 0.30f, 0.52f);
    public Color ReplyTextColor = Color.White;

    /// <summary>Decides the order each set of replies is shown in; the same seed gives the same orders.</summary>
    public int ShuffleSeed;

    /// <summary>Names shown for speakers; a conversation's meta entry named as the speaker comes first (a call's
    /// <c>caller</c>), then this table, then the speaker as written.</summary>
    public Dictionary<string, string> SpeakerNames = new(StringComparer.Ordinal);

    public UiEvent TypingStarted = new();
    public UiEvent TypingEnded = new();
    public UiEvent ConversationEnded = new();

    /// <summary>A line has been typed out in full (before its replies appear).</summary>
    public event Action<ConversationNode>? LineTyped;

    /// <summary>A line that drops the call has been typed out: the conversation waits for <see cref="CallBack"/> or
    /// <see cref="LoseLine"/>.</summary>
    public event Action<ConversationNode>? LineDropped;

    /// <summary>The call has reached an end after help was sent (so after <see cref="ConversationEnded"/>).</summary>
    public event Action<ConversationNode>? AfterHelpEnded;

    /// <summary>A reply was picked, before the conversation goes on.</summary>
    public event Action<ConversationChoice>? ReplyPicked;

    private ConversationTrigger? _startedBy;

    private readonly List<Button> _replyButtons = new();
    private readonly List<ConversationChoice> _replyChoices = new();
    private Phase _phase;
    private ConversationVariables? _variables;
    private int[] _letterStarts = [];
    private int _lettersShown;
    private double _elapsed;
    private int _replyRound;
    private readonly Dictionary<string, int[]> _shownOrders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<int>> _picked = new(StringComparer.Ordinal);

    private enum Phase
    {
        Idle,
        Typing,
        Waiting,
        Choosing,
        Dropped,
        RingingOut,
        HeldForHelp,
        Closing,
        Ended,
    }

    /// <summary>The conversation started last, running or ended; null before the first.</summary>
    public ConversationDefinition? Conversation { get; private set; }

    /// <summary>The node being shown, or the end that was reached; null before the first conversation.</summary>
    public ConversationNode? CurrentNode { get; private set; }

    /// <summary>The variables of the conversation started last (still readable after its end).</summary>
    public ConversationVariables Variables => _variables ??= ConversationVariables.None($"'{Name}' (no conversation has started)");

    /// <summary>True from the start of a conversation until its end is reached, and again while it goes on after
    /// help was sent; not while it is held for the help.</summary>
    public bool IsRunning => _phase is Phase.Typing or Phase.Waiting or Phase.Choosing or Phase.Dropped or Phase.RingingOut
        or Phase.Closing;

    /// <summary>The call has reached an end that sends help before it is over, and waits for the help to be sent.</summary>
    public bool IsHeldForHelp => _phase == Phase.HeldForHelp;

    /// <summary>The end that sent help, once reached; null before, and in a call that had none.</summary>
    public ConversationNode? HelpSentAt { get; private set; }

    /// <summary>Help was sent and the call goes on: from <see cref="GoOnAfterHelp"/> until its last end or a
    /// <see cref="Close"/>.</summary>
    public bool GoesOnAfterHelp => HelpSentAt is not null && _phase is not (Phase.HeldForHelp or Phase.Ended or Phase.Idle);

    /// <summary>The line is dead after a line that dropped it, until it is called back or given up.</summary>
    public bool IsDropped => _phase == Phase.Dropped;

    /// <summary>A call back rings out, before the line it names is answered.</summary>
    public bool IsRingingOut => _phase == Phase.RingingOut;

    public bool IsTyping => _phase == Phase.Typing;

    /// <summary>The reply buttons now shown, in reply order; they sit under <see cref="ReplyButtonParent"/> after its
    /// authored children. Empty while no reply is asked for.</summary>
    public IReadOnlyList<Button> ReplyButtons => _replyButtons;

    /// <summary>The reply each of <see cref="ReplyButtons"/> stands for, in the same (shown) order.</summary>
    public IReadOnlyList<ConversationChoice> ReplyChoices => _replyChoices;

    /// <summary>The points of the replies picked in the conversation started last.</summary>
    public int Points { get; private set; }

    /// <summary>What decided the way of the conversation started last, in order: each reply picked, each timed decision
    /// run out, each dead line called back or given up, and a close from outside.</summary>
    public IReadOnlyList<ConversationStep> Steps => _steps;

    private readonly List<ConversationStep> _steps = new();

    /// <summary>Starts <paramref name="conversation"/> from its start with fresh variables, dropping any running one.
    /// <paramref name="startedBy"/>, when given, also hears the end of this conversation.</summary>
    public void StartConversation(ConversationDefinition conversation, ConversationTrigger? startedBy = null)
    {
        ArgumentNullException.ThrowIfNull(conversation);
        _startedBy = startedBy;
        if (LineLabel is null) Log.Error($"Dialogue view '{Name}' has no line label");
        RemoveReplies();
        SetContinueShown(false);
        Conversation = conversation;
        Points = 0;
        HelpSentAt = null;
        _closing = false;
        _shownOrders.Clear();
        _picked.Clear();
        _steps.Clear();
        _variables = new ConversationVariables(conversation.Variables, $"conversation '{conversation.Id}'");
        Enter(conversation.StartNode);
    }

    private void Awake() => ContinueButton?.OnClick.AddListener(ContinueClicked);

    private void Update()
    {
        switch (_phase)
        {
            case Phase.Typing:
                _elapsed += Clock.DeltaTime;
                TypeLetters();
                break;
            case Phase.Waiting when ContinueButton is null:
                _elapsed += Clock.DeltaTime;
                if (_elapsed >= LinePause) GoOn();
                break;
            case Phase.RingingOut:
                _elapsed += Clock.DeltaTime;
                if (_elapsed >= _ringSeconds) Enter(Conversation!.Node(CurrentNode!.Drop!.To));
                break;
            case Phase.Choosing when CurrentNode is { Wait: > 0f, Timeout: { } timeout } node:
                _elapsed += Clock.DeltaTime;
                ShowWaitLeft(node);
                if (_elapsed >= node.Wait) TimeRunsOut(timeout);
                break;
        }
    }

    private void Enter(ConversationNode node)
    {
        CurrentNode = node;
        if (node.IsEnd && HelpSentAt is not null)
        {
            Variables.Apply(node.Assignments);
            _phase = Phase.Ended;
            Tell(AfterHelpEnded, node, nameof(AfterHelpEnded));
            return;
        }
        if (node.IsEnd)
        {
            Variables.Apply(node.Assignments);
            Log.Debug($"'{Conversation?.Id}' reached its end at '{node.Id}'");
            _phase = node.Then is null ? Phase.Ended : Phase.HeldForHelp;
            if (node.Then is not null) HelpSentAt = node;
            Raise(ConversationEnded, nameof(ConversationEnded));
            if (_startedBy is { } trigger && !trigger.IsDestroyed) Raise(trigger.ConversationEnded, nameof(ConversationEnded));
            return;
        }
        if (node.Choices.Count > 0 && _shownOrders.ContainsKey(node.Id))
        {
            // The caller has answered a detour, or asked again after a silence: only the choice is put again.
            _phase = Phase.Choosing;
            _elapsed = 0;
            ShowReplies(node);
            ShowWaitLeft(node);
            return;
        }
        _phase = Phase.Typing;
        _elapsed = 0;
        _lettersShown = 0;
        _letterStarts = StringInfo.ParseCombiningCharacters(node.Text);
        if (SpeakerLabel is not null) SpeakerLabel.Text = SpeakerName(node.Speaker);
        if (LineLabel is not null) LineLabel.Text = "";
        Raise(TypingStarted, nameof(TypingStarted));
    }

    private void TypeLetters()
    {
        var node = CurrentNode!;
        int total = _letterStarts.Length;
        int shown = CharactersPerSecond > 0f ? (int)Math.Min(total, Math.Floor(_elapsed * CharactersPerSecond)) : total;
        if (shown != _lettersShown && LineLabel is not null)
            LineLabel.Text = shown < total ? node.Text[.._letterStarts[shown]] : node.Text;
        _lettersShown = shown;
        if (shown < total) return;
        if (_closing)
        {
            _phase = Phase.Ended;
            Raise(TypingEnded, nameof(TypingEnded));
            Tell(LineTyped, node, nameof(LineTyped));
            return;
        }

        _phase = node.Choices.Count > 0 ? Phase.Choosing : node.Drop is not null ? Phase.Dropped : Phase.Waiting;
        _elapsed = 0;
        Raise(TypingEnded, nameof(TypingEnded));
        if (ReferenceEquals(CurrentNode, node)) Tell(LineTyped, node, nameof(LineTyped));
        // A listener may have started another conversation.
        if (!ReferenceEquals(CurrentNode, node)) return;
        if (_phase == Phase.Dropped) Tell(LineDropped, node, nameof(LineDropped));
        if (_phase == Phase.Choosing)
        {
            ShowReplies(node);
            ShowWaitLeft(node);
        }
        else if (_phase == Phase.Waiting) SetContinueShown(true);
    }

    /// <summary>The share of a timed decision's wait still left, 1 when its replies appear and 0 when it runs out;
    /// 1 while no timed decision waits.</summary>
    public float WaitLeft => _phase == Phase.Choosing && CurrentNode is { Wait: > 0f } node
        ? Math.Clamp(1f - (float)(_elapsed / node.Wait), 0f, 1f)
        : 1f;

    private void ShowWaitLeft(ConversationNode node)
    {
        if (WaitBar is null || WaitBar.IsDestroyed) return;
        WaitBar.SceneObject.SetActive(node.Wait > 0f && _phase == Phase.Choosing);
        WaitBar.FillAmount = WaitLeft;
    }

    // The caller does not wait for ever: the call goes on by itself, as the file says.
    private void TimeRunsOut(string timeout)
    {
        RemoveReplies();
        _steps.Add(new ConversationStep(ConversationStepKind.TimedOut));
        Enter(Conversation!.Node(timeout));
    }

    private float _ringSeconds;

    /// <summary>Calls a dropped line back: <paramref name="ringing"/> shows on the line for <paramref name="seconds"/>
    /// of game time, then the call goes on at the drop's <c>to</c> node. Ignored unless the line is dead.</summary>
    public void CallBack(string ringing, float seconds)
    {
        if (_phase != Phase.Dropped) return;
        _steps.Add(new ConversationStep(ConversationStepKind.CalledBack));
        _phase = Phase.RingingOut;
        _elapsed = 0;
        _ringSeconds = seconds;
        if (SpeakerLabel is not null) SpeakerLabel.Text = "";
        if (LineLabel is not null) LineLabel.Text = ringing;
    }

    /// <summary>Goes on with a call held at an end that sends help, at its <c>then</c> node, once the help is on its
    /// way. Ignored unless the call is held so.</summary>
    public void GoOnAfterHelp()
    {
        if (_phase == Phase.HeldForHelp) Enter(Conversation!.Node(HelpSentAt!.Then!));
    }

    private bool _closing;

    /// <summary>Closes a call that goes on after help was sent, before its own end: the replies go, and
    /// <paramref name="text"/>, said by <paramref name="speaker"/>, is typed as the call's last line (told to
    /// <see cref="LineTyped"/> like any other). A dead or ringing line just goes quiet. Ignored unless the call goes on
    /// after help.</summary>
    public void Close(string speaker, string text)
    {
        if (!GoesOnAfterHelp || _closing) return;
        _steps.Add(new ConversationStep(ConversationStepKind.Closed));
        RemoveReplies();
        SetContinueShown(false);
        if (_phase is Phase.Dropped or Phase.RingingOut)
        {
            _phase = Phase.Ended;
            return;
        }
        _closing = true;
        CurrentNode = ConversationNode.Said("(closed)", Conversation!.Path, 0, speaker, text, null, []);
        _phase = Phase.Typing;
        _elapsed = 0;
        _lettersShown = 0;
        _letterStarts = StringInfo.ParseCombiningCharacters(text);
        if (SpeakerLabel is not null) SpeakerLabel.Text = SpeakerName(speaker);
        if (LineLabel is not null) LineLabel.Text = "";
        Raise(TypingStarted, nameof(TypingStarted));
    }

    /// <summary>Gives a dropped line up: the call goes on at the drop's <c>lost</c> node. Ignored unless the line is dead.</summary>
    public void LoseLine()
    {
        if (_phase != Phase.Dropped) return;
        _steps.Add(new ConversationStep(ConversationStepKind.LineLost));
        Enter(Conversation!.Node(CurrentNode!.Drop!.Lost));
    }

    private void ContinueClicked()
    {
        if (_phase == Phase.Waiting) GoOn();
    }

    private void GoOn()
    {
        SetContinueShown(false);
        Enter(Conversation!.Node(CurrentNode!.NextFor(Variables)!));
    }

    private void ShowReplies(ConversationNode node)
    {
        if (ReplyButtonParent is null || ReplyButtonParent.IsDestroyed)
        {
            Log.Error($"Dialogue view '{Name}' has no reply button parent; node '{node.Id}' cannot be answered");
            return;
        }
        int round = ++_replyRound;
        var order = ShownOrder(node);
        // Written indexes in the order shown, so a verbose log tells which key picks which reply.
        Log.Debug($"Replies at '{node.Id}' of '{Conversation?.Id}': {string.Join(", ", order)}");
        for (int i = 0; i < order.Length; i++)
        {
            var choice = node.Choices[order[i]];
            var obj = Canvas.CreateUiObject($"Reply {i + 1}", ReplyButtonParent);
            var rect = (RectTransform)obj.Transform;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0f, -i * (ReplyHeight + ReplySpacing));
            rect.SizeDelta = new Vector2(0f, ReplyHeight);
            obj.AddComponent<Image>().Color = ReplyColor;
            var button = obj.AddComponent<Button>();
            int index = order[i];
            button.OnClick.AddListener(() => ReplyClicked(round, index));

            var text = Canvas.CreateUiObject("Text", obj.Transform);
            ((RectTransform)text.Transform).Stretch(16f + (ReplyNumbers ? ReplyNumberWidth : 0f), 4f, 16f, 4f);
            var label = text.AddComponent<Label>();
            label.Text = choice.Text;
            label.FontSize = ReplyFontSize;
            label.MinFontSize = ReplyMinFontSize;
            label.Color = ReplyTextColor;
            if (ReplyNumbers)
            {
                var number = Canvas.CreateUiObject("Number", obj.Transform);
                var numberRect = (RectTransform)number.Transform;
                numberRect.AnchorMin = Vector2.Zero;
                numberRect.AnchorMax = new Vector2(0f, 1f);
                numberRect.Pivot = new Vector2(0f, 0.5f);
                numberRect.AnchoredPosition = new Vector2(12f, 0f);
                numberRect.SizeDelta = new Vector2(ReplyNumberWidth, 0f);
                var digit = number.AddComponent<Label>();
                digit.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
                digit.FontSize = ReplyFontSize;
                digit.Color = ReplyNumberColor;
            }
            _replyButtons.Add(button);
            _replyChoices.Add(choice);
        }
    }

    // Dealt from the view's seed, the conversation and the node, so a test that fixes the seed sees the same order
    // every run. A reply picked here before led back here, so asking it again would tell nothing new; it stays only
    // if it is the last.
    private int[] ShownOrder(ConversationNode node)
    {
        if (!_shownOrders.TryGetValue(node.Id, out var order))
        {
            order = node.FixedOrder
                ? Enumerable.Range(0, node.Choices.Count).ToArray()
                : ReplyShuffle.Order(node.Choices.Count, Conversation!.Id, node.Id, ShuffleSeed);
            _shownOrders[node.Id] = order;
        }
        // A reply whose condition does not hold is not shown; the loader has checked that one always does.
        var shown = order.Where(i => node.Choices[i].When.Holds(Variables)).ToArray();
        if (!_picked.TryGetValue(node.Id, out var picked)) return shown;
        var left = shown.Where(i => !picked.Contains(i)).ToArray();
        return left.Length > 0 ? left : shown;
    }

    private void ReplyClicked(int round, int index)
    {
        // A button of an earlier round, or a second click in the frame of the first, is ignored.
        if (_phase != Phase.Choosing || round != _replyRound) return;
        var choice = CurrentNode!.Choices[index];
        if (!_picked.TryGetValue(CurrentNode.Id, out var picked)) _picked[CurrentNode.Id] = picked = new HashSet<int>();
        picked.Add(index);
        RemoveReplies();
        _steps.Add(ConversationStep.Reply(index));
        Points += choice.Score;
        Tell(ReplyPicked, choice, nameof(ReplyPicked));
        Variables.Apply(choice.Assignments);
        Enter(Conversation!.Node(choice.Next));
    }

    private void RemoveReplies()
    {
        foreach (var button in _replyButtons)
            if (!button.IsDestroyed) Destroy(button.SceneObject);
        _replyButtons.Clear();
        _replyChoices.Clear();
        if (WaitBar is not null && !WaitBar.IsDestroyed) WaitBar.SceneObject.SetActive(false);
    }

    private void SetContinueShown(bool shown)
    {
        if (ContinueButton is not null && !ContinueButton.IsDestroyed) ContinueButton.SceneObject.SetActive(shown);
    }

    /// <summary>The name shown for a speaker of the conversation started last.</summary>
    public string SpeakerName(string speaker) =>
        Conversation?.Meta.TryGetValue(speaker, out var named) == true ? named
        : SpeakerNames.TryGetValue(speaker, out var authored) ? authored
        : speaker;

    // A failing listener is logged and the conversation goes on; it must not be left half-way.
    private void Tell<T>(Action<T>? listeners, T what, string name)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                listener(what);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"a {name} listener of '{Name}'");
            }
        }
    }

    private void Raise(UiEvent uiEvent, string name)
    {
        try
        {
            uiEvent.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"a {name} listener of '{Name}'");
        }
    }
}
