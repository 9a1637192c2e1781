/*
 * Schedule and ScheduleDestroy turn a request into an entry with an absolute due time on the
 * engine's frame clock. RunPass then gathers the due entries, runs them in time order and purges
 * the cancelled ones. Cancelling only sets a flag, which RunPass checks before each run, so a call
 * can cancel entries later in the same pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DispatchDesk.Platform.Core;

/// <summary>Calls of named methods after a delay or repeatedly, in scaled time, and timed destroys. Each entry runs
/// only in a delayed-call pass that began after it was scheduled. One per engine.</summary>
internal sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _sequence;
    private long _pass;

    public Scheduler(Engine engine) => _engine = engine;

    public int PendingCount => _entries.Count(e => !e.Cancelled);

    public void Schedule(Component owner, string methodName, float delay, float rate)
    {
        // A failed lookup is cached as null too, so a wrong name is searched for once per type but
        // logged on each call.
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => ComponentMessages.FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}' (on '{owner.Name}'); nothing scheduled");
            return;
        }
        if (owner.IsMarkedForDestroy) return;
        var call = (Action)method.CreateDelegate(typeof(Action), owner);
        Add(new Entry(owner, methodName, call, null, _engine.Clock.FrameTime + Math.Max(delay, 0f), rate));
    }

    public void ScheduleDestroy(EngineObject target, float delay) =>
        Add(new Entry(null, "Destroy", null, target, _engine.Clock.FrameTime + Math.Max(delay, 0f), 0f));

    private void Add(Entry entry)
    {
        entry.Sequence = _sequence++;
        // RunPass raises the counter before running anything, so an entry added by a call during
        // pass 5 is stamped 5 and first qualifies in pass 6, even with zero delay.
        entry.ScheduledInPass = _pass;
        _entries.Add(entry);
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    /// <summary>Drops every entry of a component marked for destruction.</summary>
    public void DropOwner(Component owner) => Cancel(owner, null);

    /// <summary>One delayed-call pass: every eligible entry runs once per due time that has passed.</summary>
    public void RunPass()
    {
        _pass++;
        double now = _engine.Clock.FrameTime;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.ScheduledInPass < _pass && e.Due <= now) _due.Add(e);
        // List.Sort is not stable, so equal due times fall back to scheduling order through
        // Sequence.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));

        foreach (var e in _due)
        {
            // Catches up after a long frame: with Due 1.0, Rate 0.5 and now 2.2, the call runs
            // three times and Due ends at 2.5.
            while (!e.Cancelled && e.Due <= now)
            {
                // Updated before the call runs, so a one-shot no longer counts as pending inside
                // its own method, and a throwing call is not left due.
                if (e.Rate == 0f) e.Cancelled = true;
                else e.Due += e.Rate;
                Run(e);
            }
        }
        _due.Clear();
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private void Run(Entry e)
    {
        if (e.DestroyTarget is not null)
        {
            if (!e.DestroyTarget.IsDestroyed) _engine.MarkForDestroy(e.DestroyTarget);
            return;
        }
        try
        {
            e.Call!();
        }
        catch (Exception ex)
        {
            // Logging here lets the remaining entries run, and a repeating call stays scheduled
            // after it throws.
            Log.Exception(ex, $"{e.Owner!.GetType().Name}.{e.Name} on '{e.Owner.Name}'");
        }
    }

    /// <summary>
    /// Holds either an owner with a call or a destroy target; Run relies on that. Timed destroys
    /// have no owner, so Cancel never matches them.
    /// </summary>
    private sealed class Entry(Component? owner, string name, Action? call, EngineObject? destroyTarget, double due, float rate)
    {
        public readonly Component? Owner = owner;
        public readonly string Name = name;
        public readonly Action? Call = call;
        public readonly EngineObject? DestroyTarget = destroyTarget;
        public readonly float Rate = rate;
        public double Due = due;
        public long Sequence;
        public long ScheduledInPass;
        public bool Cancelled;
    }
}
