using System.Numerics;

namespace DispatchDesk.Platform.Input;

/// <summary>One finger on the screen this frame, at a position in window pixels (origin bottom-left, +Y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position);
