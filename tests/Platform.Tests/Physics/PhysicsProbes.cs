using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;

namespace DispatchDesk.Platform.Tests.Physics;

/// <summary>Writes every trigger event it gets to the journal, as "name.Enter(other)" or "name.Exit(other)".</summary>
internal sealed class TriggerLog : Component
{
    private void OnTriggerEnter(Collider other) => Journal.Write($"{Name}.Enter({other.Name})");

    private void OnTriggerExit(Collider other) => Journal.Write($"{Name}.Exit({other.Name})");
}

internal sealed class ThrowingTriggerHandler : Component
{
    private void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler failed");
}

/// <summary>Remembers the clock as its enter handler saw it.</summary>
internal sealed class ClockProbe : Component
{
    public float? DeltaTimeSeen;

    private void OnTriggerEnter(Collider other) => DeltaTimeSeen = Clock.DeltaTime;
}

/// <summary>Builds physics test objects at run time in the current engine.</summary>
internal static class PhysicsScene
{
    /// <summary>An object with a unit-box collider (resized when asked), an optional body and a <see cref="TriggerLog"/>.</summary>
    public static Collider Box(string name, Vector3 position, bool trigger = false, BodyKind body = BodyKind.None,
        Vector3? size = null, float yaw = 0f, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        if (body != BodyKind.None) obj.AddComponent<Body>().IsKinematic = body == BodyKind.Kinematic;
        var collider = obj.AddComponent<Collider>();
        collider.IsTrigger = trigger;
        collider.Size = size ?? Vector3.One;
        obj.AddComponent<TriggerLog>();
        return collider;
    }

    /// <summary>A kinematic body root named "Player" with a logging solid unit box "Feet" as its child.</summary>
    public static Collider Player(Vector3 position)
    {
        var player = new SceneObject("Player");
        player.AddComponent<Body>().IsKinematic = true;
        player.AddComponent<TriggerLog>();
        player.Transform.Position = position;
        return Box("Feet", position + new Vector3(0f, 0.25f, 0f), parent: player.Transform);
    }

    /// <summary>The journal so far, sorted (the order between receivers is not promised), and cleared.</summary>
    public static string[] Take()
    {
        var lines = Journal.Lines.Order(StringComparer.Ordinal).ToArray();
        Journal.Clear();
        return lines;
    }
}
