using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>Shows the seconds since the scene started, so one desk screen changes once a second as the game's timers
/// do. Lives with its label.</summary>
public sealed class ShiftClock : Component
{
    public Label? Label;

    private void Update()
    {
        if (Label is null) return;
        int seconds = (int)Clock.Time;
        Label.Text = $"Shift {seconds / 60:00}:{seconds % 60:00}";
    }
}
