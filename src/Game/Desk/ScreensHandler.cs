using System.Collections;
using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Desk;

/// <summary>The call screen: counts down to the next call, shows the incoming call and rings the desk phone while it
/// waits, and on acceptance stops the ring and starts the level's conversation. One per load of the gameplay
/// scene.</summary>
public sealed class ScreensHandler : Component
{
    public Squads? _Squads;             // authored; kept because the game's design names it, though nothing reads it
    public SceneObject? Call;           // authored: shown until the call is accepted
    public SceneObject? NextCall;       // authored: the countdown view
    public SceneObject? IncomingCall;   // authored: the view with the accept control
    public SceneObject? Conversation;   // authored: the conversation view
    public ConversationTrigger? Chat;
    public SceneObject? TimerObj;       // authored: carries the countdown label
    public float Timer;                 // authored, seconds
    public Label? TimeText;
    public float minutes;
    public float seconds;
    public bool CallAccepted;
    public Tutorial? _Tutorial;
    public Transform? Phone;            // authored: where the ring comes from
    public Label? LineStatus;           // authored: the next-call view's status line
    public Color MissedCallColor = Color.White;   // authored

    public const string MissedCallText = "Missed call: they will ring again";
    /// <summary>How long the missed-call line shows once the countdown starts again, in seconds.</summary>
    public const float MissedCallSeconds = 4f;
    public const float RingVolume = 0.5f;
    /// <summary>Metres from the desk phone within which the ring is at its full level.</summary>
    public const float RingFullWithin = 1.5f;
    public const float RingFarthestShare = 0.3f;

    private double _missedUntil = double.NegativeInfinity;
    private string? _lineOpenText;
    private Color? _lineOpenColor;

    private void Start()
    {
        var registry = ReferenceManager.instance!;
        _Tutorial = registry._Tutorial;
        var levels = registry._Level_Manager!.Level;
        var entry = StaticVariables.TutorialDone ? levels[StaticVariables.LevelID] : levels[^1];
        Chat = entry.GetComponent<ConversationTrigger>();
        if (Chat?.View is { } view) view.ShuffleSeed = unchecked(StaticVariables.LevelNumber * 7919 + StaticVariables.CallsOffered++);
        TimeText = TimerObj?.GetComponent<Label>();
        TimerReset();
    }

    // The phone rings while a call waits, wherever the player is, until it is taken or goes back to the countdown. A
    // pause holds the sound as it was, so nothing is decided while time stands still.
    private void LateUpdate()
    {
        if (Clock.TimeScale == 0f) return;
        ShowLineStatus();
        var mover = ReferenceManager.instance?._ScreenMover;
        var sounds = Item_Sound_Behaviour.Instance;
        if (mover is null || sounds is null) return;
        bool waiting = !CallAccepted && IncomingCall is { ActiveInHierarchy: true };
        bool ringing = sounds.IsPlaying(All_Intrection_Sounds.IncomingCall);
        if (waiting)
        {
            if (!ringing) sounds.Play_Sound(All_Intrection_Sounds.IncomingCall, true, false);
            if (sounds._Source is { } source) source.Volume = RingVolume * RingNearness();
            mover.IncomingCallSoundStarted = true;
        }
        else if (mover.IncomingCallSoundStarted)
        {
            if (ringing) sounds.StopClip(All_Intrection_Sounds.IncomingCall);
            // What the channel plays next (typing, a siren) has always followed the ring's own level.
            if (sounds._Source is { } source) source.Volume = RingVolume;
            mover.IncomingCallSoundStarted = false;
        }
    }

    /// <summary>The ring's share of its full level where the player hears it from: whole near the desk phone, falling
    /// with the distance beyond, and never below <see cref="RingFarthestShare"/>, so it carries across the office.</summary>
    public float RingNearness()
    {
        if (Phone is null || Camera.Main is not { } listener) return 1f;
        float distance = Vector3.Distance(listener.Transform.Position, Phone.Position);
        return distance <= RingFullWithin ? 1f : MathF.Max(RingFarthestShare, RingFullWithin / distance);
    }

    // The missed-call line shows for a while after a call went unanswered, then the status line reads as authored.
    private void ShowLineStatus()
    {
        if (LineStatus is null) return;
        _lineOpenText ??= LineStatus.Text;
        _lineOpenColor ??= LineStatus.Color;
        bool missed = Clock.TimeAsDouble < _missedUntil;
        LineStatus.Text = missed ? MissedCallText : _lineOpenText;
        LineStatus.Color = missed ? MissedCallColor : _lineOpenColor.Value;
    }

    public void TimerReset()
    {
        minutes = MathF.Floor(Timer / 60f);
        seconds = MathF.Floor(Timer % 60f);
        ShowTime();
    }

    // "{0:00}:{1:00}" of the two floats, with a value that rounds to zero printed without its sign.
    private void ShowTime()
    {
        if (TimeText is not null) TimeText.Text = $"{MathX.FormatWhole(minutes, "00")}:{MathX.FormatWhole(seconds, "00")}";
    }

    /// <summary>Bound to the accept control of the incoming-call view.</summary>
    public void AcceptCall()
    {
        Ads_Mediator.Instance?.GameplayEvent("Call_Success");
        CallAccepted = true;
        ReferenceManager.instance?._Level_Manager?.CallAccepted();
        var sounds = Item_Sound_Behaviour.Instance;
        sounds?.Play_Sound(All_Intrection_Sounds.None, true, false);
        BG_Music_Manager.Instance?.AdjustVolume(0.1f);
        sounds?.ClickSound();
        if (!StaticVariables.TutorialDone && _Tutorial is not null) _Tutorial.TutorialContinue();
        if (Chat is not null) Chat.Enabled = true;
        Conversation?.SetActive(true);
        Call?.SetActive(false);
    }

    public void Switch(bool call)
    {
        if (call)
        {
            IncomingCall?.SetActive(false);
            NextCall?.SetActive(true);
            StartRoutine(StartTimer(true));
        }
        else
        {
            IncomingCall?.SetActive(true);
            NextCall?.SetActive(false);
        }
    }

    public IEnumerator StartTimer(bool whichTimer)
    {
        if (ReferenceManager.instance?._ScreenMover is { isStanding: true }) yield break;
        if (whichTimer)
        {
            yield return Wait.Seconds(0.5f);
            float TimeLeft = Timer;
            while (TimeLeft > 0f)
            {
                TimeLeft -= 1f;
                minutes = MathF.Floor(TimeLeft / 60f);
                seconds = MathF.Floor(TimeLeft % 60f);
                ShowTime();
                yield return Wait.Seconds(1f);
            }
            StartRoutine(StartTimer(false));
            Switch(false);
            TimerReset();
        }
        else
        {
            yield return Wait.Seconds(5f);
            if (!StaticVariables.TutorialDone) yield break;
            if (!CallAccepted) _missedUntil = Clock.TimeAsDouble + MissedCallSeconds;
            Switch(true);
        }
    }
}
