using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Soak;

/// <summary>A pair of random hands on the simulated mouse, keyboard and screen: each frame it may move the pointer,
/// start a click (half of them aimed at a live button), a drag, a touch, a wheel turn or a key press or release, or
/// rest a while. A gesture runs over the frames that follow. It keeps the latest inputs, so a failure can say what
/// led to it.</summary>
internal sealed class RandomHands(HeadlessHost host, Random random)
{
    private const int Kept = 12;
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();

    private readonly Queue<Action> _gesture = new();
    private readonly Queue<string> _latest = new();
    private int _resting;

    /// <summary>The latest inputs given, oldest first, each with its frame.</summary>
    public string Latest => string.Join(", ", _latest);

    /// <summary>The buttons a player could press now: live and interactable.</summary>
    public static IEnumerable<Button> LiveButtons() => Scenes.FindActive<Button>().Where(b => b.Enabled && b.Interactable);

    /// <summary>Gives the input of the frame about to be stepped.</summary>
    public void Act(long frame)
    {
        if (_gesture.Count > 0)
        {
            _gesture.Dequeue()();
            return;
        }
        if (_resting > 0)
        {
            _resting--;
            return;
        }
        int roll = random.Next(1000);
        var input = host.Input;
        switch (roll)
        {
            case < 500:
                return;
            case < 600:
                var to = AnyPoint();
                Note(frame, $"move {Show(to)}");
                input.MousePosition = to;
                return;
            case < 740:
                Click(frame);
                return;
            case < 800:
                Drag(frame);
                return;
            case < 830:
                Touch(frame);
                return;
            case < 850:
                float amount = random.Next(1, 4) * (random.Next(2) == 0 ? 1f : -1f);
                Note(frame, $"wheel {amount:+0;-0}");
                input.Scroll(amount);
                return;
            case < 995:
                var key = Keys[random.Next(Keys.Length)];
                bool down = !HeldKeys.Contains(key);
                Note(frame, $"{key} {(down ? "down" : "up")}");
                input.SetKey(key, down);
                if (down) HeldKeys.Add(key);
                else HeldKeys.Remove(key);
                return;
            default:
                _resting = random.Next(60, 600);
                Note(frame, $"rest {_resting} frames");
                return;
        }
    }

    private HashSet<Key> HeldKeys { get; } = new();

    private void Click(long frame)
    {
        var button = random.Next(10) == 0 ? Buttons[random.Next(Buttons.Length)] : MouseButton.Left;
        var (at, what) = random.Next(2) == 0 && AimAtAButton() is { } aimed ? aimed : (AnyPoint(), "");
        int hold = random.Next(1, 4);
        Note(frame, $"{button} click {Show(at)}{what} held {hold}");
        var input = host.Input;
        input.MousePosition = at;
        _gesture.Enqueue(() => input.Press(button));
        for (int i = 1; i < hold; i++) _gesture.Enqueue(() => { });
        _gesture.Enqueue(() => input.Release(button));
    }

    private void Drag(long frame)
    {
        var (from, what) = random.Next(2) == 0 && AimAtAButton() is { } aimed ? aimed : (AnyPoint(), "");
        var to = random.Next(2) == 0 ? AnyPoint() : from + new Vector2(random.Next(-300, 301), random.Next(-300, 301));
        int steps = random.Next(2, 31);
        Note(frame, $"drag {Show(from)}{what} to {Show(to)} over {steps}");
        var input = host.Input;
        input.MousePosition = from;
        _gesture.Enqueue(() => input.Press());
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / steps);
            _gesture.Enqueue(() => input.MousePosition = at);
        }
        _gesture.Enqueue(() => input.Release());
    }

    // A finger on the screen, sometimes a second one with it, moving and lifted.
    private void Touch(long frame)
    {
        var from = AnyPoint();
        var to = AnyPoint();
        bool two = random.Next(4) == 0;
        var second = AnyPoint();
        int steps = random.Next(1, 21);
        Note(frame, $"touch {Show(from)} to {Show(to)} over {steps}{(two ? $", second finger at {Show(second)}" : "")}");
        var input = host.Input;
        for (int i = 0; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / steps);
            _gesture.Enqueue(two ? () => input.SetTouches(new Touch(0, at), new Touch(1, second)) : () => input.SetTouches(new Touch(0, at)));
        }
        _gesture.Enqueue(() => input.SetTouches());
    }

    private (Vector2 At, string What)? AimAtAButton()
    {
        var seen = new List<(Vector2, string)>();
        foreach (var button in LiveButtons())
        {
            var rect = (RectTransform)button.Transform;
            if (EventSystem.CanvasToScreen(rect, rect.CanvasRect.Center) is { } pixel) seen.Add((pixel, $" on '{button.SceneObject.Name}'"));
        }
        return seen.Count == 0 ? null : seen[random.Next(seen.Count)];
    }

    // Mostly inside the window; now and then just outside it, where a pointer held down can be dragged.
    private Vector2 AnyPoint()
    {
        float margin = random.Next(20) == 0 ? 60f : 0f;
        return new Vector2(Between(-margin, Screen.Width + margin), Between(-margin, Screen.Height + margin));
    }

    private float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static string Show(Vector2 pixel) => $"({pixel.X:0},{pixel.Y:0})";

    private void Note(long frame, string what)
    {
        if (_latest.Count == Kept) _latest.Dequeue();
        _latest.Enqueue($"{frame}: {what}");
    }
}
