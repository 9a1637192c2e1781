using System.Diagnostics;
using System.Text.Json;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.StoreKillWriter;

namespace DispatchDesk.Soak;

/// <summary>Kills the real store writer (tests/StoreKillWriter) with SIGKILL at moments drawn from the seed while it
/// saves single values and batches, over and over in one data folder. After each kill the file, read here with
/// System.Text.Json, must be whole: every pad key, the echo at the counter or one ahead, the batch keys all alike and
/// never ahead of the counter, the counter never going back; and the store opened on it must read it without a
/// warning.</summary>
public sealed class KillLoop : ISoakPart
{
    public const int FullCount = 1_000;

    // From before the writer's first save to well into its saving.
    private const int EarliestKillMs = 20;
    private const int LatestKillMs = 300;

    public string Name => "store-kill";

    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreKillWriter.dll");
        if (!File.Exists(writer))
        {
            outcome.Fail($"{writer} is missing; the soak tool's build should copy it");
            return outcome;
        }
        string folder = Directory.CreateTempSubdirectory("soak-kill-").FullName;
        var previousLog = Log.Book;
        var random = new Random(run.Seed);
        int count = run.Count(FullCount), previous = 0, wrote = 0;
        try
        {
            for (int n = 0; n < count; n++)
            {
                outcome.Cases++;
                int killAt = random.Next(EarliestKillMs, LatestKillMs + 1);
                string what = $"seed {run.Seed} kill {n} (at {killAt} ms)";
                using (var process = Process.Start(new ProcessStartInfo(DotnetHost(), [writer, folder]) { UseShellExecute = false, RedirectStandardError = true })!)
                {
                    if (process.WaitForExit(killAt))
                    {
                        outcome.Fail($"{what}: the writer stopped by itself with code {process.ExitCode}: {process.StandardError.ReadToEnd().Trim()}");
                        break;
                    }
                    process.Kill();
                    process.WaitForExit();
                }

                string failure = Check(folder, ref previous, ref wrote);
                if (failure.Length > 0)
                {
                    outcome.Fail($"{what}: {failure}");
                    // The next round would only report the same damage again.
                    break;
                }
                if (n % 100 == 99) run.Progress.WriteLine($"store-kill: {n + 1} of {count}");
            }
        }
        finally
        {
            Log.Bind(previousLog);
            Directory.Delete(folder, recursive: true);
        }
        // Kills that all land before the writer saves anything would prove nothing.
        if (outcome.Passed && wrote < outcome.Cases / 4) outcome.Fail($"only {wrote} of {outcome.Cases} kills came while the writer was saving");
        outcome.Details = $"{wrote} killed while saving, counter reached {previous}";
        return outcome;
    }

    private static string Check(string folder, ref int previous, ref int wrote)
    {
        string file = Path.Combine(folder, SettingsStore.FileName);
        if (!File.Exists(file)) return previous > 0 ? "the settings file is gone" : "";
        Dictionary<string, int> values;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            values = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return $"the file does not parse as an object of integers: {e.Message}";
        }

        // The pads are saved one by one, in order, before anything else: a whole file holds the first few or all.
        int counter = values.GetValueOrDefault(WriterLayout.Counter);
        int pads = Enumerable.Range(0, WriterLayout.PadCount).TakeWhile(i => values.ContainsKey(WriterLayout.PadKey(i))).Count();
        if (values.ContainsKey(WriterLayout.Counter) && pads < WriterLayout.PadCount) return $"the pad key {WriterLayout.PadKey(pads)} is missing";
        if (Enumerable.Range(pads, WriterLayout.PadCount - pads).FirstOrDefault(i => values.ContainsKey(WriterLayout.PadKey(i)), -1) is int gap and >= 0)
            return $"the pad key {WriterLayout.PadKey(gap)} was saved without {WriterLayout.PadKey(pads)}";
        for (int i = 0; i < pads; i++)
        {
            if (values[WriterLayout.PadKey(i)] is int pad && pad != WriterLayout.PadValue(i))
                return $"the pad key {WriterLayout.PadKey(i)} holds {pad}, not {WriterLayout.PadValue(i)}";
        }
        if (counter < previous) return $"the counter went back from {previous} to {counter}";
        if (values.ContainsKey(WriterLayout.Counter))
        {
            int echo = values.GetValueOrDefault(WriterLayout.Echo, -1);
            if (echo != counter && echo != counter + 1) return $"the echo is {echo} beside the counter {counter}";
        }
        var batch = WriterLayout.Batch.Select(key => values.TryGetValue(key, out int v) ? v : (int?)null).ToArray();
        if (batch.Distinct().Count() > 1) return $"the batch landed in part: {string.Join(", ", batch.Select(v => v?.ToString() ?? "missing"))}";
        if (batch[0] > counter) return $"the batch ({batch[0]}) ran ahead of the counter ({counter})";

        // The store itself must find nothing to complain of.
        var log = new LogBook(echoToStandardError: false);
        Log.Bind(log);
        var store = new SettingsStore(folder);
        if (log.Tail().FirstOrDefault(e => e.Level != LogLevel.Debug) is { Message: { } said }) return $"the store opened it with: {said}";
        if (Directory.GetFiles(folder).Any(f => Path.GetFileName(f).StartsWith(SettingsStore.FileName + ".", StringComparison.Ordinal))) return "a temp or kept-aside file was left beside it";
        if (store.Keys.Count != values.Count || values.Any(p => store.GetInt(p.Key) != p.Value)) return "the store read other values than the file holds";

        if (counter > previous) wrote++;
        previous = counter;
        return "";
    }

    // The host running this tool, so the writer runs on the same runtime.
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
