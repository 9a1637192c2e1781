namespace DispatchDesk.Platform.Routes;

/// <summary>What a mover does at its route's last waypoint: stop there, or drive on to the first and go round again.</summary>
public enum RouteLoop
{
    None,
    Loop,
}
