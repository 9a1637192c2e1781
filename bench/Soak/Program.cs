using System.Diagnostics;
using DispatchDesk.Soak;

// Runs the game's store, content and play through hostile files, kills and long use, headless, and prints one
// summary line per part; exits 1 when any part failed.
// Run with: dotnet run -c Release --project bench/Soak [-- --only NAME,NAME] [--seed N] [--scale F] [--stretch-frames N]
// The kill part runs this tool again as the game it kills: soak --play-until-killed FOLDER SEED [--slider].
if (args.Length is 3 or 4 && args[0] == GameKill.ChildOption && int.TryParse(args[2], out int childSeed))
    return GameKill.PlayUntilKilled(args[1], childSeed, slider: args.Length == 4 && args[3] == "--slider");
ISoakPart[] parts = [new SettingsFuzz(), new ContentFuzz(), new WindowKill(), new GameKill(), new KillLoop(), new LongCareer(), new RandomInput()];

string? only = Option("--only");
int seed = int.TryParse(Option("--seed"), out int s) ? s : 1;
double scale = double.TryParse(Option("--scale"), System.Globalization.CultureInfo.InvariantCulture, out double f) && f > 0 ? f : 1.0;
int? stretchFrames = int.TryParse(Option("--stretch-frames"), out int frames) && frames > 0 ? frames : null;
if (Option("--stretch-frames") is { } given && stretchFrames is null)
{
    Console.Error.WriteLine($"soak: --stretch-frames takes a whole number of frames above 0, not '{given}'");
    return 2;
}
var chosen = only is null ? parts : parts.Where(p => only.Split(',').Contains(p.Name)).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"soak: no part named {only}; the parts are {string.Join(", ", parts.Select(p => p.Name))}");
    return 2;
}

bool allPassed = true;
foreach (var part in chosen)
{
    var watch = Stopwatch.StartNew();
    var outcome = part.Run(new SoakRun(seed, scale, Console.Error) { StretchFrames = stretchFrames });
    watch.Stop();
    foreach (string failure in outcome.Failures) Console.Error.WriteLine($"{part.Name}: {failure}");
    string line = outcome.SummaryLine(part.Name, watch.Elapsed);
    Console.WriteLine(line);
    allPassed &= outcome.Passed;
}
return allPassed ? 0 : 1;

string? Option(string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
