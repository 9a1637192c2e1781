namespace DispatchDesk.Platform.Tests.Physics;

/// <summary>Which body, if any, a test box gets; a theory parameter.</summary>
public enum BodyKind
{
    None,
    Kinematic,
    Dynamic,
}
