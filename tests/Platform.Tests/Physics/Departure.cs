namespace DispatchDesk.Platform.Tests.Physics;

/// <summary>Ways a collider inside a trigger leaves the physics world; a theory parameter.</summary>
public enum Departure
{
    DisableCollider,
    DeactivateColliderObject,
    DeactivateBodyObject,
    DisableTrigger,
    ToggleColliderBetweenSteps,
    DestroyCollider,
    DestroyBodyObject,
}
