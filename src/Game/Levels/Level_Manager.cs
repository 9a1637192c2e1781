using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Levels;

/// <summary>The level catalogue: shows the level being played, sets the squads on their routes, decides the call's
/// outcome, dispatches the picked squad and advances the progress when a level is won. One per load of the gameplay
/// scene.</summary>
public sealed class Level_Manager : Component
{
    public List<LevelType> Level = new();            // authored: twelve levels, the tutorial level last
    public List<PathSelector> Level_Situation = new();
    public List<RouteMover> Level_Movers = new();
    public List<WaypointRoute> Level_Drives = new();   // authored: per service, the part of its incident route it drives
    public RoadGraph? Roads;                            // authored: the map's roads
    public List<Button> icon_buttons = new();
    public List<SceneObject> icon_highlights = new();   // authored: one frame per squad icon, shown round the picked one
    public List<int> LevelID_DayComplete = new();
    public SceneObject? EmergencyIcon;
    public PlaceTag? EmergencyIconTag;                  // authored: the marker's tag, which names the call's place
    public PathEraser? _PathEraser;
    public int CurrentLevel;
    public int Level_Type_Index;
    public int Level_Type_Index_Check;
    public bool Squad_Picked;
    public UI_Handler? _UI_Handler;
    public ScreenMover? _ScreenMover;

    private double _acceptedAt = double.NaN;
    private int? _firstSent;
    private WaypointRoute? _incident;

    /// <summary>How the call ended, once it has: at the right squad's dispatch (made again while a call that goes on
    /// is still scored, and final at the squad's arrival), or at the end of the conversation when no squad is sent or
    /// the call is lost. Null before.</summary>
    public CallOutcome? Outcome { get; private set; }

    /// <summary>What the caller says when the squad reaches them while the call goes on after help was sent.</summary>
    public const string ArrivedLine = "They're here!";

    // The dispatch's figures, kept so that what is said while the squad drives can still change the grade.
    private (CallPar Par, double Seconds, int Squad, int First)? _dispatch;
    // The best points the decisions answered after help was sent offered, each decision counted once: one the squad's
    // arrival cut short is not scored.
    private int _afterBest;
    private readonly HashSet<string> _afterDecisions = new(StringComparer.Ordinal);
    private bool _harmed;
    // The last decision answered after help was sent: its best and the picked reply's points. One that ends in harm
    // costs its star and is left out of the points, so one harmful reply does not cost two stars.
    private (int Best, int Score)? _lastAfter;
    private int _pointsLeftOut;

    /// <summary>The won call's figures, once it is won: at the right squad's dispatch or the right verdict that no
    /// squad is needed. Null before, and for a call that is lost.</summary>
    public ShiftCall? Graded => Outcome?.Graded;

    /// <summary>What the won call's grade lost stars for, as the result card says it, a line a lost star ("First squad
    /// sent: Fire (wrong)", "Slower than par (0:39)"); empty for three stars and before the win.</summary>
    public string GradeNote => Outcome?.Note ?? "";

    private void Start()
    {
        var registry = ReferenceManager.instance!;
        _PathEraser = registry._PathEraser;
        _UI_Handler = registry._UI_Handler;
        _ScreenMover = registry._ScreenMover;
        CurrentLevel = StaticVariables.TutorialDone ? StaticVariables.LevelID : Level.Count - 1;
        Level_Type_Index = (int)Level[CurrentLevel].type;
        // The eraser needs the same type; handed over here, so no start order between the two is relied on.
        if (_PathEraser is not null) _PathEraser.Level_Type_Index = Level_Type_Index;
        if (StaticVariables.TutorialDone && _UI_Handler?.LevelStartText is { } label)
            label.Text = "LEVEL " + (StaticVariables.LevelNumber + 1).ToString("00");
    }

    public void Level_update(int level_id)
    {
        if (Level.Count == 0) Log.Debug("Level list is empty!");
        else
            for (int i = 0; i < Level.Count; i++)
                Level[i].SceneObject.SetActive(i == level_id);
        Level_Situation_Update();
    }

