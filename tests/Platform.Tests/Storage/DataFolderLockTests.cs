using DispatchDesk.Platform.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Storage;

/// <summary>One running copy per data folder: the lock is held until it is let go, refused to a second taker with the
/// folder named, and free again once let go; other folders are not held.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_taker_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryTake(_folder.Path, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);

            Assert.Null(DataFolderLock.TryTake(_folder.Path, out string? problem));
            Assert.Equal($"the game is already running with the data folder {_folder.Path}", problem);

            string other = Path.Combine(_folder.Path, "other");
            using var elsewhere = DataFolderLock.TryTake(other, out string? free);
            Assert.NotNull(elsewhere);
            Assert.Null(free);
        }

        using var again = DataFolderLock.TryTake(_folder.Path, out string? after);
        Assert.NotNull(again);
        Assert.Null(after);
    }
}
