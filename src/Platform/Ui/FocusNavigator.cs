using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>Moves a focus over the controls of the front <see cref="FocusScope"/> by the keys and a pad, and presses
/// them: Tab, the arrows or the D-pad move it through the controls in reading order (Shift+Tab back), Enter, Space
/// or the pad's South button press the button in focus as a click would, Left and Right step a slider in focus, and
/// Escape or the East button press the scope's back. The front scope is the innermost live one that has a control a
/// click would reach, so a card over another takes the keys from it. The focus is framed while the keys or a pad were
/// the last thing used, and hidden for the mouse. Runs in its Update; one per scene, beside the event system.</summary>
public sealed class FocusNavigator : Component
{
    public Color FrameColor = Color.White;
    public float FrameWidth = 5f;      // canvas units
    public float FrameOutset = 8f;     // canvas units beyond the control's edges

    private Component? _focused;
    private FocusScope? _front;
    private int _focusedAt;
    private long _refreshedFrame = -1;
    private long _takenFrame = -1;
    private readonly List<Component> _order = new();
    private readonly List<Component> _told = new();
    private FocusScope? _toldFront;
    private Component? _toldFocus;
    private SceneObject? _frame;

    private static FocusNavigator? _current;

    /// <summary>The live navigator of the running scene, or null.</summary>
    public static FocusNavigator? Current
    {
        get
        {
            if (_current is { IsLive: true } live && ReferenceEquals(live.Owner.Engine, Engine.Current)) return live;
            return _current = Scenes.FindFirstActive<FocusNavigator>();
        }
    }

    /// <summary>The scope that takes the keys this frame, or null.</summary>
    public FocusScope? Front
    {
        get
        {
            Refresh();
            return _front;
        }
    }

    /// <summary>The control in focus this frame, or null.</summary>
    public Component? Focused
    {
        get
        {
            Refresh();
            return _focused;
        }
    }

    /// <summary>The controls of the front scope in reading order, this frame.</summary>
    public IReadOnlyList<Component> Order
    {
        get
        {
            Refresh();
            return _order;
        }
    }

    /// <summary>Whether this frame's keys have done something already, here or where <see cref="Take"/> was called:
    /// one press is one action, though a card it opens or closes would take it again.</summary>
    public bool Taken => _takenFrame == Clock.FrameCount;

    /// <summary>Says that this frame's keys were used elsewhere, so the focus does not act on them too.</summary>
    public void Take() => _takenFrame = Clock.FrameCount;

    /// <summary>Whether the back key is the front scope's this frame (it has a back), or this frame's keys are taken, so
    /// whoever else reads Escape leaves it alone.</summary>
    public bool TakesBack => Taken || Front?.Back is { IsLive: true };

    /// <summary>Whether the focus frame is shown: the keys or a pad were used last.</summary>
    public static bool Showing => Input.Input.LastDevice != InputDevice.Pointer;

    private void OnEnable() => _current = this;