    public void Level_Situation_Update()
    {
        for (int id = 0; id < Enum.GetValues<Level_Type>().Length; id++)
        {
            var route = Roaming_Path_Select(id);
            Level_Movers[id].SetPath(route);
            Level_Movers[id].Enabled = StaticVariables.TutorialDone;
        }
    }

    public WaypointRoute Roaming_Path_Select(int id)
    {
        Level_Movers[id].LoopType = RouteLoop.Loop;
        if (StaticVariables.TutorialDone) return Level_Situation[id].Paths[RouteSlot.Roaming];
        return Level_Situation[id].Paths[id == (int)Level_Type.Crime ? RouteSlot.TutorialRoaming : RouteSlot.Roaming];
    }

    /// <summary>The day table: entry d is the level id that closes day d. Days run 2, 3 and 4 levels in turn.</summary>
    public void SequenceGenerator()
    {
        LevelID_DayComplete.Clear();
        int j = 0;
        for (int n = 0; n < 31; n++)
        {
            foreach (int k in new[] { 2, 3, 4 })
            {
                for (int step = 0; step < k; step++) j = (j + 1) % StaticVariables.LevelCount;
                LevelID_DayComplete.Add(j == 0 ? StaticVariables.LevelCount - 1 : j - 1);
            }
        }
    }

    // The call ----------------------------------------------------------------------------------------------------

    /// <summary>Called when the player accepts the call: its time runs from here, in game time, so a pause stops it.</summary>
    public void CallAccepted() => _acceptedAt = Clock.TimeAsDouble;

    private ConversationTrigger? Call => Level[CurrentLevel].GetComponent<ConversationTrigger>();

    /// <summary>Why the end the call reached was the right or the wrong call, as the call says; empty before the end
    /// and when the end gives no reason.</summary>
    public string EndReason => Call?.View is not { } view ? ""
        : view.CurrentNode is { IsEnd: true, Reason.Length: > 0 } end ? end.Reason
        : view.HelpSentAt?.Reason ?? "";

    /// <summary>Where a call of the day's report took place: the map place of its call (<see cref="CallOf"/>), else the
    /// place its caller gave.</summary>
    public string PlaceOf(ShiftCall won)
    {
        var meta = CallOf(won)?.Meta;
        return meta?.GetValueOrDefault("location") ?? meta?.GetValueOrDefault("place") ?? "";
    }

    /// <summary>The call a call of the day's report was played as: the one its level played at its level number (each
    /// pass plays a slot's next call). A call stored without its number is taken as the slot's call now on its trigger.
    /// Null for a level the game does not have.</summary>
    public ConversationDefinition? CallOf(ShiftCall won)
    {
        if (won.LevelId < 0 || won.LevelId >= Level.Count) return null;
        var level = Level[won.LevelId];
        return won.LevelNumber >= 0 && level.Calls.Count > 0
            ? LevelContent.CallOf(level.Calls, won.LevelNumber)
            : level.GetComponent<ConversationTrigger>()?.Conversation;
    }

    // Only the first win counts: a second click on the marker sends the squad again but is not a new call. The time
    // stops here; the points may still grow while a call goes on after help was sent.
    private void Grade(bool bySending)
    {
        if (_dispatch is not null || double.IsNaN(_acceptedAt) || Call is not { View: { } view, Conversation: { } call }) return;
        double seconds = Clock.TimeAsDouble - _acceptedAt;
        var par = CallGrade.Par(call, bySending, view.CharactersPerSecond, view.LinePause);
        int squad = bySending ? Level_Type_Index : ShiftCall.NoSquad;
        _dispatch = (par, seconds, squad, _firstSent ?? squad);
        Regrade();
    }

