namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>Tests that start the real program, or bind the engine's process-wide facades with a headless host, run one
/// at a time: each program may start an X server and a sound recording, and the facades are shared by the process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealProgramCollection
{
    public const string Name = "the real program";
}
