namespace DispatchDesk.Desktop.Sound;

/// <summary>Finds how many frames each half of a raylib audio stream holds. raylib raises the asked-for size to the
/// device's period without saying so, and a block written short of it is padded with silence, which would put a gap in
/// every block. A write larger than the half is refused and changes nothing, and once both halves are written the
/// stream stops asking for more, so the largest size whose pair of writes is accepted is the size. Pure; used once when
/// the stream opens.</summary>
internal static class BlockSizeProbe
{
    /// <summary>Tries sizes from <paramref name="largest"/> down; <paramref name="pairAccepted"/> writes two blocks of
    /// silence of that size and tells whether both were taken. Returns 0 when none was.</summary>
    public static int Find(Func<int, bool> pairAccepted, int largest)
    {
        ArgumentNullException.ThrowIfNull(pairAccepted);
        // Refused writes cost nothing, but an accepted pair fills the stream, so only the first acceptance can count.
        for (int size = largest; size >= 1; size--)
            if (pairAccepted(size)) return size;
        return 0;
    }
}
