using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>What a pointer handler is told: which pointer and button, where it is in window pixels (origin
/// bottom-left), where it was pressed, how far it moved since the last event, and what it pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    public bool IsTouch { get; internal set; }

    public MouseButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Presses on the same target less than 0.3 s apart count up; otherwise 1.</summary>
    public int ClickCount { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The camera through which the press reached a world-space canvas; null on the screen overlay.</summary>
    public Graphics.Camera? PressCamera { get; internal set; }

    /// <summary>The wheel's turn this frame, for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The pointer's position in the units of the canvas <paramref name="rect"/> is on, or null when it does
    /// not reach that canvas's plane.</summary>
    public Vector2? PositionOn(RectTransform rect) => EventSystem.ScreenToCanvas(rect, Position);
}
