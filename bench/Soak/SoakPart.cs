namespace DispatchDesk.Soak;

/// <summary>One part of the soak: runs its cases and says how they went. Parts keep no state between runs, so the
/// tests can run a small fixed-seed sample of one and the tool the full count.</summary>
public interface ISoakPart
{
    /// <summary>The name given to <c>--only</c> and printed at the start of the summary line.</summary>
    string Name { get; }

    SoakOutcome Run(SoakRun run);
}

/// <summary>How one part is run: its seed, and the share of the full count of cases to run (1 for the tool's full run,
/// a small share for the tests' samples).</summary>
public sealed record SoakRun(int Seed, double Scale, TextWriter Progress)
{
    /// <summary>The number of cases to run of a part whose full run is <paramref name="full"/>; at least one.</summary>
    public int Count(int full) => Math.Max(1, (int)Math.Round(full * Scale));

    /// <summary>Whether a case that runs past its time limit fails: the tool's runs judge time, the tests' samples
    /// do not, since a busy test machine is no fault of the game.</summary>
    public bool JudgesTime { get; init; } = true;

    /// <summary>The most frames one stretch of random input runs (<c>--stretch-frames</c>); null for the part's own.</summary>
    public int? StretchFrames { get; init; }
}

/// <summary>What a part found: how many cases it ran, what went wrong (the first few, each a line a maintainer can
/// act on), and a one-line account of what it measured.</summary>
public sealed class SoakOutcome
{
    private const int KeptFailures = 20;
    private readonly List<string> _failures = [];

    public int Cases { get; set; }

    public int FailureCount { get; private set; }

    public IReadOnlyList<string> Failures => _failures;

    /// <summary>What the part measured, after its counts on the summary line (for example "longest 41 ms").</summary>
    public string Details { get; set; } = "";

    public bool Passed => FailureCount == 0;

    public void Fail(string what)
    {
        FailureCount++;
        if (_failures.Count < KeptFailures) _failures.Add(what);
    }

    public string SummaryLine(string name, TimeSpan took) =>
        $"{name}: {(Passed ? "pass" : "FAIL")}, {Cases} cases, {FailureCount} failures" +
        (Details.Length > 0 ? $", {Details}" : "") + $" ({took.TotalSeconds:0.0} s)";
}
