namespace DispatchDesk.Platform.Ads;

/// <summary>What a stand-in network shares with its ads: the lock over their states, the lane their events go out
/// on, and the record of every request.</summary>
internal sealed class AdLedger
{
    private readonly List<AdRequest> _requests = new();
    private int _initializations;

    public object Gate { get; } = new();

    public EventLane Lane { get; } = new();

    public int Initializations => Volatile.Read(ref _initializations);

    public IReadOnlyList<AdRequest> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public void Record(AdRequestKind kind, AdFormat format, string unitId)
    {
        lock (_requests) _requests.Add(new AdRequest(kind, format, unitId));
    }

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref _initializations);
        Lane.Post(onComplete);
    }
}
