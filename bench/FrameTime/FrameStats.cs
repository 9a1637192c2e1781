/*
 * Collects the frame times of one case and works out each summary from the whole list when asked,
 * giving NaN while nothing has been added.
 */
namespace DispatchDesk.Bench.FrameTime;

/// <summary>Frame times of one measured case, in milliseconds, and their summary. Made per case.</summary>
public sealed class FrameStats(string name)
{
    private readonly List<double> _milliseconds = new();

    public string Name { get; } = name;

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    public double Median => Percentile(50);

    public double P99 => Percentile(99);

    public double Max => _milliseconds.Count == 0 ? double.NaN : _milliseconds.Max();

    /// <summary>Nearest-rank percentile.</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0) return double.NaN;
        var sorted = _milliseconds.Order().ToList();
        // Five samples at 50 percent give 2.5, so rank 3 and index 2; the clamp lets 0 percent
        // return the smallest.
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
