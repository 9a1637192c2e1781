namespace DispatchDesk.Desktop.Rendering;

/// <summary>The bookkeeping of kept textures: what each holds in bytes and the frame it was last used in. Says which
/// to unload: the least recently used past a budget of bytes, and any left unused for <see cref="IdleFrames"/>
/// frames, so pictures of scenes gone (each level's map) do not pile up under the budget. Pure; one per cache.</summary>
internal sealed class TextureLedger<TKey>(long budgetBytes, int idleFrames, IEqualityComparer<TKey>? comparer = null)
    where TKey : notnull
{
    private readonly Dictionary<TKey, (long Bytes, long LastUsed, long Order)> _entries = new(comparer);
    private readonly List<TKey> _gone = new();
    private long _frame;
    private long _order;

    public long BudgetBytes { get; } = budgetBytes;

    public int IdleFrames { get; } = idleFrames;

    /// <summary>Bytes of every texture kept.</summary>
    public long Bytes { get; private set; }

    public int Count => _entries.Count;

    /// <summary>A texture made this frame, holding <paramref name="bytes"/>.</summary>
    public void Add(TKey key, long bytes)
    {
        if (_entries.Remove(key, out var old)) Bytes -= old.Bytes;
        _entries.Add(key, (bytes, _frame, ++_order));
        Bytes += bytes;
    }

    /// <summary>A kept texture used this frame.</summary>
    public void Use(TKey key)
    {
        if (_entries.TryGetValue(key, out var entry)) _entries[key] = entry with { LastUsed = _frame, Order = ++_order };
    }

    /// <summary>The least recently used to unload until the rest fit the budget, never <paramref name="keep"/>;
    /// forgotten here as they are returned.</summary>
    public IReadOnlyList<TKey> OverBudget(TKey keep)
    {
        _gone.Clear();
        while (Bytes > BudgetBytes && _entries.Count > 1)
        {
            var oldest = _entries.Where(e => !_entries.Comparer.Equals(e.Key, keep)).MinBy(e => e.Value.Order);
            Forget(oldest.Key);
        }
        return _gone;
    }

    /// <summary>Ends the frame; returns those not used for more than <see cref="IdleFrames"/> frames, forgotten here.</summary>
    public IReadOnlyList<TKey> EndFrame()
    {
        _frame++;
        _gone.Clear();
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsed > IdleFrames) _gone.Add(key);
        foreach (var key in _gone) Bytes -= _entries.Remove(key, out var entry) ? entry.Bytes : 0;
        return _gone;
    }

    public void Clear()
    {
        _entries.Clear();
        Bytes = 0;
    }

    private void Forget(TKey key)
    {
        if (!_entries.Remove(key, out var entry)) return;
        Bytes -= entry.Bytes;
        _gone.Add(key);
    }
}
