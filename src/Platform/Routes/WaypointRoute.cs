using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Routes;

/// <summary>An ordered list of waypoints, given in the space of the route object's parent (on the map, the map's
/// own units), so a mover and its route under the same parent agree. Lives with its scene object.</summary>
public sealed class WaypointRoute : Component
{
    public List<Vector3> Waypoints = new();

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

    internal Vector3 ToWorld(Vector3 local) => Transform.Parent is { } parent ? parent.TransformPoint(local) : local;

    internal Vector3 ToLocal(Vector3 world) => Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
}
