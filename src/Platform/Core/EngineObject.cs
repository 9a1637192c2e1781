using System.Runtime.CompilerServices;

namespace DispatchDesk.Platform.Core;

/// <summary>The base of scene objects and components. A destroyed engine object compares equal to null
/// (<c>obj == null</c> is true and <c>if (obj)</c> is false) although the C# reference itself stays set, and
/// members that go through the engine then throw <see cref="ObjectDisposedException"/>.</summary>
public abstract class EngineObject
{
    /// <summary>True once the destroy point has removed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the <see cref="Destroy"/> call on; such an object gets no further frame handlers.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    /// <summary>The object's name (a component answers with its object's).</summary>
    public abstract string Name { get; set; }

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDisposedException(Name, $"'{Name}' has been destroyed but is still being used");
    }

    /// <summary>Marks a scene object (with its components and children) or one component for destruction at this
    /// frame's destroy point, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        Engine.Current.Destroy(target, delay);
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is null ? IsDestroyed : obj is EngineObject other && this == other;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
