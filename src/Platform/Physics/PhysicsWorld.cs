using System.Numerics;
using System.Runtime.CompilerServices;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Physics;

/// <summary>The colliders of one engine: it finds overlapping pairs each fixed step and sends their trigger events,
/// answers raycasts and moves bodies with <see cref="Body.MoveAndSlide"/>. Made the first time a collider of an engine
/// wakes (or the first time <see cref="Current"/> is asked), when it adds its step to that engine's fixed loop; it
/// lives as long as that engine, and a new engine gets a new world.</summary>
public sealed class PhysicsWorld
{
    private static readonly Vector3[] SlideAxes = { Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY };
    private static readonly ConditionalWeakTable<Engine, PhysicsWorld> Worlds = new();

    // The live colliders that have woken, in registration order, kept as they go live and leave, so that no step or
    // query walks the inactive and disabled ones.
    private readonly List<Collider> _colliders = new();
    private readonly List<Entry> _live = new();
    private readonly List<Pair> _overlapping = new();
    private readonly HashSet<(long, long)> _overlapKeys = new();
    private readonly Dictionary<(long, long), Pair> _contacts = new();
    private readonly List<Pair> _exits = new();
    private readonly List<Pair> _enters = new();
    private long _nextSerial;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        engine.FixedStepSystems.Add(Step);
    }

    /// <summary>The world of the running engine.</summary>
    public static PhysicsWorld Current => For(Engine.Current);

    internal Engine Engine { get; }

    internal static PhysicsWorld For(Engine engine) => Worlds.GetValue(engine, static e => new PhysicsWorld(e));

    internal void Add(Collider collider)
    {
        collider.Serial = _nextSerial++;
        Track(collider);
    }

    /// <summary>Puts a woken collider into the list of live ones, or takes it out, as it now is.</summary>
    internal void Track(Collider collider)
    {
        bool live = collider.IsLive;
        if (live == collider.InWorld) return;
        collider.InWorld = live;
        int at = _colliders.BinarySearch(collider, SerialOrder.Instance);
        if (live) _colliders.Insert(~at, collider);
        else _colliders.RemoveAt(at);
    }

    internal void Forget(Collider collider)
    {
        List<(long, long)>? gone = null;
        foreach (var (key, pair) in _contacts)
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider)) (gone ??= new()).Add(key);
        if (gone is null) return;
        foreach (var key in gone) _contacts.Remove(key);
    }

    /// <summary>The nearest live collider the ray enters within <paramref name="maxDistance"/>; triggers only when
    /// <paramref name="includeTriggers"/> is set. A collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var unit = MathX.Normalize(direction);
        if (unit == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !includeTriggers) continue;
            if (!c.WorldBox().Raycast(origin, unit, out float distance, out var normal)) continue;
            if (distance > best || (found && distance == best)) continue;
            found = true;
            best = distance;
            hit = new RaycastHit(c, origin + unit * distance, normal, distance);
        }
        return found;
    }

    internal Vector3 MoveAndSlide(Body body, Vector3 displacement)
    {
        var movers = new List<OrientedBox>();
        var walls = new List<OrientedBox>();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) continue;
            var owner = c.AttachedBody;
            if (owner is null) walls.Add(c.WorldBox());
            else if (ReferenceEquals(owner, body)) movers.Add(c.WorldBox());
        }

        var moved = Vector3.Zero;
        foreach (var axis in SlideAxes)
        {
            float amount = Vector3.Dot(displacement, axis);
            if (amount == 0f || !float.IsFinite(amount)) continue;
            var direction = amount > 0f ? axis : -axis;
            float allowed = MathF.Abs(amount);
            foreach (var mover in movers)
            {
                var at = mover.Moved(moved);
                foreach (var wall in walls) allowed = OrientedBox.Sweep(at, direction, allowed, wall);
            }
            moved += direction * allowed;
        }
        body.Transform.Position += moved;
        return moved;
    }

    /// <summary>One physics step: runs inside the fixed loop, after FixedUpdate.</summary>
    internal void Step()
    {
        CollectLive();
        FindOverlaps();

        List<(long, long)>? ended = null;
        foreach (var (key, pair) in _contacts)
        {
            if (_overlapKeys.Contains(key)) continue;
            (ended ??= new()).Add(key);
            _exits.Add(pair);
        }
        if (ended is not null)
            foreach (var key in ended) _contacts.Remove(key);
        foreach (var pair in _overlapping)
            if (_contacts.TryAdd(pair.Key, pair)) _enters.Add(pair);
        _exits.Sort(static (x, y) => x.Key.CompareTo(y.Key));

        foreach (var pair in _exits) Dispatch(pair, TriggerMessages.Exit, needsContact: false);
        foreach (var pair in _enters) Dispatch(pair, TriggerMessages.Enter, needsContact: true);
        // Keep no references to colliders between steps.
        _exits.Clear();
        _enters.Clear();
        _live.Clear();
    }

    private void CollectLive()
    {
        _live.Clear();
        foreach (var c in _colliders)
        {
            c.StepBody = c.AttachedBody;
            var box = c.WorldBox();
            _live.Add(new Entry(c, box, box.Center - box.BoundsHalf, box.Center + box.BoundsHalf));
        }
    }

    private void FindOverlaps()
    {
        _overlapping.Clear();
        _overlapKeys.Clear();
        _live.Sort(static (x, y) => x.Min.X.CompareTo(y.Min.X));
        for (int i = 0; i < _live.Count; i++)
        {
            var a = _live[i];
            for (int j = i + 1; j < _live.Count && _live[j].Min.X < a.Max.X; j++)
            {
                var b = _live[j];
                if (!Qualifies(a.Collider, b.Collider)) continue;
                if (b.Min.Y >= a.Max.Y || a.Min.Y >= b.Max.Y || b.Min.Z >= a.Max.Z || a.Min.Z >= b.Max.Z) continue;
                if (!OrientedBox.Overlap(a.Box, b.Box)) continue;
                var pair = a.Collider.Serial < b.Collider.Serial ? new Pair(a.Collider, b.Collider) : new Pair(b.Collider, a.Collider);
                _overlapping.Add(pair);
                _overlapKeys.Add(pair.Key);
            }
        }
        _overlapping.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private static bool Qualifies(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.StepBody is null && b.StepBody is null) return false;
        // Colliders of one body move together and never trigger each other.
        return !ReferenceEquals(a.StepBody, b.StepBody);
    }

    private void Dispatch(Pair pair, string message, bool needsContact)
    {
        Side(pair.A, pair.B, pair.Key, message, needsContact);
        Side(pair.B, pair.A, pair.Key, message, needsContact);
    }

    private void Side(Collider self, Collider other, (long, long) key, string message, bool needsContact)
    {
        var own = self.Owner;
        Send(own, self, other, key, message, needsContact);
        var body = self.StepBody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.Owner, own))
            Send(body.Owner, self, other, key, message, needsContact);
    }

    private void Send(SceneObject receiver, Collider self, Collider other, (long, long) key, string message, bool needsContact)
    {
        // A collider out of the world (now or since the overlap was found) gets no event, and neither does its partner.
        if (!self.IsLive || !other.IsLive || (needsContact && !_contacts.ContainsKey(key))) return;
        foreach (var component in receiver.ComponentList.ToArray())
        {
            if (!receiver.ActiveInHierarchy) return;
            if (component.IsMarkedForDestroy || component.IsDestroyed) continue;
            TriggerMessages.Send(component, message, other);
        }
    }

    private sealed class SerialOrder : IComparer<Collider>
    {
        public static readonly SerialOrder Instance = new();

        public int Compare(Collider? x, Collider? y) => x!.Serial.CompareTo(y!.Serial);
    }

    private readonly record struct Entry(Collider Collider, OrientedBox Box, Vector3 Min, Vector3 Max);

    private readonly record struct Pair(Collider A, Collider B)
    {
        public (long, long) Key => (A.Serial, B.Serial);
    }
}
