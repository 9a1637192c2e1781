using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ads;

/// <summary>The state and events shared by the stand-in interstitial and rewarded ads. States change under the
/// ledger's lock; events go out on its lane.</summary>
internal abstract class StandInAd
{
    /// <summary>
    /// Destroyed is final: Load starts only from Idle, and the other transitions check for the
    /// state they leave.
    /// </summary>
    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Showing,
        Destroyed,
    }

    private readonly IAdBackend _backend;
    private State _state;
    /// <summary>
    /// Takes down the ad on screen without a close event; set only while Showing, and cleared on
    /// close or destroy.
    /// </summary>
    private Action? _dismiss;

    protected StandInAd(IAdBackend backend, string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        _backend = backend;
        UnitId = unitId;
    }

    /// <summary>The failure of a load that the network does not fill.</summary>
    public static readonly AdError NoFill = new("No fill: no ad is available for this unit");

    public string UnitId { get; }

    public bool IsLoaded
    {
        get
        {
            lock (Gate) return _state == State.Loaded;
        }
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    protected abstract AdFormat Format { get; }

    private object Gate => _backend.Ledger.Gate;

    protected EventLane Lane => _backend.Ledger.Lane;

    public void Load()
    {
        _backend.Ledger.Record(AdRequestKind.Load, Format, UnitId);
        lock (Gate)
        {
            if (_state != State.Idle)
            {
                Log.Debug($"{Format} ad '{UnitId}' not loaded again: it is {_state.ToString().ToLowerInvariant()}");
                return;
            }
            _state = State.Loading;
        }
        // The outcome is fixed now, before the delay, so a policy or rate that changes while
        // loading doesn't affect this load. A policy refusal skips LoadFailure entirely.
        var failure = _backend.FillPolicy?.MayFill(Format) == false ? NoFill : _backend.LoadFailure(UnitId);
        Lane.PostAfter(_backend.LoadDelay, () =>
        {
            lock (Gate)
            {
                if (_state != State.Loading) return; // destroyed meanwhile
                // Set before the event is raised, so a Loaded handler already sees IsLoaded as
                // true, and a FailedToLoad handler can call Load again.
                _state = failure is null ? State.Loaded : State.Idle;
            }
            if (failure is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(failure);
        });
    }

    public void Show()
    {
        _backend.Ledger.Record(AdRequestKind.Show, Format, UnitId);
        bool allowed = _backend.FillPolicy?.MayFill(Format) != false;
        AdError? refusal;
        lock (Gate)
        {
            // A refusal found here changes no state: if another ad is on screen, this one stays
            // Loaded and can be shown later.
            refusal = _state switch
            {
                State.Loaded => _backend.ShowRefusal(),
                State.Showing => new AdError("The ad is already showing"),
                State.Destroyed => new AdError("The ad has been destroyed"),
                _ => new AdError("The ad is not loaded"),
            };
            if (refusal is null && !allowed)
            {
                // Filled before the policy turned against it: spent unseen, as an expired ad would be.
                refusal = new AdError("Withdrawn: the ad is no longer allowed to show");
                _state = State.Idle;
            }
            else if (refusal is null && Format == AdFormat.Rewarded && _backend.ShowFailure(UnitId) is { } failure)
            {
                // Unlike a refusal from ShowRefusal, this spends the ad.
                refusal = failure;
                _state = State.Idle;
            }
            else if (refusal is null) _state = State.Showing;
        }
        if (refusal is not null)
        {
            // A withdrawal is the policy working, not a fault.
            string line = $"{Format} ad '{UnitId}' not shown: {refusal.Message}";
            if (allowed) Log.Warning(line);
            else Log.Debug(line);
            Refused(refusal);
            return;
        }

        _backend.FillPolicy?.Shown(Format);
        // Posted before Present because a backend may close the ad inside that call, as the silent
        // network does; Opening still precedes Closed on the lane.
        Lane.Post(() => Opening?.Invoke());
        var dismiss = _backend.Present(new AdPresentation(Format, UnitId, WatchedToEnd, OnClosed));
        lock (Gate)
        {
            // If Present already closed the ad, the state is Idle and the action is not kept.
            if (_state == State.Showing) _dismiss = dismiss;
        }
    }

    public void Destroy()
    {
        _backend.Ledger.Record(AdRequestKind.Destroy, Format, UnitId);
        Action? dismiss;
        lock (Gate)
        {
            _state = State.Destroyed;
            dismiss = _dismiss;
            _dismiss = null;
        }
        // The state is already Destroyed, so a close reported from here on is ignored by OnClosed.
        dismiss?.Invoke();
    }

    /// <summary>A show that could not happen; the rewarded ad reports it.</summary>
    protected virtual void Refused(AdError refusal)
    {
    }

    /// <summary>The rewarded ad stayed on screen to the end.</summary>
    protected virtual void OnWatchedToEnd()
    {
    }

    private void WatchedToEnd()
    {
        lock (Gate)
        {
            // The state stays Showing, leaving the later close to be reported after the reward.
            if (_state != State.Showing) return;
        }
        OnWatchedToEnd();
    }

    private void OnClosed()
    {
        lock (Gate)
        {
            // Lets one close through per show; a repeat finds Idle and raises nothing.
            if (_state != State.Showing) return;
            _state = State.Idle;
            _dismiss = null;
        }
        Lane.Post(() => Closed?.Invoke());
    }

    protected AdReward Reward => _backend.Reward;
}