    private void Regrade()
    {
        if (_dispatch is not { } sent || Call?.View is not { } view) return;
        var (par, seconds, squad, first) = sent;
        var reached = par with { BestPoints = par.BestPoints + _afterBest };
        int points = view.Points - _pointsLeftOut;
        int stars = CallGrade.Stars(points, seconds, reached);
        // A wrong squad on the road is a real cost on a real call, though the right one followed; so is an instruction
        // that hurt the caller while help drove.
        if (first != squad) stars = Math.Max(1, stars - 1);
        if (_harmed) stars = Math.Max(1, stars - 1);
        var (lostForPoints, lostForTime) = CallGrade.Losses(points, seconds, reached);
        int parSeconds = double.IsFinite(par.Seconds) ? (int)Math.Min(int.MaxValue, Math.Ceiling(par.Seconds)) : GradeFigures.NoPar;
        var review = new CallReview(CallPath.Of(view.Steps), view.Conversation is { } played ? CallDebrief.Fingerprint(played) : 0,
            new GradeFigures(points, reached.BestPoints, parSeconds, lostForPoints, lostForTime, _harmed));
        var graded = new ShiftCall(CurrentLevel, squad, stars, (int)Math.Min(int.MaxValue, Math.Round(seconds)), first, StaticVariables.LevelNumber, review);
        string note = string.Join("\n", LostStars.Lines(graded));
        Outcome = new CallOutcome(squad == ShiftCall.NoSquad ? CallVerdict.RightlyNoSquad : CallVerdict.SquadSent, graded, EndReason, note, squad);
        Log.Debug($"Call graded: {stars} stars, {points} of {reached.BestPoints} points, {seconds:F1} s against a par of {par.Seconds:F1} s" +
                  (first != squad ? $", a wrong squad ({first}) sent first" : "") + (_harmed ? ", a harmful instruction after help was sent" : ""));
    }

    /// <summary>The result card's line for a harmful instruction given while help drove.</summary>
    public const string HarmLine = "a harmful instruction while help was on its way";

    /// <summary>The day's report as it stands, with this call once it is won. Once the day has closed (its last call
    /// won), the closed day's report, though the store already holds the next day's.</summary>
    public ShiftReport TodaysReport() =>
        _closedDay ?? (Graded is { } won ? ShiftReport.Load().With(won) : ShiftReport.Load());

    private ShiftReport? _closedDay;

    /// <summary>Bound to the end of each regular level's conversation.</summary>
    public void ConversationEnd()
    {
        var call = Level[CurrentLevel].GetComponent<ConversationTrigger>();
        bool dontSend = call?.GetBool("DontSendCall") ?? false;
        bool result = call?.GetBool("LevelResult") ?? false;
        var sounds = Item_Sound_Behaviour.Instance;
        var music = BG_Music_Manager.Instance;
        if (dontSend && result)
        {
            Grade(bySending: false);
            var outcome = Outcome ?? new CallOutcome(CallVerdict.RightlyNoSquad, null, EndReason, "", ShiftCall.NoSquad);
            // A day can close with a call that needs no squad; its success ends the day as an arrival would.
            if (Settings.GetInt(StaticVariables.isDayComplete) == 1)
            {
                _UI_Handler!.Task_Result(outcome);
                return;
            }
            Ads_Mediator.Instance?.Show_Interstitial();
            _UI_Handler!.ShowResult(_UI_Handler.CompletedPanelDontSend, outcome);
            music?.AdjustVolume(0.005f);
            sounds?.Play_Sound(All_Intrection_Sounds.CorrectDispatch, false, true);
        }
        else if (dontSend)
        {
            var outcome = Outcome = new CallOutcome(CallVerdict.WronglyNoSquad, null, EndReason, "", ShiftCall.NoSquad);
            Ads_Mediator.Instance?.Show_Interstitial();
            music?.AdjustVolume(0.005f);
            _UI_Handler!.ShowResult(_UI_Handler.LevelFailPanel, outcome);
            sounds?.Play_Sound(All_Intrection_Sounds.WrongDispatch, false, true);
        }
        else if (result)
        {
            _ScreenMover!.SwipeLeft();
            _ScreenMover.ButtonInteractable();
            Level_Path_Updater();
        }
        else
        {
            Log.Debug("Level Failed");
            Outcome = new CallOutcome(CallVerdict.Failed, null, EndReason, "", ShiftCall.NoSquad);
            Ads_Mediator.Instance?.Show_Interstitial();
            _UI_Handler!.Task_Result(Outcome);
        }
    }

