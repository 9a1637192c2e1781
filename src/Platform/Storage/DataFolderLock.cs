namespace DispatchDesk.Platform.Storage;

/// <summary>Holds the data folder for one running copy of the game, so a second copy on the same folder cannot write
/// over the first's progress. The lock is the operating system's advisory lock on a file in the folder, released when
/// the program ends however it ends (a crash or a kill included). One per program run, disposed at its end.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dispatch-desk.lock";

    private readonly FileStream _held;

    private DataFolderLock(FileStream held) => _held = held;

    /// <summary>The lock on <paramref name="folder"/> (created if missing), or null when another running copy holds it;
    /// <paramref name="problem"/> then says so, or why the lock could not be taken at all (the folder cannot be made:
    /// the store reports that itself, so the game goes on without the lock).</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix, failing at once when another process holds it.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            problem = $"the game is already running with the data folder {Path.GetDirectoryName(path)}";
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _held.Dispose();
}
