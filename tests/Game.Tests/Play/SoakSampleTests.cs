using DispatchDesk.Soak;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Short fixed-seed runs of the soak tool's play parts: a few levels of a career across a day's end, and some
/// thousands of frames of random input across the scenes.</summary>
public class SoakSampleTests(ITestOutputHelper output)
{
    public static TheoryData<string, double, int> Samples => new()
    {
        { "career", 0.004, 4 },        // four levels: the first day closes at the second
        { "input", 0.006, 6_000 },     // frames
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_short_sample_of_the_part_plays_all_its_cases_and_passes(string part, double scale, int cases)
    {
        ISoakPart soak = part == "career" ? new LongCareer() : new RandomInput();
        var outcome = soak.Run(new SoakRun(Seed: 7, scale, TextWriter.Null));
        output.WriteLine(outcome.SummaryLine(part, TimeSpan.Zero));
        Assert.True(outcome.Passed, string.Join("\n", outcome.Failures));
        Assert.Equal(cases, outcome.Cases);
    }

    [Fact]
    public void A_stretch_of_input_in_which_nothing_changes_fails_as_stuck()
    {
        // With no input every stretch stands still; at this seed four run past the two minutes that make one stuck.
        var outcome = new RandomInput { StillHands = true }.Run(new SoakRun(Seed: 7, 0.04, TextWriter.Null) { StretchFrames = 10_000 });

        Assert.Equal(4, outcome.FailureCount);
        Assert.All(outcome.Failures, f => Assert.Contains("stuck: what can be pressed has not changed for 120 s of play", f));
    }
}