    /// <summary>The route variant the squad of service <paramref name="type"/> drives now.</summary>
    public int Variant(int type) => type switch
    {
        (int)Level_Type.Medical => StaticVariables.AmbulanceID,
        (int)Level_Type.Fire => StaticVariables.FireFighterID,
        _ => StaticVariables.PoliceID,
    };

    /// <summary>The pass, from 1, the level being played is on: the number of its call in its slot, which names the
    /// routes its squad drives.</summary>
    public int CurrentPass => CurrentLevel >= 0 && CurrentLevel < Level.Count ? LevelContent.PassOf(Level[CurrentLevel].Calls.Count, StaticVariables.LevelNumber) : 1;

    public void Level_Path_Updater()
    {
        int t = Level_Type_Index;
        Level_Movers[t].SetPath(Level_Situation[t].Incident(CurrentPass, Variant(t)));
        for (int i = 0; i < icon_buttons.Count; i++) icon_buttons[i].Interactable = StaticVariables.TutorialDone || i == t;
        EmergencyIconPlacer();
    }

    public void EmergencyIconPlacer()
    {
        var route = Level_Movers[Level_Type_Index].Route!;
        int n = route.WaypointCount;
        EmergencyIcon!.Transform.Position = route.GetWaypointPosition(n - 1);
        var call = Level[CurrentLevel].GetComponent<ConversationTrigger>()?.Conversation;
        EmergencyIconTag?.Show(call?.Meta.GetValueOrDefault(LevelContent.LocationKey));
        EmergencyIcon.SetActive(true);
    }

    /// <summary>Bound to the squad icons, each with its service's value. The picked icon stays framed until another
    /// is picked.</summary>
    public void WhichIconClicked(int id)
    {
        Level_Type_Index_Check = id;
        Squad_Picked = true;
        for (int i = 0; i < icon_highlights.Count; i++) icon_highlights[i].SetActive(i == id);
    }

    /// <summary>Bound to the incident marker.</summary>
    public void Level_Path_Starter()
    {
        int t = Level_Type_Index;
        var sounds = Item_Sound_Behaviour.Instance;
        // Only a squad the player picked counts as sent: a click with no pick asks for one.
        if (Squad_Picked) _firstSent ??= Level_Type_Index_Check;
        if (Level_Type_Index_Check != t)
        {
            BG_Music_Manager.Instance?.AdjustVolume(0.005f);
            sounds?.Play_Sound(All_Intrection_Sounds.WrongDispatch, false, true);
            // No pick counts as the medical squad; refused, it is no squad's fault, so the panel asks for a pick.
            _UI_Handler!.WrongDispatch(Squad_Picked);
            return;
        }
        if (StaticVariables.TutorialDone)
        {
            Grade(bySending: true);
            KeepTalking();
        }
        sounds?.Play_Sound(t, true, false);
        if (sounds?._Source is { } source) source.Volume = 0.75f;
        var call = Level[CurrentLevel].GetComponent<ConversationTrigger>()?.Conversation;
        ReferenceManager.instance?._Squads?.Dispatched(t, call?.Meta.GetValueOrDefault("place"));

        var mover = Level_Movers[t];
        var drive = DriveOnRoads(t, mover);
        mover.LoopType = RouteLoop.None;
        mover.Speed = DispatchSpeed(drive, mover);
        mover.Events[0].AddListener(_PathEraser!.ApproachEnder);
        if (StaticVariables.TutorialDone)
        {
            _PathEraser!.Starter = true;
            mover.Events[0].AddListener(_PathEraser.PathStarter);
        }
        else mover.Events[0].AddListener(() => ReferenceManager.instance?._Tutorial?.TutorialPathStarter());
        mover.Enabled = true;
        mover.MoveToPath = true;
        mover.StartMove();
        _PathEraser.Starter = true;
        if (drive is not null) _PathEraser.SetOff(t, drive, mover.Route!);
    }

    /// <summary>Seconds a player takes, once the squad is sent, to turn back to the call screen.</summary>
    public const double TurnBackSeconds = 3.0;

