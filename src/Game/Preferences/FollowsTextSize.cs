using DispatchDesk.Game.Desk;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Preferences;

/// <summary>Grows the text on its object with the player's text size: a label's own size (never drawn smaller than
/// its authored size to fit its box), the replies a dialogue view makes, or the lines a call card adds to its
/// transcript. Follows a change at once. Lives with the object whose text it sizes.</summary>
public sealed class FollowsTextSize : Component
{
    private Label? _label;
    private DialogueView? _dialogue;
    private CallCard? _card;
    private float _labelNormal, _replyNormal, _lineNormal;

    private void Awake()
    {
        _label = GetComponent<Label>();
        _dialogue = GetComponent<DialogueView>();
        _card = GetComponent<CallCard>();
        if (_label is not null) _labelNormal = _label.FontSize;
        if (_dialogue is not null) _replyNormal = _dialogue.ReplyFontSize;
        if (_card is not null) _lineNormal = _card.LineFontSize;
    }

    private void OnEnable()
    {
        PlayerPreferences.Changed += Follow;
        Follow();
    }

    private void OnDisable() => PlayerPreferences.Changed -= Follow;

    private void Follow()
    {
        float scale = PlayerPreferences.TextScale;
        if (_label is not null)
        {
            _label.FontSize = _labelNormal * scale;
            _label.MinFontSize = _labelNormal;
        }
        if (_dialogue is not null)
        {
            _dialogue.ReplyFontSize = _replyNormal * scale;
            _dialogue.ReplyMinFontSize = _replyNormal;
        }
        if (_card is not null) _card.LineFontSize = _lineNormal * scale;
    }
}
