using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The touch-look field: dragging a finger (or the mouse) on it gives the walker its look input, as do the
/// turning keys and a pad's right stick; the first sideways look of the tutorial advances it. Lives on its overlay object.</summary>
public sealed class FixedTouchField : Component, IPointerDown, IPointerUp
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;
    public float Factor = 1.5f;
    public Tutorial? _Tutorial;      // authored
    public bool TutorialPart;
    public ScreenMover? _ScreenMover;

    /// <summary>Look input per second of a turning key held (Q, E) or a stick pushed all the way: with the walker's
    /// sensitivity of 5 degrees a unit, a quarter turn a second.</summary>
    public float TurnRate = 18f;

    private void Start() => _ScreenMover = ReferenceManager.instance?._ScreenMover;

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;

    private void OnDisable()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    private void Update()
    {
        if (!Pressed)
        {
            TouchDist = TurnInput();
            if (TouchDist != Vector2.Zero && !StaticVariables.TutorialDone) TutorialHook();
            return;
        }
        // Scaled by the fixed step, not the frame time, so the look speed per pixel does not follow the frame rate.
        float scale = Clock.FixedDeltaTime * Factor;
        var touches = Input.Touches;
        if (PointerId >= 0 && PointerId < touches.Count)
        {
            var p = touches[PointerId].Position;
            TouchDist = (p - PointerOld) * scale;
            PointerOld = p;
            if (!StaticVariables.TutorialDone) TutorialHook();
        }
        else
        {
            if (!StaticVariables.TutorialDone) TutorialHook();
            var mouse = Input.MousePosition;
            TouchDist = (mouse - PointerOld) * scale;
            PointerOld = mouse;
        }
    }

    // The turning keys and a pad's right stick look as a drag would, only where a finger could: not under a card,
    // not before the field is shown. Scaled by the frame time, so a pause (time standing still) turns nothing.
    private Vector2 TurnInput()
    {
        var turn = new Vector2(Input.TurnKeys, 0f) + Input.RightStick;
        if (turn == Vector2.Zero || !(EventSystem.Current?.Reaches((RectTransform)Transform) ?? false)) return Vector2.Zero;
        return turn * TurnRate * Clock.DeltaTime;
    }

    private void TutorialHook()
    {
        if (_Tutorial is null) return;
        if (TouchDist.X < 0f) _Tutorial.TouchFieldDrag += Clock.FixedDeltaTime / 0.33f;
        else if (TouchDist.X > 0f) _Tutorial.TouchFieldDrag += Clock.FixedDeltaTime / 0.53f;
        if (TutorialPart || _Tutorial.TouchFieldDrag < 0.001f || _Tutorial.TutorialIndex != Tutorial.Step.Look) return;
        var walker = _ScreenMover?.RootPlayer?.GetComponent<FirstPersonWalker>();
        if (walker is not null) walker.Enabled = false;
        var target = _ScreenMover?.DummyTransform;
        if (target is not null) _ScreenMover!.RootPlayer?.GetComponent<LerpScript>()?.Lerp_To(target.SceneObject, 0.25f, true);
        StartRoutine(_Tutorial.AddDelay(0.2f));
        TutorialPart = true;
    }
}
