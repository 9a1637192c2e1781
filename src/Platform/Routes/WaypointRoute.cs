using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Routes;

/// <summary>An ordered list of waypoints in route units, which <see cref="UnitSize"/> turns into the space of the route
/// object's parent (on the map: map units into the map's canvas units), so a mover and its route under the same parent
/// agree and a mover's speed is in route units. Lives with its scene object.</summary>
public sealed class WaypointRoute : Component
{
    public List<Vector3> Waypoints = new();

    /// <summary>How long one route unit is in the parent's space.</summary>
    public float UnitSize = 1f;

    public int WaypointCount => Waypoints.Count;

    /// <summary>Waypoint i in world space.</summary>
    public Vector3 GetWaypointPosition(int index) => ToWorld(Waypoints[index]);

    /// <summary>The route's length in its own units, first waypoint to last.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < Waypoints.Count; i++) length += Vector3.Distance(Waypoints[i - 1], Waypoints[i]);
            return length;
        }
    }

    /// <summary>A point in route units, in world space.</summary>
    public Vector3 ToWorld(Vector3 local) =>
        Transform.Parent is { } parent ? parent.TransformPoint(local * UnitSize) : local * UnitSize;

    /// <summary>A world point in route units.</summary>
    public Vector3 ToLocal(Vector3 world) =>
        (Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world) / UnitSize;
}