    // A squad drives at its own speed, but a call that goes on while it drives gets the time its caller needs told:
    // the map is a compressed city, and help that arrived before the first instruction could be read would make the
    // call after it a race against the map rather than a call.
    private float DispatchSpeed(SquadDrive? drive, RouteMover mover)
    {
        float speed = MapDefinition.DispatchSpeed;
        if (Call is not { View: { GoesOnAfterHelp: true, HelpSentAt: { } sentAt } view, Conversation: { } call }) return speed;
        var values = view.Variables.Names.ToDictionary(n => n, view.Variables.GetBool, StringComparer.Ordinal);
        double needed = CallGrade.AfterHelp(call, sentAt, values, view.CharactersPerSecond, view.LinePause).Seconds + TurnBackSeconds;
        float length = drive is not null
            ? drive.ApproachLength + SquadDrive.Length(drive.Driven)
            : SquadDrive.Length(mover.Route!.Waypoints.Select(p => new Vector2(p.X, p.Y)).ToList());
        return needed > 0 && length / speed < needed ? (float)(length / needed) : speed;
    }

    // A call held at an end that sends help goes on now that help is on its way: the player may turn back to it while
    // the squad drives, and what they say still counts.
    private void KeepTalking()
    {
        if (Call?.View is not { IsHeldForHelp: true } view) return;
        view.ReplyPicked += AfterHelpReply;
        view.AfterHelpEnded += AfterHelpEnded;
        view.GoOnAfterHelp();
        _ScreenMover?.ButtonInteractableTrue();
        _UI_Handler?.ObjectivePanel?.Show_Objective(Guidance.Objectives.StayOnTheLine);
    }

    private void AfterHelpReply(ConversationChoice picked)
    {
        if (Call?.View is not { CurrentNode: { } node } view || !_afterDecisions.Add(node.Id)) return;
        int best = Math.Max(0, node.Choices.Where(c => c.When.Holds(view.Variables)).Max(c => c.Score));
        _afterBest += best;
        _lastAfter = (best, picked.Score);
        Regrade();
    }

    private void AfterHelpEnded(ConversationNode end)
    {
        if (end.Harm && !_harmed && _lastAfter is var (best, score))
        {
            _afterBest -= best;
            _pointsLeftOut += score;
        }
        _harmed |= end.Harm;
        Regrade();
        HideStayOnTheLine();
    }

    /// <summary>Called when the dispatched squad reaches the incident: a call still going on closes with the caller
    /// saying so (then true), and its grade is final.</summary>
    public bool SquadArrived()
    {
        if (Call?.View is not { } view) return false;
        bool closing = view.GoesOnAfterHelp;
        if (closing) view.Close("caller", ArrivedLine);
        view.ReplyPicked -= AfterHelpReply;
        view.AfterHelpEnded -= AfterHelpEnded;
        Regrade();
        HideStayOnTheLine();
        return closing;
    }

    private void HideStayOnTheLine()
    {
        if (_UI_Handler?.ObjectivePanel is { LastObjectiveText: Guidance.Objectives.StayOnTheLine } banner) banner.SceneObject.SetActive(false);
    }

    // The squad drives by road onto its incident route where the whole drive is shortest, and on along it; its route
    // is then the part it drives. A drive under way is planned again from where the vehicle is, onto the same incident route.
    private SquadDrive? DriveOnRoads(int t, RouteMover mover)
    {
        if (t >= Level_Drives.Count || Roads is null || mover.Route is null) return null;
        var driven = Level_Drives[t];
        if (!ReferenceEquals(mover.Route, driven)) _incident = mover.Route;
        if (_incident is null) return null;
        var here = _incident.ToLocal(mover.Transform.Position);
        var drive = Roads.Plan(new Vector2(here.X, here.Y), _incident.Waypoints.Select(p => new Vector2(p.X, p.Y)).ToList());
        if (drive is null)
        {
            Log.Warning($"No road leads the {(Level_Type)t} squad onto its route; it drives straight to the route's start");
            driven.Waypoints = _incident.Waypoints.ToList();
            mover.Approach.Clear();
        }
        else
        {
            driven.Waypoints = drive.Driven.Select(p => new Vector3(p, 0f)).ToList();
            mover.Approach = drive.Approach.Skip(1).SkipLast(1).Select(p => new Vector3(p, 0f)).ToList();
        }
        driven.UnitSize = _incident.UnitSize;
        mover.SetPath(driven);
        // A drive planned again starts over: no handler of the last plan's waypoints may fire on this one's.
        foreach (var waypoint in mover.Events) waypoint.RemoveAllListeners();
        return drive;
    }

