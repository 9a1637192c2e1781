/*
 * Pointer events move the two images and turn the stick's distance from a moving centre,
 * _intermediateStickPosition, into _dragAxes. Update reads the keys and the pad each frame, and
 * SetAxes adds them to _dragAxes, so finger and keys share one pair of virtual axes. The axes are
 * registered while the component is enabled and put back to zero when it is disabled. Both kinds
 * of input also go through TutorialHook, which moves the tutorial on once.
 */
using System.Numerics;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The on-screen joystick: a press puts it under the finger, a drag moves the stick within its range (the base
/// follows beyond it) and sets the "Horizontal" and "Vertical" axes the walker reads; the first drag of the tutorial
/// advances it. The walking keys (WASD, the arrows) and a pad's left stick work it too, exactly where a finger could: while it is shown and
/// nothing covers it; a key held counts as a drag. The base and the stick are siblings under one parent. Lives on its
/// overlay object.</summary>
public sealed class SimpleJoystick : Component, IPointerDown, IDrag, IPointerUp
{
    public Tutorial? _Tutorial;   // authored
    public bool TutorialPart;
    public Camera? CurrentEventCamera;
    public float MovementRange = 50f;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool HideOnRelease;
    public bool MoveBase = true;
    public bool SnapsToFinger = true;
    public ControlMovementDirection JoystickMoveAxis = ControlMovementDirection.Both;
    public Image? JoystickBase, Stick;   // authored

    /// <summary>
    /// The initial positions are where a release puts things back; the intermediate one is the
    /// centre offsets are measured from, and it moves with the base.
    /// </summary>
    private Vector2 _initialStickPosition, _intermediateStickPosition, _initialBasePosition;
    private float _oneOverMovementRange;
    public VirtualAxis? HorizintalAxis, VerticalAxis;
    /// <summary>
    /// The finger's share of the axes, kept between drag events so that Update can add the keys to
    /// it without losing it.
    /// </summary>
    private Vector2 _dragAxes;

    private RectTransform StickRect => Stick!.RectTransform;

    private RectTransform BaseRect => JoystickBase!.RectTransform;

    private void Awake()
    {
        if (Stick is null || JoystickBase is null) return;
        _initialStickPosition = _intermediateStickPosition = StickRect.AnchoredPosition;
        _initialBasePosition = BaseRect.AnchoredPosition;
        StickRect.AnchoredPosition = _initialStickPosition;
        BaseRect.AnchoredPosition = _initialBasePosition;
        // Worked out once: a later change to MovementRange would move the limit in OnDrag but not
        // this scale.
        _oneOverMovementRange = 1f / MovementRange;
        if (HideOnRelease) Hide(true);
    }

    private void OnEnable()
    {
        // The axis objects are made once and kept, then registered again on each enable.
        HorizintalAxis ??= new VirtualAxis(HorizontalAxisName);
        VerticalAxis ??= new VirtualAxis(VerticalAxisName);
        InputAxes.Current.Register(HorizintalAxis);
        InputAxes.Current.Register(VerticalAxis);
    }

    private void OnDisable()
    {
        // Zeroed before unregistering, because the same axis objects are used again on the next
        // enable and would otherwise keep the last push.
        _dragAxes = Vector2.Zero;
        SetAxes(Vector2.Zero);
        InputAxes.Current.Unregister(HorizontalAxisName);
        InputAxes.Current.Unregister(VerticalAxisName);
    }

    public void Hide(bool isHidden)
    {
        JoystickBase?.SceneObject.SetActive(!isHidden);
        Stick?.SceneObject.SetActive(!isHidden);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Stick is null || JoystickBase is null) return;
        if (SnapsToFinger)
        {
            CurrentEventCamera = eventData.PressCamera ?? CurrentEventCamera;
            if (eventData.PositionOn(BaseRect) is { } finger)
            {
                BaseRect.CanvasPivot = finger;
                StickRect.CanvasPivot = finger;
            }
            // The centre is taken after the move, so a press alone gives no offset and no walking.
            _intermediateStickPosition = StickRect.AnchoredPosition;
        }
        else OnDrag(eventData);
        if (HideOnRelease) Hide(false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Stick is null || JoystickBase is null) return;
        CurrentEventCamera = eventData.PressCamera ?? CurrentEventCamera;
        if (eventData.PositionOn(StickRect) is { } finger) StickRect.CanvasPivot = finger;
        var stick = StickRect.AnchoredPosition;
        // A locked direction is held at the centre's coordinate, so it adds nothing to the length
        // or the axis.
        if (!JoystickMoveAxis.HasFlag(ControlMovementDirection.Horizontal)) stick.X = _intermediateStickPosition.X;
        if (!JoystickMoveAxis.HasFlag(ControlMovementDirection.Vertical)) stick.Y = _intermediateStickPosition.Y;
        var d = stick - _intermediateStickPosition;
        float length = d.Length();
        // With a range of 50, a drag 25 to the right gives 0.5. A drag of 80 has an excess of 30:
        // the base and the centre both move 30, leaving an offset of 50 and an axis of 1. If the
        // base may not move, the stick is pulled back to 50 instead.
        if (length > MovementRange)
        {
            var direction = d / length;
            if (MoveBase && SnapsToFinger)
            {
                var excess = direction * (length - MovementRange);
                BaseRect.AnchoredPosition += excess;
                _intermediateStickPosition += excess;
            }
            else stick = _intermediateStickPosition + direction * MovementRange;
        }
        StickRect.AnchoredPosition = stick;
        var offset = stick - _intermediateStickPosition;
        _dragAxes = new Vector2(Math.Clamp(offset.X * _oneOverMovementRange, -1f, 1f), Math.Clamp(offset.Y * _oneOverMovementRange, -1f, 1f));
        // Sends the drag alone; a held key is added again by the next Update.
        SetAxes(Vector2.Zero);
        TutorialHook();
    }

    private void Update()
    {
        var keys = Input.MovementKeys + Input.LeftStick;
        // Two keys at once give (1, 1), which is cut to about (0.71, 0.71) so that a diagonal is
        // no faster; a slight tilt of the pad's stick keeps its size.
        if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
        // Only where a press would reach the stick: not under a panel, not before the tutorial shows it.
        if (keys != Vector2.Zero && !(EventSystem.Current?.Reaches((RectTransform)Transform) ?? false)) keys = Vector2.Zero;
        // Runs with zero too, so that letting go of a key returns the axes to the drag's share.
        SetAxes(keys);
        if (keys != Vector2.Zero) TutorialHook();
    }

    private void SetAxes(Vector2 keys)
    {
        HorizintalAxis?.Update(Math.Clamp(_dragAxes.X + keys.X, -1f, 1f));
        VerticalAxis?.Update(Math.Clamp(_dragAxes.Y + keys.Y, -1f, 1f));
    }

    private void TutorialHook()
    {
        if (StaticVariables.TutorialDone || _Tutorial is null) return;
        // Called per drag event and per frame with a key held, so this counts calls, not time.
        // With a fixed step of 0.02 one call adds about 0.087, already past the 0.05 limit.
        _Tutorial.JoystickDrag += Clock.FixedDeltaTime / 0.23f;
        // The sum may pass the limit during an earlier step, so the step is tested as well;
        // TutorialPart keeps the advance to one.
        if (TutorialPart || _Tutorial.JoystickDrag < 0.05f || _Tutorial.TutorialIndex != Tutorial.Step.Joystick) return;
        _Tutorial.TutorialContinue();
        TutorialPart = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Stick is null || JoystickBase is null) return;
        BaseRect.AnchoredPosition = _initialBasePosition;
        StickRect.AnchoredPosition = _initialStickPosition;
        // The centre goes back with the images, or the next offset would be measured from where
        // the base had been dragged.
        _intermediateStickPosition = _initialStickPosition;
        _dragAxes = Vector2.Zero;
        SetAxes(Vector2.Zero);
        if (HideOnRelease) Hide(true);
    }
}
