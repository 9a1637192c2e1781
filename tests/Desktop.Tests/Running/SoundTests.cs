using System.Text.Json;
using DispatchDesk.Desktop.Sound;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program's sound, heard through a PulseAudio null sink: the diagnostic tone comes out of the
/// game's own mixer and device stream as a steady 440 Hz sine, and with no sound server the game runs silent with one
/// warning; the phone rings loud enough to be heard from the office door. Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-sound-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_test_tone_is_heard_steadily_at_its_pitch()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        using var server = SoundServer.Connect(out string whyNot);
        Skip.If(server is null, whyNot);

        short[] samples;
        ProgramRun run;
        using (var recording = server!.Record())
        {
            run = DesktopProgram.Run(["--data-dir", _folder, "--tone", "2", "--frames", "150"], wrapInXvfb: DesktopProgram.XvfbRun is not null,
                new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["PULSE_SINK"] = SoundServer.Sink });
            samples = recording.Stop();
        }

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.DoesNotContain(run.StderrLines, line => line.StartsWith("warning: Sound is off", StringComparison.Ordinal));
        // The scene's own sounds may play too; only what sounds at the tone's pitch is measured.
        var heard = HeardTone.Find(samples, SoundServer.Rate, TestTone.Frequency);
        Assert.True(heard is not null, $"no {TestTone.Frequency} Hz tone in {samples.Length / (double)SoundServer.Rate:0.00} s recorded\n{run}");
        // The first frames' stall is dropped rather than played late, so a little of the two seconds goes unheard.
        Assert.True(heard!.Seconds > 1.0, $"the tone should sound for most of its 2 s; heard {heard}");
        Assert.True(heard.Amplitude > 4000, $"the tone should be clearly above silence; heard {heard}");
        // A block written short, or refilled too late, puts silence into the tone.
        Assert.True(heard.DropoutSeconds <= heard.Seconds * 0.05, $"the tone should play without dropouts; heard {heard}");
    }

    [SkippableFact]
    public void On_foot_at_the_door_the_phone_is_heard_ringing_when_the_first_call_comes_in()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        using var server = SoundServer.Connect(out string whyNot);
        Skip.If(server is null, whyNot);
        // A new day starts on foot at the office door, far from the desk; the first call comes in some 8 s later.
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), JsonSerializer.Serialize(new Dictionary<string, int>
        {
            [StaticVariables.Tutorial_Pref] = 1,
            [StaticVariables.RulesDone] = 1,
            [StaticVariables.DayCompleted_Pref] = 1,
        }));

        short[] samples;
        ProgramRun run;
        using (var recording = server!.Record())
        {
            run = DesktopProgram.Run(["--data-dir", _folder, "--scene", "Gameplay", "--frames", "720"], wrapInXvfb: DesktopProgram.XvfbRun is not null,
                new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["PULSE_SINK"] = SoundServer.Sink });
            samples = recording.Stop();
        }

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        // The ring trills between two tones; each is heard on its own above the music and the office noise.
        foreach (double pitch in new[] { 800.0, 1000.0 })
        {
            var heard = HeardTone.Find(samples, SoundServer.Rate, pitch);
            Assert.True(heard is { Seconds: > 0.5 }, $"no ring at {pitch} Hz in {samples.Length / (double)SoundServer.Rate:0.00} s recorded: {heard}\n{run}");
        }
    }

    [SkippableFact]
    public void Without_a_sound_server_it_runs_silent_with_one_warning()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string shot = Path.Combine(_folder, "shot.png");
        var environment = new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = null,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "no-such-server"),
            // No sound card either: ALSA then has no device to fall back to.
            ["ALSA_CONFIG_PATH"] = Path.Combine(_folder, "no-such-alsa.conf"),
        };

        var run = DesktopProgram.Run(["--data-dir", _folder, "--tone", "1", "--frames", "20", "--screenshot", shot],
            wrapInXvfb: DesktopProgram.XvfbRun is not null, environment);

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.True(File.Exists(shot), $"the game should still draw\n{run}");
        var warnings = run.StderrLines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 1 && warnings[0].StartsWith("warning: Sound is off", StringComparison.Ordinal), run.ToString());
        Assert.Empty(Directory.GetFiles(_folder, "crash-*"));
    }
}
