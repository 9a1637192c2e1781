using DispatchDesk.Platform.Audio;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>Clips whose samples are exact binary fractions, so mixed sums compare exactly.</summary>
internal static class Clips
{
    /// <summary>0.125, 0.25, 0.375, 0.5.</summary>
    public static AudioClip Ramp(int sampleRate = AudioClip.DefaultSampleRate) =>
        new("Ramp", new[] { 0.125f, 0.25f, 0.375f, 0.5f }, sampleRate);

    /// <summary>Sample i is i / 65536.</summary>
    public static AudioClip LongRamp(int count) =>
        new("LongRamp", Enumerable.Range(0, count).Select(i => i / 65536f).ToArray());

    public static AudioClip Constant(string name, float value, int count) =>
        new(name, Enumerable.Repeat(value, count).ToArray());
}
