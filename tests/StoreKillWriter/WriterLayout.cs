namespace DispatchDesk.StoreKillWriter;

/// <summary>What the writer puts in the store, shared with the test that checks what a kill left behind.</summary>
public static class WriterLayout
{
    public const string Counter = "counter";

    /// <summary>Written just before <see cref="Counter"/>, so a file saved whole holds it equal to the counter or one ahead,
    /// even across a restart.</summary>
    public const string Echo = "echo";

    /// <summary>Keys written together in one batch after <see cref="Counter"/>, each to the counter's value: a file saved
    /// whole holds them all alike.</summary>
    public static readonly string[] Batch = ["batch.level", "batch.day", "batch.stars"];

    /// <summary>Keys written once so the file spans a few kilobytes, more than one write call could finish.</summary>
    public const int PadCount = 80;

    public static string PadKey(int i) => $"pad.{i:D3}.a-longer-key-name-to-fill-the-file";

    public static int PadValue(int i) => unchecked(i * 1_000_003 - 7);
}
