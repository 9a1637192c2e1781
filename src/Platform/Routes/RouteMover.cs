using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Routes;

/// <summary>Drives its object along a <see cref="WaypointRoute"/> at <see cref="Speed"/> route units per second of
/// scaled time, firing <see cref="Events"/>[i] on reaching waypoint i. With <see cref="MoveToPath"/> a start first
/// drives from wherever the object is onto the first waypoint, through the points of <see cref="Approach"/> on the way
/// (straight there when it has none); otherwise it begins there. Runs while enabled; lives with its scene object.</summary>
public sealed class RouteMover : Component
{
    public float Speed = 1f;
    public RouteLoop LoopType = RouteLoop.None;
    public RouteOrientation Orientation = RouteOrientation.None;
    /// <summary>Starts driving whenever the mover is enabled.</summary>
    public bool StartOnEnable = true;
    public bool MoveToPath;
    /// <summary>The points, in route units, that a start with <see cref="MoveToPath"/> drives through before the
    /// first waypoint; taken as they are when the drive starts. They fire no events.</summary>
    public List<Vector3> Approach = new();
    public List<RouteEvent> Events = new();

    private WaypointRoute? _route;
    private int _target = -1;
    private bool _moving;
    private Vector3[] _approach = [];
    private int _approachStep;
    private bool _approaching;
    // The drive keeps its own place in route units: converting through a scaled map each frame would drift.
    private Vector3 _local;

    public WaypointRoute? Route => _route;

    public bool IsMoving => _moving;

    /// <summary>The waypoint being driven to, or −1 when stopped.</summary>
    public int TargetWaypoint => _moving ? _target : -1;

    /// <summary>Still on the way onto the route, short of its first waypoint.</summary>
    public bool IsApproaching => _moving && _approaching;

    /// <summary>Gives the mover a route; the event list grows or shrinks to one event per waypoint, keeping the
    /// events of the waypoints it already had. A running drive stops.</summary>
    public void SetPath(WaypointRoute route)
    {
        _route = route;
        while (Events.Count < route.WaypointCount) Events.Add(new RouteEvent());
        if (Events.Count > route.WaypointCount) Events.RemoveRange(route.WaypointCount, Events.Count - route.WaypointCount);
        _moving = false;
    }

    public void StartMove()
    {
        if (_route is null || _route.WaypointCount == 0)
        {
            Log.Warning($"Route mover on '{Name}' has no route to drive");
            return;
        }
        _moving = true;
        _local = _route.ToLocal(Transform.Position);
        _approachStep = 0;
        _approaching = MoveToPath;
        if (MoveToPath)
        {
            _approach = Approach.ToArray();
            _target = 0;
            return;
        }
        _approach = [];
        SetLocal(_route.Waypoints[0]);
        _target = 0;
        Arrive();
    }

    public void Stop() => _moving = false;

    private void OnEnable()
    {
        if (StartOnEnable && _route is not null) StartMove();
    }

    private void Update()
    {
        if (!_moving || _route is null) return;
        float travel = Speed * Clock.DeltaTime;
        // A long frame can pass several waypoints; each fires in order.
        for (int guard = 0; guard < 10_000 && _moving && travel > 0f; guard++)
        {
            var here = _local;
            bool approaching = _approachStep < _approach.Length;
            var goal = approaching ? _approach[_approachStep] : _route.Waypoints[_target];
            float gap = Vector3.Distance(here, goal);
            // Float steps would otherwise leave a sliver of road for one more frame.
            if (gap > travel + 1e-6f)
            {
                var next = here + (goal - here) / gap * travel;
                Face(goal - here);
                SetLocal(next);
                return;
            }
            travel -= gap;
            Face(goal - here);
            SetLocal(goal);
            if (approaching) _approachStep++;
            else Arrive();
        }
    }

    private void Arrive()
    {
        _approaching = false;
        int reached = _target;
        bool last = reached == _route!.WaypointCount - 1;
        if (last)
        {
            if (LoopType == RouteLoop.Loop) _target = 0;
            else _moving = false;
        }
        else _target = reached + 1;
        if (reached < Events.Count)
        {
            foreach (var handler in Events[reached].Snapshot())
            {
                try
                {
                    handler();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"the waypoint {reached} event of '{Name}'");
                }
            }
        }
    }

    private void SetLocal(Vector3 local)
    {
        _local = local;
        // A mover beside its route (the usual case) moves in their parent's space without a round trip through the world.
        if (ReferenceEquals(Transform.Parent, _route!.Transform.Parent)) Transform.LocalPosition = local * _route.UnitSize;
        else Transform.Position = _route.ToWorld(local);
    }

    private void Face(Vector3 localDirection)
    {
        if (localDirection.LengthSquared() < 1e-12f || Orientation == RouteOrientation.None) return;
        var world = _route!.ToWorld(localDirection) - _route.ToWorld(Vector3.Zero);
        if (Orientation == RouteOrientation.FlatAlongPath)
        {
            float angle = MathF.Atan2(-world.X, world.Y) * MathX.Rad2Deg;
            var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
            Transform.Rotation = parentRotation * MathX.Euler(0f, 0f, angle);
        }
        else Transform.Rotation = MathX.LookAlong(world);
    }
}
