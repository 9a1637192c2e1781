namespace DispatchDesk.Desktop.Rendering;

/// <summary>Outlined labels baked once each, outline and letters together, so a frame draws each as one texture
/// instead of a copy of its text per point of the outline's rings. Kept by <see cref="OutlinedKey"/>, so a label
/// whose text or look changes is baked anew; one not drawn for <see cref="PictureCache.IdleFrames"/> frames is
/// unloaded, and the least recently used past a budget. The baking and unloading are given, so the bookkeeping is
/// pure. One per painter.</summary>
internal sealed class BakedLabels<T>(Func<OutlinedKey, T?> bake, Func<T, long> bytes, Action<T> unload) : IDisposable
    where T : struct
{
    private const long ByteBudget = 32L * 1024 * 1024;

    private readonly Dictionary<OutlinedKey, T> _entries = new();
    private readonly TextureLedger<OutlinedKey> _ledger = new(ByteBudget, PictureCache.IdleFrames);

    public int Count => _entries.Count;

    public long Bytes => _ledger.Bytes;

    /// <summary>The label's texture, baked first if it has none; none when it cannot be baked (too big a texture), and
    /// it is then drawn copy by copy. Must not be called while drawing into another texture.</summary>
    public T? Prepare(OutlinedKey key)
    {
        if (_entries.TryGetValue(key, out var kept))
        {
            _ledger.Use(key);
            return kept;
        }
        if (bake(key) is not { } made) return null;
        _entries.Add(key, made);
        _ledger.Add(key, bytes(made));
        Unload(_ledger.OverBudget(keep: key));
        return made;
    }

    /// <summary>The texture prepared for the key, if any.</summary>
    public T? Find(OutlinedKey key) => _entries.TryGetValue(key, out var kept) ? kept : null;

    /// <summary>Unloads the labels left undrawn too long; once a frame, after drawing.</summary>
    public void EndFrame() => Unload(_ledger.EndFrame());

    public void Dispose()
    {
        foreach (var entry in _entries.Values) unload(entry);
        _entries.Clear();
        _ledger.Clear();
    }

    private void Unload(IReadOnlyList<OutlinedKey> keys)
    {
        foreach (var key in keys)
            if (_entries.Remove(key, out var entry)) unload(entry);
    }
}
