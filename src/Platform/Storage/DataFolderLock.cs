namespace DispatchDesk.Platform.Storage;

/// <summary>What stood in the way of holding a data folder for one running copy of the game.</summary>
public enum DataFolderLockProblem
{
    None,

    /// <summary>Another running copy of the game holds the folder.</summary>
    HeldByAnotherCopy,

    /// <summary>The folder cannot be written (a read-only file system, or no permission to make a file in it): the
    /// game can play, but nothing it saves will land. The lock is still held when its file was already there.</summary>
    ReadOnlyFolder,

    /// <summary>Something other than a plain file is where the lock file goes (a link to a missing file, a loop of
    /// links, a folder). It is left alone; the game should not start until it is gone.</summary>
    NotAPlainFile,

    /// <summary>The lock could not be taken for another reason; the game goes on without it.</summary>
    Unavailable,
}

/// <summary>Holds the data folder for one running copy of the game, so a second copy on the same folder cannot write
/// over the first's progress. The lock is the operating system's advisory lock on a file in the folder, released when
/// the program ends however it ends (a crash or a kill included). One per program run, disposed at its end.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dispatch-desk.lock";

    // errno values, as .NET hands them over in IOException.HResult on Linux.
    private const int WouldBlock = 11, ReadOnlyFileSystem = 30;

    private readonly FileStream _held;

    private DataFolderLock(FileStream held) => _held = held;

    /// <summary>Takes the lock on <paramref name="folder"/> (made if missing) and finds whether the folder can be
    /// written. Returns the lock, or null when it could not be taken; <paramref name="kind"/> says what stood in the
    /// way, and <paramref name="problem"/> says it for the player (null when nothing did, or when the folder cannot be
    /// made for another reason than being read-only, which the store reports itself).</summary>
    public static DataFolderLock? TryTake(string folder, out DataFolderLockProblem kind, out string? problem) =>
        TryTake(folder, Open, out kind, out problem);

    // Tests hand in an opener that fails as a read-only file system would, where they cannot mount one.
    internal static DataFolderLock? TryTake(string folder, Func<string, FileMode, FileAccess, FileStream> open,
        out DataFolderLockProblem kind, out string? problem)
    {
        string where = Path.GetFullPath(folder);
        string path = Path.Combine(where, FileName);
        (kind, problem) = (DataFolderLockProblem.None, null);
        try
        {
            Directory.CreateDirectory(where);
        }
        catch (Exception e) when (IsReadOnly(e))
        {
            (kind, problem) = (DataFolderLockProblem.ReadOnlyFolder, ReadOnlyWords(where, e));
            return null;
        }
        catch (IOException)
        {
            kind = DataFolderLockProblem.Unavailable;
            return null;
        }

        // Opening through a broken link would make a file wherever it points, or fail as if the folder were held.
        if (RegularFile.Refusal(path, long.MaxValue) is { Length: > 0 } refusal)
        {
            (kind, problem) = (DataFolderLockProblem.NotAPlainFile,
                $"the data folder's lock file {path} is not used: {refusal}. The game keeps a plain file there so that a " +
                "second copy cannot write over this one's progress; remove it and start the game again");
            return null;
        }

        DataFolderLock? taken;
        try
        {
            taken = new DataFolderLock(OpenHeld(path, open));
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            (kind, problem) = (DataFolderLockProblem.HeldByAnotherCopy, $"the game is already running with the data folder {where}");
            return null;
        }
        catch (Exception e) when (IsReadOnly(e))
        {
            (kind, problem) = (DataFolderLockProblem.ReadOnlyFolder, ReadOnlyWords(where, e));
            return null;
        }
        catch (IOException e)
        {
            (kind, problem) = (DataFolderLockProblem.Unavailable,
                $"the data folder {where} cannot be locked ({e.Message}); a second copy of the game on it would not be kept out");
            return null;
        }

        // An existing lock file opens where nothing else can be written; a file made and removed tells.
        string probe = $"{path}.probe-{Environment.ProcessId}";
        try
        {
            open(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (IsReadOnly(e))
        {
            (kind, problem) = (DataFolderLockProblem.ReadOnlyFolder, ReadOnlyWords(where, e));
        }
        catch (IOException)
        {
            // Any other trouble writing is the store's to report, save by save.
        }
        return taken;
    }

    // The lock needs no writing, so a lock file that cannot be opened for writing is opened to read.
    private static FileStream OpenHeld(string path, Func<string, FileMode, FileAccess, FileStream> open)
    {
        try
        {
            return open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (Exception e) when (IsReadOnly(e) && File.Exists(path))
        {
            return open(path, FileMode.Open, FileAccess.Read);
        }
    }

    // FileShare.None takes an exclusive advisory lock on Unix, failing at once when another process holds it.
    private static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None);

    private static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException && e.HResult == ReadOnlyFileSystem);

    private static string ReadOnlyWords(string folder, Exception e) =>
        $"the data folder {folder} cannot be written ({(e is UnauthorizedAccessException ? "no permission to make files in it" : "it is on a read-only file system")}): " +
        "you can play, but progress and settings will not be saved this session";

    public void Dispose() => _held.Dispose();
}
