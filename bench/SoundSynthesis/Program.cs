/*
 * Builds the sound bank several times in one process and times each build at two moments: when the
 * bank object comes back, and when the wait on its Ready ends. The first build is reported apart
 * from the rest, which are given as a median and a best. The table of clips, and the WAV files if
 * asked for, come from the last bank built, read only after its wait is over.
 */
using System.Diagnostics;
using DispatchDesk.Game.Assets;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Bench.SoundSynthesis;

/// <summary>Measures how long the game's sound synthesis takes, until every clip's samples are made, and how soon the
/// clips are handed out (what the thread that builds the bank waits), and lists what it made (length, peak, RMS, loop
/// seam). The first build is what a program start pays, with the code still cold; the later ones show the steady cost.
/// Optionally writes every clip as a WAV file to listen to. One run per process.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: sound-synthesis [--runs N] [--wav DIR]
          --runs N     builds timed (default 10)
          --wav DIR    also write every clip to DIR as a 16-bit mono WAV file
        """;

    public static int Main(string[] args)
    {
        ProgramStart.UseInvariantCulture();
        int runs = 10;
        string? wavFolder = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An option counts only with a usable value after it, so a trailing "--wav", "--runs
            // 0" and an unknown word all end in the usage text and exit code 2.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0) runs = n;
            else if (args[i] == "--wav" && i + 1 < args.Length) wavFolder = args[i + 1];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // Steps over the value just read; the loop's own increment then moves past it to the
            // next option.
            i++;
        }

        var times = new List<double>();
        var handedOut = new List<double>();
        SoundBank bank = null!;
        for (int r = 0; r < runs; r++)
        {
            var watch = Stopwatch.StartNew();
            bank = SoundBank.Build();
            handedOut.Add(watch.Elapsed.TotalMilliseconds);
            bank.Ready.Wait();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        // With one run nothing is left after the skip, so the first time stands in and keeps the
        // indexing below valid. Sorting puts the best at 0 and the median at Count / 2: ten runs
        // leave nine values, and index 4 is their middle. An even count takes the upper of the two
        // middle values.
        var later = times.Skip(1).DefaultIfEmpty(times[0]).Order().ToList();
        Console.WriteLine($"first build {times[0]:0.0} ms; later builds median {later[later.Count / 2]:0.0} ms, best {later[0]:0.0} ms ({runs} runs)");
        var laterHanded = handedOut.Skip(1).DefaultIfEmpty(handedOut[0]).Order().ToList();
        Console.WriteLine($"clips handed out after {handedOut[0]:0.00} ms at the first build, {laterHanded[laterHanded.Count / 2]:0.00} ms at later ones " +
                          "(median); their samples are made on worker threads meanwhile");

        Console.WriteLine($"{"clip",-22} {"length s",9} {"peak",6} {"rms",6} {"loop",5} {"seam step",10} {"p99 step",9}");
        double seconds = 0;
        foreach (var clip in bank.Clips)
        {
            seconds += clip.Length;
            Describe(clip, bank.IsLoop(clip));
            if (wavFolder is not null) WriteWav(Path.Combine(wavFolder, clip.Name + ".wav"), clip);
        }
        Console.WriteLine($"{bank.Clips.Count} clips, {seconds:0.0} s of sound");
        return 0;
    }

    private static void Describe(AudioClip clip, bool loop)
    {
        var s = clip.Samples;
        double peak = 0, sum = 0;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            sum += s[i] * (double)s[i];
            if (i > 0) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        // Sorted so that the 99th percentile can be read by index: of 1000 steps, it is the one at
        // 990. Printed beside it, the seam step is the jump from the last sample back to the
        // first, so a loop's joint can be compared with the jumps inside the clip.
        Array.Sort(steps);
        Console.WriteLine(
            $"{clip.Name,-22} {clip.Length,9:0.000} {peak,6:0.000} {Math.Sqrt(sum / s.Length),6:0.000} {(loop ? "yes" : "no"),5} " +
            $"{Math.Abs(s[0] - s[^1]),10:0.0000} {steps[(int)(steps.Length * 0.99)],9:0.0000}");
    }

    /// <summary>
    /// Writes a 44-byte header, then two bytes a sample. The size field leaves out the first eight
    /// bytes, hence 36 plus the data: 100 samples give 200 bytes of data, a field of 236 and a file
    /// of 244.
    /// </summary>
    private static void WriteWav(string path, AudioClip clip)
    {
        // The full path is taken first so that a bare file name also has a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new BinaryWriter(File.Create(path));
        int bytes = clip.SampleCount * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);   // PCM
        writer.Write((short)1);   // mono
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        // Clamped before scaling, so a sample of 1.2 is written as 32767 instead of overflowing
        // the 16-bit range.
        foreach (float sample in clip.Samples) writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767));
    }
}
