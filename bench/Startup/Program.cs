using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace DispatchDesk.Bench.Startup;

/// <summary>Times process start to first frame for the game and for a bare Raylib-cs window, side by side in one run:
/// each is started as a process of its own that draws one frame and quits, timed from the start of the process until
/// it has exited, so both pay their window's opening and closing. Runs alternate so a busy moment of the machine falls
/// on both; the medians and their ratio are printed. Run it under xvfb-run on a machine without a desktop.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: startup [--runs N] [--size WxH] [--game PATH]
          --runs N      runs of each (default 7)
          --size WxH    window size (default 1280x720)
          --game PATH   the game to start: a .dll run with dotnet, or a program such as a published dispatch-desk
                        (default: the dispatch-desk.dll built beside this bench)

        """;

    private const string BareSwitch = "--bare-window";

    public static int Main(string[] args)
    {
        int runs = 7, width = 1280, height = 720;
        string game = Path.Combine(AppContext.BaseDirectory, "dispatch-desk.dll");
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case BareSwitch when value?.Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    return BareWindow(width, height);
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0:
                case "--game" when (game = value!) is not null:
                    i++;
                    break;
                case "--size" when value?.Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    i++;
                    break;
                default:
                    Console.Error.Write(Usage);
                    return 2;
            }
        }
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: no game at '{game}'");
            return 2;
        }

        string size = $"{width}x{height}";
        string data = Directory.CreateTempSubdirectory("startup-").FullName;
        var bare = new List<double>();
        var played = new List<double>();
        try
        {
            var bareStart = Command(Path.Combine(AppContext.BaseDirectory, "startup.dll"), [BareSwitch, size]);
            var gameStart = Command(game, ["--frames", "1", "--size", size, "--data-dir", data]);
            // One of each first, unmeasured, so both find their files in the disk cache.
            Time(bareStart);
            Time(gameStart);
            for (int r = 0; r < runs; r++)
            {
                bare.Add(Time(bareStart));
                played.Add(Time(gameStart));
            }
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"startup: {ex.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        double bareMedian = Median(bare), gameMedian = Median(played);
        Console.WriteLine($"process start to first frame, then exit, at {size} (median of {runs}):");
        Console.WriteLine($"  bare Raylib-cs window {bareMedian,8:0} ms   (runs {string.Join(", ", bare.Select(t => t.ToString("0")))})");
        Console.WriteLine($"  game                  {gameMedian,8:0} ms   (runs {string.Join(", ", played.Select(t => t.ToString("0")))})");
        Console.WriteLine($"  game / bare           {gameMedian / bareMedian,8:0.00}");
        return 0;
    }

    // What a bare window costs: open it, draw one frame, close it.
    private static int BareWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static ProcessStartInfo Command(string program, string[] args)
    {
        bool assembly = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(assembly ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (assembly) start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    private static double Time(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{start.FileName}' did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double milliseconds = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"'{string.Join(' ', start.ArgumentList)}' exited with {process.ExitCode}: {errors.Result}{output.Result}");
        return milliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
