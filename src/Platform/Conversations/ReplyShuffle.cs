using System.Text;

namespace DispatchDesk.Platform.Conversations;

/// <summary>The order a decision's replies are shown in: a shuffle drawn from the conversation, the decision's node and
/// the play's seed together, so each decision of a play is dealt on its own (two decisions of one call are not
/// linked) and every reply is as likely to come at each place. The same three give the same order.</summary>
public static class ReplyShuffle
{
    /// <summary>The written indexes of <paramref name="count"/> replies in the order they are shown.</summary>
    public static int[] Order(int count, string conversationId, string nodeId, int playSeed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var order = Enumerable.Range(0, count).ToArray();
        ulong state = Hash(conversationId, nodeId) ^ (ulong)(uint)playSeed * 0x9E3779B97F4A7C15UL;
        // Fisher–Yates, each index drawn without the bias of a plain modulo.
        for (int i = count - 1; i > 0; i--)
        {
            int j = Below(ref state, (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    // FNV-1a over both names, a zero byte between them so "ab"+"c" and "a"+"bc" differ.
    private static ulong Hash(string conversationId, string nodeId)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(conversationId + "\0" + nodeId))
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    // SplitMix64: a well-mixed stream even from neighbouring seeds, which System.Random's seeded generator is not.
    private static ulong Next(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static int Below(ref ulong state, uint bound)
    {
        // Draws that fall in the last, partial run of the 2^32 values are thrown back.
        uint limit = uint.MaxValue - uint.MaxValue % bound;
        uint draw;
        do draw = (uint)Next(ref state); while (draw >= limit);
        return (int)(draw % bound);
    }
}
