namespace DispatchDesk.Platform.Routes;

/// <summary>How a mover turns as it drives: not at all, about its Z axis so its +Y points along the way (a vehicle on a
/// flat map), or with its +Z along the way (in 3D).</summary>
public enum RouteOrientation
{
    None,
    FlatAlongPath,
    AlongPath,
}
