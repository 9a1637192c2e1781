/*
 * Both sounds are mixed additively into a fresh buffer, edge-faded, then normalized last, so the
 * peak is 0.5 however the layers add up.
 */
namespace DispatchDesk.Game.Assets;

/// <summary>Synthesizes the two interface tap sounds: a light tap and a duller "not now" double knock. Stateless.</summary>
internal static class TapSynth
{
    public static float[] Tap()
    {
        var buffer = Synth.Seconds(0.06);
        Synth.Note(buffer, 0, 0.06, 1400, [new(1, 1.0, 1.0), new(0.5, 0.5, 0.55), new(2.7, 0.12, 2.5)], 0.0015, 0.012, 0.009, 1.0);
        InteractionSynth.AddNoiseBurst(buffer, 0, 0.01, Biquad.BandPass(4200, 1.0), 0.2, 0x7A9);
        Synth.FadeEdges(buffer, 0.001, 0.004);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    public static float[] TapFalse()
    {
        var buffer = Synth.Seconds(0.22);
        Partial[] knock = [new(1, 1.0, 1.0), new(3, 0.22, 1.8), new(2, 0.12, 1.4)];
        Synth.Note(buffer, 0, 0.1, 330, knock, 0.002, 0.03, 0.028, 1.0);
        // Starts 15 ms before the first knock's 0.1 s ends, so the two overlap; it ends at 0.215
        // s, inside the 0.22 s buffer.
        Synth.Note(buffer, 0.085, 0.13, 247, knock, 0.002, 0.05, 0.035, 0.9);
        var soften = Biquad.LowPass(2000);
        // Filtering precedes the edge fades so that the filtered signal still ends on zero.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = soften.Process(buffer[i]);
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }
}
