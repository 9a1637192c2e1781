/*
 * Scrolls Content by writing its AnchoredPosition, which drags, wheel turns and the per-frame
 * update all do through SetContent. OnBeginDrag records where the pointer and the content started,
 * OnDrag places the content relative to those, and OnEndDrag only clears the dragging flag.
 * LateUpdate estimates a velocity while the drag lasts and, after release, uses it to coast or to
 * return from an edge. Overshoot tells each of these movers how far the content lies beyond its
 * limits.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>Moves a content rectangle inside a viewport by dragging and the wheel, with inertia after release and
/// elastic edges, all on unscaled time so it scrolls while the game is paused. Lives with its UI object.</summary>
public sealed class ScrollView : Component, IBeginDrag, IDrag, IEndDrag, IScroll
{
    public RectTransform? Content;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of coasting: at 0.135, 1000 units per second
    /// falls to 135.
    /// </summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 1f;

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Fixed for the whole drag: OnDrag works from these starting points, not from the content's
    /// current place, so the edge damping does not build up from event to event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;

    /// <summary>
    /// In units of AnchoredPosition per second. With Inertia off, LateUpdate clears it on an axis
    /// that is not past its edge.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || Content is null) return;
        // With no point on the canvas plane the drag does not start, and OnDrag ignores its moves
        // because _dragging is still unset.
        if (eventData.PositionOn(View) is not { } point) return;
        _velocity = Vector2.Zero;
        _dragging = true;
        _pointerStart = point;
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || eventData.PositionOn(View) is not { } point) return;
        var position = _contentStart + (point - _pointerStart);
        var offset = Overshoot(position - Content.AnchoredPosition);
        // Puts the content exactly at the edge; the lines below then let it out again by a damped
        // part of the excess.
        position += offset;
        var viewSize = View.CanvasRect.Size;
        if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
        if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        SetContent(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        // A wheel turned toward the player (negative) brings later content into view: the content moves up.
        var delta = new Vector2(0f, -eventData.ScrollDelta * ScrollSensitivity * 20f);
        if (!Vertical) delta = new Vector2(delta.Y, 0f);
        var position = Content.AnchoredPosition + delta;
        // The full correction is applied, so the wheel stops at the edge without the stretch a
        // drag allows.
        position += Overshoot(position - Content.AnchoredPosition);
        SetContent(position);
    }

    private void LateUpdate()
    {
        if (Content is null) return;
        float dt = Clock.UnscaledDeltaTime;
        // The velocity estimate below divides by dt.
        if (dt <= 0f) return;
        var offset = Overshoot(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                // Returning to the edge comes before coasting and happens even with Inertia off; p
                // + o is the place where the content meets the edge.
                if (o != 0f)
                {
                    p = MathX.SmoothApproach(p, p + o, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown over a second the same at any
                    // frame rate.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            SetContent(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            // Blends over several frames so one jerky frame does not set the release speed: at
            // 1/60 s a sixth of the new reading counts, from 0.1 s on all of it.
            _velocity = Vector2.Lerp(_velocity, fresh, MathX.Clamp01(dt * 10f));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// An axis that is switched off keeps its current coordinate, whatever the caller worked out
    /// for it.
    /// </summary>
    private void SetContent(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the viewport.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        var view = View.CanvasRect;
        var content = Content!.CanvasRect;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            bool enabled = axis == 0 ? Horizontal : Vertical;
            if (!enabled) continue;
            float viewMin = axis == 0 ? view.Min.X : view.Min.Y;
            float viewMax = axis == 0 ? view.Max.X : view.Max.Y;
            float min = (axis == 0 ? content.Min.X : content.Min.Y) + (axis == 0 ? delta.X : delta.Y);
            float max = (axis == 0 ? content.Max.X : content.Max.Y) + (axis == 0 ? delta.X : delta.Y);
            float pivot = axis == 0 ? Content.Pivot.X : Content.Pivot.Y;
            float shortfall = (viewMax - viewMin) - (max - min);
            if (shortfall > 0f)
            {
                // Smaller content than the view behaves as if grown to the view's size around its pivot.
                min -= shortfall * pivot;
                max += shortfall * (1f - pivot);
            }
            float o = 0f;
            // The range is now at least as long as the view, so it can leave a gap at one end
            // only.
            if (min > viewMin) o = viewMin - min;
            else if (max < viewMax) o = viewMax - max;
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    /// <summary>
    /// Damped distance past the edge, with the sign of the excess and always short of viewSize: 100
    /// units over in a 400-unit view gives about 48.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
}
