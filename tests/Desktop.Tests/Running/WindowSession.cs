using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program in a window on an X server of its own, played through real mouse and keyboard events
/// (xdotool) and watched through the program's own screenshot key. Pixels are window pixels counted from the top.
/// Kills the program and the server when disposed.</summary>
internal sealed class WindowSession : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private static readonly string? Xvfb = DesktopProgram.FindOnPath("Xvfb");
    private static readonly string? Xdotool = DesktopProgram.FindOnPath("xdotool");
    private static readonly string? Xprop = DesktopProgram.FindOnPath("xprop");

    /// <summary>Null when a session can run here, else what is missing.</summary>
    public static string? WhyNot =>
        Xvfb is null ? "needs Xvfb (apt package xvfb)" : Xdotool is null ? "needs xdotool (apt package xdotool)" : null;

    // Where the mouse rests between actions: above everything the game can hover.
    private static readonly Vector2 Rest = new(2f, 2f);

    private readonly Process _server;
    private readonly Process _game;
    private readonly string _display;
    private readonly string _window;
    private readonly List<string> _output = new();

    private WindowSession(Process server, string display, Process game)
    {
        _server = server;
        _display = display;
        _game = game;
        _game.OutputDataReceived += (_, e) => Heard(e.Data);
        _game.ErrorDataReceived += (_, e) => Heard(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        _window = FindWindow();
        Xdo("windowfocus", "--sync", _window);
        MoveTo(Rest);
    }

    /// <summary>Opens the program at 1280×720 (a later "--size" in <paramref name="args"/> wins) on a fresh X server,
    /// with <paramref name="dataFolder"/> as its data.</summary>
    public static WindowSession Start(string dataFolder, params string[] args) => Launch(dataFolder, ["--size", "1280x720", .. args]);

    /// <summary>As <see cref="Start"/>, with more environment for the program (null removes a variable).</summary>
    public static WindowSession StartWith(IReadOnlyDictionary<string, string?> environment, string dataFolder, params string[] args) =>
        Launch(dataFolder, ["--size", "1280x720", .. args], environment);

    /// <summary>Opens the program as a player starts it, at the size and fullscreen state its last run kept.</summary>
    public static WindowSession StartAsKept(string dataFolder, params string[] args) => Launch(dataFolder, args);

    private static WindowSession Launch(string dataFolder, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var serverStart = new ProcessStartInfo(Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd lets the server pick a free display and say which.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp" }) serverStart.ArgumentList.Add(a);
        var server = Process.Start(serverStart)!;
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            Assert.Fail("Xvfb did not say which display it took");
        }
        string display = ":" + number.Result!.Trim();

        var start = new ProcessStartInfo(DesktopProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dispatch-desk.dll"));
        // Verbose, as the played tests wait for the game's debug lines to know where it is.
        foreach (string a in new[] { "--data-dir", dataFolder, "--verbose" }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        var game = Process.Start(start)!;
        try
        {
            return new WindowSession(server, display, game);
        }
        catch
        {
            Stop(game);
            Stop(server);
            throw;
        }
    }

    /// <summary>Everything the program has printed so far, one line each.</summary>
    public string Output
    {
        get { lock (_output) return string.Join('\n', _output); }
    }

    /// <summary>Clicks at a window pixel; then the mouse goes back to rest, unless the click is to end the program.</summary>
    public void Click(Vector2 pixel, bool thenRest = true)
    {
        // Pressed and released a few frames apart, as a hand would.
        Xdo("mousemove", "--window", _window, X(pixel), Y(pixel), "sleep", "0.08", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.05");
        if (thenRest) MoveTo(Rest);
    }

    /// <summary>Presses at one pixel, moves to the other in <paramref name="steps"/> moves over <paramref name="seconds"/>
    /// and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12, float seconds = 0.6f)
    {
        var moves = new List<string> { "mousemove", "--window", _window, X(from), Y(from), "sleep", "0.08", "mousedown", "1" };
        string pause = (seconds / steps).ToString("0.###", CultureInfo.InvariantCulture);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            moves.AddRange(["sleep", pause, "mousemove", "--window", _window, X(p), Y(p)]);
        }
        moves.AddRange(["sleep", "0.08", "mouseup", "1"]);
        Xdo(moves.ToArray());
        MoveTo(Rest);
    }

    /// <summary>Holds a key (an X key name such as "w" or "Escape") for <paramref name="seconds"/>.</summary>
    public void Hold(string key, float seconds) =>
        Xdo("keydown", key, "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture), "keyup", key);

    /// <summary>Presses the keys together (X key names such as "alt" and "Return"), held a few frames, and lets go.</summary>
    public void Chord(params string[] keys)
    {
        var moves = keys.SelectMany(k => new[] { "keydown", k }).Append("sleep").Append("0.1");
        Xdo(moves.Concat(keys.Reverse().SelectMany(k => new[] { "keyup", k })).ToArray());
    }

    /// <summary>Resizes the window as dragging its corner would.</summary>
    public void Resize(int width, int height) =>
        Xdo("windowsize", _window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        Alive();
        var (code, output) = Run(Xdotool!, "getwindowgeometry", "--shell", _window);
        Assert.True(code == 0, $"xdotool getwindowgeometry failed ({code}): {output}");
        int Value(string name) => int.Parse(output.Split('\n').Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..],
            CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Waits until the window has the given size, and returns it.</summary>
    public void SizeUntil(string what, (int Width, int Height) size)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Size() != size)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"the window never became {size.Width}x{size.Height} ({what}) within {Patience.TotalSeconds} s: it is {Size()}\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Whether <see cref="MinimumSize"/> can read the window's size hints (it needs xprop, apt package x11-utils).</summary>
    public static bool CanReadSizeHints => Xprop is not null;

    /// <summary>The smallest size the program asks the window manager to allow, from the window's size hints; null when
    /// the window sets none.</summary>
    public (int Width, int Height)? MinimumSize()
    {
        var (code, output) = Run(Xprop ?? "xprop", "-id", _window, "WM_NORMAL_HINTS");
        Assert.True(code == 0, $"xprop failed ({code}): {output}");
        var found = System.Text.RegularExpressions.Regex.Match(output, @"minimum size: (\d+) by (\d+)");
        return found.Success ? (int.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture)) : null;
    }

    /// <summary>A property of the window as xprop prints it without its type ("NAME = value"); needs
    /// <see cref="CanReadSizeHints"/>. With <paramref name="format"/> (such as "32c") the values come as numbers
    /// parted by commas, not as xprop's own picture of them.</summary>
    public string Property(string name, string? format = null)
    {
        Alive();
        string[] args = format is null ? ["-id", _window, "-notype", name] : ["-id", _window, "-notype", "-f", name, format, " = $0+", name];
        var (code, output) = Run(Xprop ?? "xprop", args);
        Assert.True(code == 0, $"xprop failed ({code}): {output}");
        return output.Trim();
    }

    /// <summary>Where the latest screenshot was saved.</summary>
    public string? LastShotPath { get; private set; }

    /// <summary>Presses the screenshot key and returns the picture the program saved.</summary>
    public PngPicture Shot()
    {
        int before = Saved().Count;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // Held over a few frames: the window reads key states once a frame. Pressed again if the program was not
            // yet reading keys (it starts a little after its window appears).
            Hold("F2", 0.1f);
            var again = DateTime.UtcNow + TimeSpan.FromSeconds(1);
            while (DateTime.UtcNow < again)
            {
                var saved = Saved();
                if (saved.Count > before)
                {
                    LastShotPath = saved[^1];
                    return PngPicture.Load(saved[^1]);
                }
                Alive();
                Thread.Sleep(20);
            }
        }
        Assert.Fail($"the screenshot key wrote no picture within 20 s\n{Output}");
        return null!;
    }

    /// <summary>Takes screenshots until one shows what <paramref name="seen"/> looks for, and returns it.</summary>
    public PngPicture ShotUntil(string what, Func<PngPicture, bool> seen, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            var shot = Shot();
            if (seen(shot)) return shot;
            if (DateTime.UtcNow > deadline) Assert.Fail($"the window never showed {what} within {(patience ?? Patience).TotalSeconds} s\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until the program prints a line containing <paramref name="text"/>.</summary>
    public void WaitForLine(string text, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Alive();
            if (DateTime.UtcNow > deadline) Assert.Fail($"the program never printed \"{text}\" within {(patience ?? Patience).TotalSeconds} s\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the program to end by itself and returns its exit code.</summary>
    public int ExitCode(TimeSpan? patience = null)
    {
        if (!_game.WaitForExit(patience ?? Patience)) Assert.Fail($"the program did not end within {(patience ?? Patience).TotalSeconds} s\n{Output}");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        Stop(_game);
        Stop(_server);
    }

    private List<string> Saved()
    {
        lock (_output)
            return _output.Where(l => l.StartsWith(ScreenshotFolder.SavedPrefix, StringComparison.Ordinal))
                .Select(l => l[ScreenshotFolder.SavedPrefix.Length..]).ToList();
    }

    private void Heard(string? line)
    {
        if (line is null) return;
        lock (_output) _output.Add(line);
    }

    private void Alive()
    {
        if (_game.HasExited) Assert.Fail($"the program ended (exit {_game.ExitCode})\n{Output}");
    }

    private void MoveTo(Vector2 pixel) => Xdo("mousemove", "--window", _window, X(pixel), Y(pixel));

    private string FindWindow()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            Alive();
            var (code, output) = Run(Xdotool!, "search", "--onlyvisible", "--name", "^" + GameWindow.Title + "$");
            string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null) return id.Trim();
            Thread.Sleep(100);
        }
        Assert.Fail($"no window titled \"{GameWindow.Title}\" appeared within 30 s\n{Output}");
        return "";
    }

    private void Xdo(params string[] args)
    {
        Alive();
        var (code, output) = Run(Xdotool!, args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    private (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} hung");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);

    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // never started or already reaped
        }
        process.Dispose();
    }
}
