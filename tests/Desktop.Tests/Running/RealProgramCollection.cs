namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>Tests that start the real program run one at a time: each may start an X server, and the screenshot check
/// builds a scene on the process-wide engine facades.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealProgramCollection
{
    public const string Name = "the real program";
}
