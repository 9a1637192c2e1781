using DispatchDesk.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Platform.Tests.Storage;

/// <summary>One running copy per data folder: the lock is held until it is let go, refused to a second taker with the
/// folder named, and free again once let go; other folders are not held. Only a lock another taker holds is "already
/// running": something else in the lock file's place, or a folder that cannot be written, is said as what it is.</summary>
public sealed class DataFolderLockTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LockPath => Path.Combine(_folder.Path, DataFolderLock.FileName);

    [Fact]
    public void A_second_taker_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryTake(_folder.Path, out var firstKind, out string? none))
        {
            Assert.NotNull(first);
            Assert.Equal((DataFolderLockProblem.None, null), (firstKind, none));

            Assert.Null(DataFolderLock.TryTake(_folder.Path, out var kind, out string? problem));
            Assert.Equal(DataFolderLockProblem.HeldByAnotherCopy, kind);
            Assert.Equal($"the game is already running with the data folder {_folder.Path}", problem);

            string other = Path.Combine(_folder.Path, "other");
            using var elsewhere = DataFolderLock.TryTake(other, out var otherKind, out string? free);
            Assert.NotNull(elsewhere);
            Assert.Equal((DataFolderLockProblem.None, null), (otherKind, free));
        }

        using var again = DataFolderLock.TryTake(_folder.Path, out var afterKind, out string? after);
        Assert.NotNull(again);
        Assert.Equal((DataFolderLockProblem.None, null), (afterKind, after));
        // The probe for a writable folder leaves nothing behind.
        Assert.Equal([DataFolderLock.FileName, "other"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public enum Squatter
    {
        LinkToAMissingFileInAFolderThatIsThere,
        LinkIntoAMissingFolder,
        LoopOfLinks,
        Folder,
    }

    [Theory]
    [InlineData(Squatter.LinkToAMissingFileInAFolderThatIsThere, "it is a link to a missing file")]
    [InlineData(Squatter.LinkIntoAMissingFolder, "it is a link to a missing file")]
    [InlineData(Squatter.LoopOfLinks, "it is a loop of links")]
    [InlineData(Squatter.Folder, "it is a folder")]
    public void What_is_not_a_plain_file_in_the_lock_files_place_is_named_and_left_as_it_was(Squatter squatter, string said)
    {
        string target = Path.Combine(_folder.Path, "elsewhere", "target");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        switch (squatter)
        {
            case Squatter.LinkToAMissingFileInAFolderThatIsThere:
                File.CreateSymbolicLink(LockPath, target);
                break;
            case Squatter.LinkIntoAMissingFolder:
                File.CreateSymbolicLink(LockPath, Path.Combine(_folder.Path, "gone", "target"));
                break;
            case Squatter.LoopOfLinks:
                File.CreateSymbolicLink(LockPath, LockPath + ".other");
                File.CreateSymbolicLink(LockPath + ".other", LockPath);
                break;
            case Squatter.Folder:
                Directory.CreateDirectory(LockPath);
                break;
        }

        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var kind, out string? problem));

        Assert.Equal(DataFolderLockProblem.NotAPlainFile, kind);
        Assert.Equal($"the data folder's lock file {LockPath} is not used: {said}. The game keeps a plain file there so that a " +
                     "second copy cannot write over this one's progress; remove it and start the game again", problem);
        Assert.False(File.Exists(target), "nothing should be made where the link points");
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "gone")));
        Assert.Equal(squatter == Squatter.Folder, Directory.Exists(LockPath));
    }

    [Fact]
    public void A_link_to_a_plain_file_is_followed_and_holds_the_folder()
    {
        string target = Path.Combine(_folder.Path, "real.lock");
        File.WriteAllBytes(target, []);
        File.CreateSymbolicLink(LockPath, target);

        using var held = DataFolderLock.TryTake(_folder.Path, out var kind, out _);

        Assert.NotNull(held);
        Assert.Equal(DataFolderLockProblem.None, kind);
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var second, out _));
        Assert.Equal(DataFolderLockProblem.HeldByAnotherCopy, second);
    }

    // Fails as opening on a read-only file system does: the errno .NET reports, and nothing made.
    private static FileStream ReadOnlyFileSystem(string path, FileMode mode, FileAccess access) =>
        access == FileAccess.Read ? new FileStream(path, mode, access, FileShare.None) : throw new IOException($"Read-only file system : '{path}'", 30);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_only_file_system_is_said_as_such_and_an_existing_lock_file_still_holds_the_folder(bool lockFileThere)
    {
        if (lockFileThere) File.WriteAllBytes(LockPath, []);

        using var held = DataFolderLock.TryTake(_folder.Path, ReadOnlyFileSystem, out var kind, out string? problem);

        Assert.Equal(DataFolderLockProblem.ReadOnlyFolder, kind);
        Assert.Equal($"the data folder {_folder.Path} cannot be written (it is on a read-only file system): you can play, but " +
                     "progress and settings will not be saved this session", problem);
        Assert.Equal(lockFileThere, held is not null);
        Assert.Equal(lockFileThere ? [DataFolderLock.FileName] : [], _folder.Files("*"));
        if (!lockFileThere) return;
        Assert.Null(DataFolderLock.TryTake(_folder.Path, ReadOnlyFileSystem, out var second, out _));
        Assert.Equal(DataFolderLockProblem.HeldByAnotherCopy, second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_without_write_permission_is_said_as_such(bool lockFileThere)
    {
        if (lockFileThere) File.WriteAllBytes(LockPath, []);
        TempFolder.SetMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (TempFolder.PermissionsIgnored(_folder.Path))
        {
            output.WriteLine("Running as root: a read-only folder is still writable, so nothing is checked (the real program's test mounts one read-only).");
            return;
        }

        using var held = DataFolderLock.TryTake(_folder.Path, out var kind, out string? problem);

        Assert.Equal(DataFolderLockProblem.ReadOnlyFolder, kind);
        Assert.Equal($"the data folder {_folder.Path} cannot be written (no permission to make files in it): you can play, but " +
                     "progress and settings will not be saved this session", problem);
        Assert.Equal(lockFileThere, held is not null);
    }
}
