using DispatchDesk.Fuzz;
using DispatchDesk.Platform.Core;
using SharpFuzz;

// One fuzz target under afl-fuzz, its assemblies instrumented by the sharpfuzz tool (see bench/Fuzz/run.sh): each
// input is handed to the reader as the game would read it from disk, and a fault (an exception escaping the reader, a
// value read other than the file holds, a problem at a line the file does not have) ends the run as a crash.
// Run with bench/Fuzz/run.sh; one input is run once, uninstrumented, with:
// dotnet run -c Release --project bench/Fuzz -- TARGET FILE
string[] names = [.. Targets.All.Keys];
if (args.Length is < 1 or > 2 || !Targets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine($"fuzz: give a target, one of {string.Join(", ", names)}, and optionally one input file to run once");
    return 2;
}

string scratch = Directory.CreateTempSubdirectory($"fuzz-{args[0]}-").FullName;
try
{
    if (args.Length == 2)
    {
        Quiet();
        target(File.ReadAllBytes(args[1]), scratch);
        Console.WriteLine($"fuzz: {args[0]} read {args[1]} without a fault");
        return 0;
    }
    // Instrumented code counts into the fuzzer's shared map, which is there only once the run has begun.
    bool bound = false;
    Fuzzer.Run(stream =>
    {
        if (!bound) Quiet();
        bound = true;
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        target(buffer.ToArray(), scratch);
    });
    return 0;
}
finally
{
    Directory.Delete(scratch, recursive: true);
}

// The readers log what they drop; the log is kept in memory and never echoed, so the fuzzer sees no output.
static void Quiet() => Log.Bind(new LogBook(echoToStandardError: false, capacity: 16));
