using System.Collections;

namespace DispatchDesk.Platform.Core;

/// <summary>A running timed routine, hosted on the component that started it. Ends when its steps run out, when
/// stopped, when it throws, or when its host's object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal readonly IEnumerator Steps;
    internal readonly List<Routine> Waiters = new();
    internal RoutineWait WaitKind;
    internal double Deadline;
    internal long Stamp;
    internal SceneLoad? Load;

    internal Routine(Component host, IEnumerator steps, long order)
    {
        Host = host;
        Steps = steps;
        Order = order;
    }

    public Component Host { get; }

    /// <summary>True once the routine has ended, however it ended.</summary>
    public bool IsFinished { get; internal set; }

    internal long Order { get; }
}

internal enum RoutineWait
{
    Running,
    NextFrame,
    Seconds,
    SecondsRealtime,
    EndOfFrame,
    FixedStep,
    Child,
    SceneLoad,
}
