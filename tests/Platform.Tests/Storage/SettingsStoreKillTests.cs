/*
 * Repeatedly starts a separate writer process on one shared folder, kills it after a random delay,
 * then opens a SettingsStore there and checks what the kill left. Folder and last counter carry
 * over from round to round, so each reopening is compared with the one before: the file must load
 * whole and the counter must not fall. A final check requires enough rounds in which the counter
 * really advanced.
 */
using System.Diagnostics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.StoreKillWriter;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Platform.Tests.Storage;

public sealed class SettingsStoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 300;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public void A_writer_killed_at_any_instant_leaves_a_whole_file_that_never_goes_back()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreKillWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing; the test project should build it.");
        // Printed so that a failing run's delays can be drawn again; where in a save the kill
        // lands still depends on the machine.
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var watch = Stopwatch.StartNew();
        int previous = 0;
        int roundsThatWrote = 0;

        for (int round = 0; round < Rounds; round++)
        {
            using (var process = Process.Start(new ProcessStartInfo(DotnetHost(), [writer, _folder.Path]) { UseShellExecute = false })!)
            {
                // The upper bound is exclusive, so the delay is 20 to 200 ms. A true result means
                // the writer ended before the kill, which fails the round.
                bool exitedByItself = process.WaitForExit(random.Next(20, 201));
                Assert.False(exitedByItself, $"round {round}: the writer stopped by itself with code {(exitedByItself ? process.ExitCode : 0)}");
                process.Kill();
                // Kill only requests the end. Without this wait the dying writer could still be
                // touching the folder while the store reads it.
                process.WaitForExit();
            }

            // Only the writer just killed can have left a temp file; each start clears older ones.
            Assert.True(_folder.Files("settings.json.tmp-*").Length <= 1, $"round {round}: temp files pile up");
            var log = new LogBook(echoToStandardError: false);
            // Opening the store moves an unreadable file aside and deletes leftover temp files, so
            // temp files have to be counted before this line.
            var store = new SettingsStore(_folder.Path, log, utcNow: null);

            string[] keptAside = _folder.Files("settings.json.corrupt-*");
            Assert.True(keptAside.Length == 0, $"round {round}: the kill left a file the store could not read: {string.Join(", ", log.Tail())}");
            Assert.Empty(_folder.Files("settings.json.tmp-*"));
            Assert.DoesNotContain(log.Tail(), e => e.Level != LogLevel.Debug);
            int counter = store.GetInt(WriterLayout.Counter);
            Assert.True(counter >= previous, $"round {round}: counter went back from {previous} to {counter}");
            // A kill before the first save leaves no counter key; GetInt then gives 0, which
            // passes above only while previous is still 0.
            if (store.HasKey(WriterLayout.Counter))
            {
                // A kill may fall between the two saves: with counter 7, echo may be 7 or 8.
                Assert.InRange(store.GetInt(WriterLayout.Echo), counter, counter + 1);
                // The batch follows the counter, so it never runs ahead of it, and its keys hold one value.
                var batch = WriterLayout.Batch.Select(key => store.GetInt(key)).ToArray();
                Assert.True(batch.All(v => v == batch[0]), $"round {round}: the batch landed in part: {string.Join(", ", batch)}");
                Assert.InRange(batch[0], 0, counter);
                for (int i = 0; i < WriterLayout.PadCount; i++) Assert.Equal(WriterLayout.PadValue(i), store.GetInt(WriterLayout.PadKey(i)));
            }

            // With 300 rounds, at least 75 must raise the counter.
            if (counter > previous) roundsThatWrote++;
            previous = counter;
        }

        output.WriteLine($"{Rounds} rounds in {watch.Elapsed.TotalSeconds:F1} s; {roundsThatWrote} were killed while writing; counter reached {previous}");
        // Kills that all land before the writer starts writing would prove nothing.
        Assert.True(roundsThatWrote >= Rounds / 4, $"only {roundsThatWrote} of {Rounds} rounds got as far as writing");
    }

    // The host running these tests, so the writer runs on the same runtime.
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
