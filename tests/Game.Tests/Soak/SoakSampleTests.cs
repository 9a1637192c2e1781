using DispatchDesk.Soak;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Game.Tests.Soak;

/// <summary>A small fixed-seed share of the soak tool's file parts, run on every test run; the tool runs them whole.
/// Time limits are not judged here: a busy test machine is no fault of the game.</summary>
public sealed class SoakSampleTests(ITestOutputHelper output)
{
    private const int Seed = 16;

    public static TheoryData<string, double> Samples => new()
    {
        { "settings", 0.02 },
        { "content", 0.03 },
        { "headless-kill", 0.01 },
        { "store-kill", 0.01 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_fixed_seed_sample_of_the_part_passes(string name, double scale)
    {
        ISoakPart part = name switch
        {
            "settings" => new SettingsFuzz(),
            "content" => new ContentFuzz(),
            "headless-kill" => new GameKill(),
            _ => new KillLoop(),
        };
        Assert.Equal(name, part.Name);
        using var progress = new StringWriter();

        var outcome = part.Run(new SoakRun(Seed, scale, progress) { JudgesTime = false });

        output.WriteLine(outcome.SummaryLine(name, TimeSpan.Zero));
        foreach (string failure in outcome.Failures) output.WriteLine(failure);
        Assert.True(outcome.Passed, $"{outcome.FailureCount} of {outcome.Cases} cases failed:\n{string.Join("\n", outcome.Failures)}");
        Assert.True(outcome.Cases > 1);
    }
}