    private void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void Update()
    {
        var input = Input.Input.State;
        bool shift = input.GetKey(Key.Shift);
        bool tab = input.GetKeyDown(Key.Tab);
        bool up = input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DPadUp);
        bool down = input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DPadDown);
        bool left = input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DPadLeft);
        bool right = input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DPadRight);
        bool submit = Input.Input.SubmitDown;
        bool back = Input.Input.BackDown;
        // The mouse's player pays nothing for the focus: it is looked for only once the keys or a pad are in use.
        if (Taken || (!Showing && !(tab || up || down || left || right || submit || back))) return;
        Refresh();
        var scope = _front;
        if (scope is null || _focused is null) return;

        if (back && scope.Back is { IsLive: true } backButton)
        {
            Take();
            EventSystem.Press(backButton.SceneObject);
            return;
        }
        if (_focused is Slider slider && !scope.LeavesLeftRight && (left || right))
        {
            Take();
            slider.StepBy(right ? 1 : -1);
            return;
        }
        bool sideways = !scope.LeavesLeftRight && (left || right);
        int move = tab ? (shift ? -1 : 1) : down || (sideways && right) ? 1 : up || (sideways && left) ? -1 : 0;
        if (move != 0)
        {
            Take();
            _focusedAt = (_focusedAt + move + _order.Count) % _order.Count;
            _focused = _order[_focusedAt];
            scope.Remembered = _focused;
        }
        else if (submit && _focused is Button)
        {
            Take();
            EventSystem.Press(_focused.SceneObject);
        }
    }

    private void LateUpdate()
    {
        if (!Showing)
        {
            if (_frame is { IsDestroyed: false, ActiveSelf: true }) _frame.SetActive(false);
            return;
        }
        // Looked at again after the frame's clicks and cards, so the frame follows what this frame left.
        _refreshedFrame = -1;
        Refresh();
        ShowFrame(_focused);
    }

    // Once a frame: the front scope, its controls in reading order, and the focus kept on one of them.
    private void Refresh()
    {
        long frame = Clock.FrameCount;
        if (_refreshedFrame == frame) return;
        _refreshedFrame = frame;
        var previousScope = _front;
        _front = null;
        _order.Clear();
        var controls = new List<Component>();
        foreach (var candidate in Engine.Current.Registered(typeof(FocusScope)))
        {
            var scope = (FocusScope)candidate;
            if (scope.IsDestroyed || !scope.IsLive || !Holds(scope)) continue;
            // An inner scope wins over the one round it: a card opened over the menu it belongs to.
            if (_front is not null && !scope.Transform.IsChildOf(_front.Transform)) continue;
            controls.Clear();
            Collect(scope, controls);
            if (controls.Count == 0) continue;
            _front = scope;
            _order.Clear();
            _order.AddRange(controls);
        }
        ReadingOrder(_order);

        if (_front is null)
        {
            _focused = null;
            Tell();
            return;
        }
        if (!ReferenceEquals(previousScope, _front) && previousScope is { IsDestroyed: false }) previousScope.Remembered = _focused;
        int at = _focused is null ? -1 : _order.IndexOf(_focused);
        if (at < 0)
        {
            var chosen = Pick(_front.Remembered) ?? _front.Preferred.Select(Pick).FirstOrDefault(c => c is not null);
            // A control that went away in the same scope hands the focus to its neighbour in the order.
            at = chosen is not null ? _order.IndexOf(chosen)
                : ReferenceEquals(previousScope, _front) ? Math.Min(_focusedAt, _order.Count - 1) : 0;
        }
        _focusedAt = at;
        _focused = _order[at];
        _front.Remembered = _focused;
        Tell();
    }

    // Says in a verbose log what the keys reach whenever it changes, so a run driven by the keys can be followed.
    private void Tell()
    {
        if (ReferenceEquals(_toldFront, _front) && ReferenceEquals(_toldFocus, _focused) && _told.SequenceEqual(_order)) return;
        _toldFront = _front;
        _toldFocus = _focused;
        _told.Clear();
        _told.AddRange(_order);
        if (_front is null) return;
        Log.Debug($"Keys reach '{_front.Name}': {string.Join(", ", _order.Select(c => c == _focused ? $"[{c.Name}]" : c.Name))}");
    }

    private Component? Pick(Component? control) => control is not null && _order.Contains(control) ? control : null;

    private static bool Holds(FocusScope scope)
    {
        try
        {
            return scope.When?.Invoke() ?? true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"the focus condition of '{scope.Name}'");
            return false;
        }
    }

    // The scope's buttons and sliders that take input and that a click on their middle would land on.
    private static void Collect(FocusScope scope, List<Component> into)
    {
        var events = EventSystem.Current;
        if (events is null) return;
        foreach (var button in scope.GetComponentsInChildren<Button>())
            if (button.IsLive && button.Interactable && events.Reaches((RectTransform)button.Transform)) into.Add(button);
        foreach (var slider in scope.GetComponentsInChildren<Slider>())
            if (slider.IsLive && slider.Interactable && events.Reaches((RectTransform)slider.Transform)) into.Add(slider);
    }

    // Top to bottom in rows, each row left to right, as seen in the window; a row takes what lies within 24 pixels of
    // its first control's height.
    private static void ReadingOrder(List<Component> controls)
    {
        if (controls.Count < 2) return;
        var placed = controls.Select(c => (Control: c, At: ScreenCentre(c))).OrderByDescending(p => p.At.Y).ToList();
        controls.Clear();
        int start = 0;
        while (start < placed.Count)
        {
            int end = start + 1;
            while (end < placed.Count && placed[start].At.Y - placed[end].At.Y < 24f) end++;
            controls.AddRange(placed.Skip(start).Take(end - start).OrderBy(p => p.At.X).Select(p => p.Control));
            start = end;
        }
    }

    private static Vector2 ScreenCentre(Component control)
    {
        var rect = (RectTransform)control.Transform;
        return EventSystem.CanvasToScreen(rect, rect.CanvasRect.Center) ?? Vector2.Zero;
    }

    // A frame of four edges round the control, on top of everything on its canvas; it takes no clicks.
    private void ShowFrame(Component? control)
    {
        var canvas = control?.GetComponentInParent<Canvas>();
        if (control is null || canvas is null)
        {
            if (_frame is { IsDestroyed: false, ActiveSelf: true }) _frame.SetActive(false);
            return;
        }
        if (_frame is null || _frame.IsDestroyed || _frame.IsMarkedForDestroy) _frame = BuildFrame();
        var root = canvas.Transform;
        if (!ReferenceEquals(_frame.Transform.Parent, root) || root.GetChild(root.ChildCount - 1) != _frame.Transform)
        {
            _frame.Transform.SetParent(root, worldPositionStays: false);
            _frame.Transform.SetAsLastSibling();
        }
        var area = ((RectTransform)control.Transform).CanvasRect;
        var rect = (RectTransform)_frame.Transform;
        var at = area.Min - new Vector2(FrameOutset);
        var size = area.Size + new Vector2(2f * FrameOutset);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (!_frame.ActiveSelf) _frame.SetActive(true);
    }

    private SceneObject BuildFrame()
    {
        var frame = Canvas.CreateUiObject("Focus Frame", null);
        var rect = (RectTransform)frame.Transform;
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Edge(frame, "Top", new Vector2(0f, 1f), Vector2.One);
        Edge(frame, "Bottom", Vector2.Zero, new Vector2(1f, 0f));
        Edge(frame, "Left", Vector2.Zero, new Vector2(0f, 1f));
        Edge(frame, "Right", new Vector2(1f, 0f), Vector2.One);
        return frame;
    }

    private void Edge(SceneObject frame, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var edge = Canvas.CreateUiObject(name, frame.Transform);
        var rect = (RectTransform)edge.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Along its side the edge spans the frame; across it, it is the frame's width, centred on the side.
        rect.SizeDelta = anchorMin.X == anchorMax.X ? new Vector2(FrameWidth, 0f) : new Vector2(0f, FrameWidth);
        var image = edge.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }
}
