using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>Routes the mouse and touches to the UI, inside its Update. Only the front-most raycast target under a
/// pointer is hit (screen overlay before world-space canvases, higher sort order first, later drawn first); events
/// climb from it to the nearest object with a live handler. A press, a drag that starts 10 pixels away (taking the
/// click from a pressed button that is not the drag target), and a release with its up, click and end-drag, in that
/// order, on unscaled time. World-space canvases are reached by a ray from the main camera. One per scene.</summary>
public sealed class EventSystem : Component
{
    public const float DragThreshold = 10f;
    public const float MultiClickWindow = 0.3f;

    private static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly Dictionary<(bool Touch, int Id, MouseButton Button), PointerState> _pointers = new();
    private readonly Dictionary<(bool Touch, int Id, MouseButton Button), PointerState> _released = new();
    // Scratch lists of each hit test, reused so the hover test of every frame makes no garbage.
    private readonly List<Canvas> _screenCanvases = new();
    private readonly List<Canvas> _worldCanvases = new();
    private readonly List<(float Distance, int Sort, Canvas Canvas, Vector2 Point)> _worldHits = new();
    private Vector2 _lastMouse;

    /// <summary>The object under the mouse, hit this frame, or null (also once it is destroyed later in the frame).</summary>
    public SceneObject? Hovered
    {
        get => _hovered is { IsDestroyed: false } hovered ? hovered : null;
        private set => _hovered = value;
    }

    private SceneObject? _hovered;

    private static EventSystem? _current;