    /// <summary>Advances and stores the progress after a won level, and the won call's figures with it, in one save.
    /// Called by the result panel's continue, and by the next day's from the day-completed panel, where the day's
    /// close has saved it already.</summary>
    public void LevelComplete()
    {
        if (_closedDay is not null) return;
        Settings.SetInts(Advance(closingDay: false));
        Outcome = null;
        _dispatch = null;
    }

    /// <summary>Closes the day when its last call is won, before the walk out: the level's progress, the day's report
    /// into the best day, the cleared day marker and the next start at the door, all in one save. A close of the game
    /// anywhere in the walk out or on the day's report then loses nothing and counts nothing twice.</summary>
    public void CloseDay()
    {
        if (_closedDay is not null) return;
        var report = TodaysReport();
        var progress = Advance(closingDay: true);
        progress.AddRange([(StaticVariables.isDayComplete, 0), (StaticVariables.DayCompleted_Pref, 1), (StaticVariables.isSitting, 0)]);
        Settings.SetInts(progress);
        _closedDay = report;
    }

    // The level's progress after a win and the report that goes with it: the day closes with the level that ends it.
    private List<(string Key, int Value)> Advance(bool closingDay)
    {
        var progress = new List<(string Key, int Value)>();
        switch (Level[CurrentLevel].type)
        {
            case Level_Type.Medical:
                StaticVariables.AmbulanceID = (StaticVariables.AmbulanceID + 1) % StaticVariables.RouteVariants;
                progress.Add((StaticVariables.AmbulanceID_Pref, StaticVariables.AmbulanceID));
                break;
            case Level_Type.Fire:
                StaticVariables.FireFighterID = (StaticVariables.FireFighterID + 1) % StaticVariables.RouteVariants;
                progress.Add((StaticVariables.FireFighterID_Pref, StaticVariables.FireFighterID));
                break;
            case Level_Type.Crime:
                StaticVariables.PoliceID = (StaticVariables.PoliceID + 1) % StaticVariables.RouteVariants;
                progress.Add((StaticVariables.PoliceID_Pref, StaticVariables.PoliceID));
                break;
        }
        int day = StaticVariables.DayID;
        StaticVariables.LevelID = (StaticVariables.LevelID + 1) % StaticVariables.LevelCount;
        StaticVariables.LevelNumber += 1;
        if (StaticVariables.LevelID == DayClosingLevel(StaticVariables.DayID))
        {
            StaticVariables.DayID += 1;
            progress.Add((StaticVariables.isDayComplete, 1));
        }
        progress.Add((StaticVariables.LevelID_Pref, StaticVariables.LevelID));
        progress.Add((StaticVariables.LevelNumber_Pref, StaticVariables.LevelNumber));
        progress.Add((StaticVariables.Day_Pref, StaticVariables.DayID));
        // A closed day leaves the next one an empty report.
        var report = TodaysReport();
        if (closingDay) report = report.ClosedDay(day);
        progress.AddRange(report.Figures());
        return progress;
    }

    // Past the end of the table the days go on in its pattern of 2, 3 and 4 levels instead of failing on a missing
    // entry.
    private int DayClosingLevel(int day)
    {
        if (day < LevelID_DayComplete.Count) return LevelID_DayComplete[day];
        // Three days take 9 levels and the ids wrap after 12, so day and id meet again after 36 levels: 12 days.
        const int cycle = 12;
        if (LevelID_DayComplete.Count >= cycle) return LevelID_DayComplete[LevelID_DayComplete.Count - cycle + (day - LevelID_DayComplete.Count) % cycle];
        Log.Warning($"The day table has no entry for day {day}; the day does not close");
        return -1;
    }
}
