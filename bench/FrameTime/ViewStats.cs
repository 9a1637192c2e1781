namespace DispatchDesk.Bench.FrameTime;

/// <summary>One view's measured frames: the game frames the drawer drew, those it kept as they were, and the bare
/// frames timed beside them. Made per view.</summary>
public sealed class ViewStats(string name)
{
    public string Name { get; } = name;

    public FrameStats Drawn { get; } = new("drawn");

    public FrameStats Kept { get; } = new("kept");

    public FrameStats Bare { get; } = new("bare");

    public int Frames => Drawn.Count + Kept.Count;

    public double KeptShare => Frames == 0 ? double.NaN : (double)Kept.Count / Frames;

    public void Add(double gameMilliseconds, bool drawn, double bareMilliseconds)
    {
        (drawn ? Drawn : Kept).Add(gameMilliseconds);
        Bare.Add(bareMilliseconds);
    }
}