    /// <summary>The live event system of the running scene, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            // Kept by the live one itself, so the many buttons asking each frame do not search the scene.
            if (_current is { IsLive: true } live && ReferenceEquals(live.Owner.Engine, Engine.Current)) return live;
            return _current = Scenes.FindFirstActive<EventSystem>();
        }
    }

    private void OnEnable() => _current = this;

    private void Update()
    {
        var input = Input.Input.State;
        var mouse = input.MousePosition;
        // Looked up every frame: what lies under a resting mouse changes as controls appear and are destroyed.
        Hovered = Hit(mouse, out _);

        foreach (var button in MouseButtons)
        {
            var key = (false, 0, button);
            if (input.GetMouseButtonDown(button)) Press(key, mouse);
            else if (_pointers.TryGetValue(key, out var held))
            {
                // A frame does not tell whether the mouse moved before or after the button came up; taken as after,
                // a flick away right after letting go would drag on (a slider would follow it), so the release is
                // where the button was last seen held, as a lifted finger's is.
                if (!input.GetMouseButton(button)) Release(key, held.Last);
                else if (mouse != _lastMouse) Move(key, mouse);
            }
        }
        if (input.Wheel != 0f) Scroll(mouse, input.Wheel);
        _lastMouse = mouse;

        var fingers = new HashSet<int>();
        foreach (var touch in input.Touches)
        {
            fingers.Add(touch.FingerId);
            var key = (true, touch.FingerId, MouseButton.Left);
            if (!_pointers.TryGetValue(key, out var state)) Press(key, touch.Position);
            else if (touch.Position != state.Last) Move(key, touch.Position);
        }
        foreach (var key in _pointers.Keys.Where(k => k.Touch && !fingers.Contains(k.Id)).ToArray())
            Release(key, _pointers[key].Last);
    }

    private void OnDisable()
    {
        _pointers.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // Pointer phases ---------------------------------------------------------------------------------------------

    private void Press((bool Touch, int Id, MouseButton Button) key, Vector2 position)
    {
        var hit = Hit(position, out var camera);
        var data = new PointerEventData
        {
            PointerId = key.Id,
            IsTouch = key.Touch,
            Button = key.Button,
            Position = position,
            PressPosition = position,
            PressCamera = camera,
        };
        var target = Send<IPointerDown>(hit, data, static (h, d) => h.OnPointerDown(d)) ?? HandlerOf<IPointerClick>(hit);
        var previous = _released.GetValueOrDefault(key);
        float now = Clock.UnscaledTime;
        data.ClickCount = previous is not null && target is not null && ReferenceEquals(previous.LastPressTarget, target) &&
                          now - previous.LastPressTime < MultiClickWindow
            ? previous.LastClickCount + 1
            : 1;
        data.PressTarget = target;

        var drag = HandlerOf<IDrag>(hit);
        drag?.GetComponent<ScrollView>()?.StopMovement();
        _pointers[key] = new PointerState
        {
            Data = data,
            Last = position,
            PressTarget = target,
            DragTarget = drag,
            KeepsClick = true,
            LastPressTarget = target,
            LastPressTime = now,
            LastClickCount = data.ClickCount,
        };
    }

    private void Move((bool Touch, int Id, MouseButton Button) key, Vector2 position)
    {
        var state = _pointers[key];
        var data = state.Data;
        data.Delta = position - state.Last;
        data.Position = position;
        state.Last = position;
        if (!data.Dragging && state.DragTarget is not null && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            SendTo<IBeginDrag>(state.DragTarget, data, static (h, d) => h.OnBeginDrag(d));
            if (state.PressTarget is not null && !ReferenceEquals(state.PressTarget, state.DragTarget))
            {
                SendTo<IPointerUp>(state.PressTarget, data, static (h, d) => h.OnPointerUp(d));
                state.UpSent = true;
                state.KeepsClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && state.DragTarget is not null)
            SendTo<IDrag>(state.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private void Release((bool Touch, int Id, MouseButton Button) key, Vector2 position)
    {
        var state = _pointers[key];
        var data = state.Data;
        data.Delta = position - state.Last;
        data.Position = position;
        _pointers.Remove(key);
        _released[key] = state; // remembered for counting multi-clicks

        if (state.PressTarget is not null && !state.UpSent) SendTo<IPointerUp>(state.PressTarget, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = HandlerOf<IPointerClick>(Hit(position, out _));
        if (state.KeepsClick && state.PressTarget is not null && ReferenceEquals(clickHandler, state.PressTarget))
            SendTo<IPointerClick>(state.PressTarget, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && state.DragTarget is not null)
            SendTo<IEndDrag>(state.DragTarget, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
    }

    private void Scroll(Vector2 position, float amount)
    {
        var data = new PointerEventData { Position = position, PressPosition = position, ScrollDelta = amount };
        Send<IScroll>(Hit(position, out _), data, static (h, d) => h.OnScroll(d));
    }

    /// <summary>Presses and lets go of <paramref name="target"/> at once, as a click on its middle would: its press,
    /// release and click handlers run, each on the nearest object from the target up that has one. For the keys and
    /// the pad, which press what is in focus or what they stand for, so their presses sound and act as clicks.</summary>
    public static void Press(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var at = target.Transform is RectTransform rect ? CanvasToScreen(rect, rect.CanvasRect.Center) ?? Vector2.Zero : Vector2.Zero;
        var data = new PointerEventData { PointerId = -1, Button = MouseButton.Left, Position = at, PressPosition = at, ClickCount = 1 };
        var pressed = HandlerOf<IPointerDown>(target);
        if (pressed is not null) SendTo<IPointerDown>(pressed, data, static (h, d) => h.OnPointerDown(d));
        var clicked = HandlerOf<IPointerClick>(target);
        data.PressTarget = pressed ?? clicked;
        if (pressed is not null) SendTo<IPointerUp>(pressed, data, static (h, d) => h.OnPointerUp(d));
        if (clicked is not null && (pressed is null || ReferenceEquals(clicked, pressed)))
            SendTo<IPointerClick>(clicked, data, static (h, d) => h.OnPointerClick(d));
    }

    // Dispatch ---------------------------------------------------------------------------------------------------

    /// <summary>The nearest object from <paramref name="start"/> up that has a live T.</summary>
    private static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.GetComponents<Component>())
                if (c is T && c.IsLive) return t.SceneObject;
        return null;
    }

    private SceneObject? Send<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(start);
        if (target is not null) SendTo(target, data, call);
        return target;
    }

    private static void SendTo<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.GetComponents<Component>())
        {
            if (c is not T handler || !c.IsLive) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{typeof(T).Name} on '{c.Name}'");
            }
        }
    }

    // Hit testing ------------------------------------------------------------------------------------------------

    /// <summary>The front-most raycast target under a window pixel, and the camera that reached it (null on the overlay).</summary>
    public SceneObject? Hit(Vector2 pixel, out Camera? camera)
    {
        camera = null;
        // The engine's kept list of canvases, not a search of the scene: this runs at least once a frame.
        _screenCanvases.Clear();
        _worldCanvases.Clear();
        foreach (var c in Engine.Current.Registered(typeof(Canvas)))
        {
            var canvas = (Canvas)c;
            if (canvas.IsDestroyed || !canvas.IsLive || canvas.Transform.Parent?.GetComponentInParent<Canvas>() is not null) continue;
            (canvas.Mode == CanvasMode.ScreenSpace ? _screenCanvases : _worldCanvases).Add(canvas);
        }
        // Sorted stably, so that ties keep creation order.
        SortStably(_screenCanvases, static (a, b) => b.SortOrder.CompareTo(a.SortOrder));
        foreach (var canvas in _screenCanvases)
        {
            var hit = HitCanvas(canvas, pixel / canvas.ScaleFactor);
            if (hit is not null) return hit;
        }

        var main = Camera.Main;
        if (main is null) return null;
        var ray = main.ScreenPointToRay(pixel);
        _worldHits.Clear();
        foreach (var canvas in _worldCanvases)
            if (RayToCanvas(canvas, ray) is { } point) _worldHits.Add((point.Distance, canvas.SortOrder, canvas, point.Point));
        SortStably(_worldHits, static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : b.Sort.CompareTo(a.Sort));
        foreach (var (_, _, canvas, point) in _worldHits)
        {
            var hit = HitCanvas(canvas, point);
            if (hit is not null)
            {
                camera = main;
                return hit;
            }
        }
        return null;
    }

    // An insertion sort: the lists are a handful of canvases, and List.Sort is not stable.
    private static void SortStably<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            for (; j >= 0 && compare(list[j], item) > 0; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    /// <summary>Whether a press at the middle of <paramref name="rect"/> would land on it or on something inside it,
    /// rather than on whatever covers it.</summary>
    public bool Reaches(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy || CanvasToScreen(rect, rect.CanvasRect.Center) is not { } pixel) return false;
        var hit = Hit(pixel, out _);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, rect)) return true;
        return false;
    }

    private SceneObject? HitCanvas(Canvas canvas, Vector2 point)
    {
        var root = (RectTransform)canvas.Transform;
        var canvasRect = new UiRect(Vector2.Zero, canvas.Size);
        if (!canvasRect.Contains(point)) return null;
        SceneObject? front = null;
        Walk(root, canvasRect, point, ref front);
        return front;
    }

    // Later in the walk is drawn later, so in front: the last hit wins.
    private static void Walk(RectTransform rect, UiRect area, Vector2 point, ref SceneObject? front)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var image = obj.GetComponent<Image>();
        if (image is not null && image.IsLive && image.RaycastTarget && area.Contains(point)) front = obj;
        if (obj.GetComponent<RectMask>() is { IsLive: true } && !area.Contains(point)) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child)
                Walk(child, child.Layout(area), point, ref front);
    }

    /// <summary>Where a ray meets a world-space canvas, in canvas units, and how far along the ray.</summary>
    internal static (float Distance, Vector2 Point)? RayToCanvas(Canvas canvas, Ray ray)
    {
        var onPlane = RayToCanvasPlane(canvas, ray);
        return onPlane is { } hit && new UiRect(Vector2.Zero, canvas.WorldSize).Contains(hit.Point) ? hit : null;
    }

    // The canvas lies centred on its object, facing along its -Z, one canvas unit per unit of its local plane.
    private static (float Distance, Vector2 Point)? RayToCanvasPlane(Canvas canvas, Ray ray)
    {
        var t = canvas.Transform;
        var distance = ray.IntersectPlane(t.Position, t.Forward);
        if (distance is null) return null;
        var local = t.InverseTransformPoint(ray.GetPoint(distance.Value));
        return (distance.Value, new Vector2(local.X, local.Y) + canvas.WorldSize * 0.5f);
    }

    /// <summary>A window pixel in the units of the canvas <paramref name="rect"/> is on; for a world-space canvas
    /// through the main camera, null when the ray misses its plane.</summary>
    public static Vector2? ScreenToCanvas(RectTransform rect, Vector2 pixel)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        if (canvas.Mode == CanvasMode.ScreenSpace) return pixel / canvas.ScaleFactor;
        var main = Camera.Main;
        return main is null ? null : RayToCanvasPlane(canvas, main.ScreenPointToRay(pixel))?.Point;
    }

    /// <summary>The window pixel where a point of <paramref name="rect"/>'s canvas (in canvas units) is seen; for a
    /// world-space canvas through the main camera. Null when it cannot be seen.</summary>
    public static Vector2? CanvasToScreen(RectTransform rect, Vector2 canvasPoint)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        if (canvas.Mode == CanvasMode.ScreenSpace) return canvasPoint * canvas.ScaleFactor;
        var main = Camera.Main;
        if (main is null) return null;
        var local = canvasPoint - canvas.WorldSize * 0.5f;
        var screen = main.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(local, 0f)));
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }

    private sealed class PointerState
    {
        public PointerEventData Data = new();
        public Vector2 Last;
        public SceneObject? PressTarget;
        public SceneObject? DragTarget;
        public bool KeepsClick;
        public bool UpSent;
        public SceneObject? LastPressTarget;
        public float LastPressTime;
        public int LastClickCount;
    }
}
