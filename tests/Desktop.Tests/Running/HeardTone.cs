namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>How a tone of one frequency comes through in a recording that may hold other sounds too: its level in
/// each 10 ms window (the recording multiplied by a sine and a cosine of that frequency and summed), how long it is
/// heard, and how many of its windows fall well short of its usual level, as a dropout to silence does. Pure; made per
/// recording.</summary>
internal sealed record HeardTone(double Seconds, double Amplitude, double DropoutSeconds)
{
    private const double WindowSeconds = 0.01;

    // A window short of the tone's level by this much has lost a good part of its samples.
    private const double DropoutShare = 0.7;

    /// <summary>The tone's stretch, or null when no window carries it at <paramref name="atLeast"/> (of 32768).</summary>
    public static HeardTone? Find(short[] samples, int rate, double frequency, double atLeast = 1000)
    {
        int window = (int)(rate * WindowSeconds);
        var levels = new List<double>();
        for (int start = 0; start + window <= samples.Length; start += window)
        {
            double cosine = 0, sine = 0;
            for (int i = start; i < start + window; i++)
            {
                double phase = 2 * Math.PI * frequency * i / rate;
                cosine += samples[i] * Math.Cos(phase);
                sine += samples[i] * Math.Sin(phase);
            }
            levels.Add(2 * Math.Sqrt(cosine * cosine + sine * sine) / window);
        }
        if (levels.Count == 0 || levels.Max() < atLeast) return null;
        double half = levels.Max() / 2;
        int first = levels.FindIndex(l => l > half), last = levels.FindLastIndex(l => l > half);
        var heard = levels.GetRange(first, last - first + 1);
        double median = heard.Order().ElementAt(heard.Count / 2);
        int dropouts = heard.Count(l => l < median * DropoutShare);
        return new HeardTone(heard.Count * WindowSeconds, median, dropouts * WindowSeconds);
    }

    public override string ToString() =>
        $"{Seconds:0.00} s at amplitude {Amplitude:0} of 32768, {DropoutSeconds * 1000:0} ms of it in dropouts";
}
