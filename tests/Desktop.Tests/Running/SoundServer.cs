using System.ComponentModel;
using System.Diagnostics;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The PulseAudio server the sound tests listen through: whether it can be reached, its null sink (loaded for
/// the test when missing, and unloaded again), and recordings of what plays into that sink. One per sound test.</summary>
internal sealed class SoundServer : IDisposable
{
    public const string Sink = "null";
    public const int Rate = 44100;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private string? _loadedModule;

    private SoundServer()
    {
    }

    /// <summary>The server with its null sink, or null with the reason when no server can be reached.</summary>
    public static SoundServer? Connect(out string whyNot)
    {
        whyNot = "";
        // A server busy with other tests' streams, or just started, can refuse a moment: asked again for a while.
        var reached = Run("pactl", "info");
        for (var until = DateTime.UtcNow + Patience; reached is not { ExitCode: 0 } && reached is not null && DateTime.UtcNow < until; reached = Run("pactl", "info"))
            Thread.Sleep(250);
        if (reached is not { ExitCode: 0 })
        {
            whyNot = "needs a PulseAudio server (pactl info failed): install pulseaudio and pulseaudio-utils and start it, as .ci/run does";
            return null;
        }
        if (Run("parec", "--version") is not { ExitCode: 0 })
        {
            whyNot = "needs parec to record the sound (install pulseaudio-utils)";
            return null;
        }
        var server = new SoundServer();
        if (Run("pactl", "list", "short", "sinks") is not { } sinks || !sinks.Output.Split('\n').Any(l => l.Split('\t').ElementAtOrDefault(1) == Sink))
        {
            var loaded = Run("pactl", "load-module", "module-null-sink", $"sink_name={Sink}");
            if (loaded is not { ExitCode: 0, Output: var module }) throw new InvalidOperationException($"the server is reachable but would not load a null sink: {loaded?.Output}");
            server._loadedModule = module.Trim();
        }
        return server;
    }

    /// <summary>Starts recording the null sink as mono 16-bit samples, once the sink is really running.</summary>
    public Recording Record() => new();

    public void Dispose()
    {
        if (_loadedModule is { Length: > 0 } module) Run("pactl", "unload-module", module);
    }

    private static (int ExitCode, string Output)? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return (process.ExitCode, output.Result + errors.Result);
        }
        catch (Win32Exception)
        {
            return null; // not installed
        }
    }

    /// <summary>One parec run on the null sink's monitor, kept in memory until stopped.</summary>
    internal sealed class Recording : IDisposable
    {
        private readonly Process _parec;
        private readonly MemoryStream _captured = new();
        private readonly Task _copying;

        public Recording()
        {
            // A low latency makes the null sink render in small blocks; otherwise it renders two seconds at a time and a
            // new stream may wait that long before it is heard at all.
            var start = new ProcessStartInfo("parec")
            {
                ArgumentList = { "-d", $"{Sink}.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            _parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
            _ = _parec.StandardError.ReadToEndAsync();
            _copying = Task.Run(() =>
            {
                var buffer = new byte[8192];
                int read;
                while ((read = _parec.StandardOutput.BaseStream.Read(buffer)) > 0)
                    lock (_captured) _captured.Write(buffer, 0, read);
            });
            var waited = Stopwatch.StartNew();
            while (Length < Rate / 20 * 2)
            {
                if (waited.Elapsed > Patience || _parec.HasExited)
                    Assert.Fail($"parec recorded nothing from {Sink}.monitor in {Patience.TotalSeconds} s: the sound server does not run its null sink");
                Thread.Sleep(20);
            }
        }

        private long Length
        {
            get
            {
                lock (_captured) return _captured.Length;
            }
        }

        /// <summary>Stops recording and returns every sample heard since it started.</summary>
        public short[] Stop()
        {
            if (!_parec.HasExited) _parec.Kill();
            _parec.WaitForExit();
            _copying.Wait(Patience);
            byte[] bytes;
            lock (_captured) bytes = _captured.ToArray();
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            return samples;
        }

        public void Dispose()
        {
            if (!_parec.HasExited) _parec.Kill();
            _parec.Dispose();
        }
    }
}
