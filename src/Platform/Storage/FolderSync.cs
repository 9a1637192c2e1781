using System.Runtime.InteropServices;

namespace DispatchDesk.Platform.Storage;

/// <summary>Makes a rename inside a folder durable: without syncing the folder itself, a power cut after the rename
/// can bring back the old directory entry. Linux only; elsewhere, or if libc cannot be reached, it does nothing.</summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    // O_DIRECTORY differs by architecture: the ARM and PowerPC ABIs renumber it.
    private static readonly int DirectoryOnly = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
        _ => 0x10000,
    };

    /// <summary>Throws <see cref="IOException"/> when the flush fails: the rename may then not survive a power cut.</summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A folder that cannot be opened to read (no read permission) cannot be flushed; its files still are.
            int fd = open(folder, ReadOnly | DirectoryOnly);
            if (fd < 0) return;
            int failed = fsync(fd) < 0 ? Marshal.GetLastPInvokeError() : 0;
            close(fd);
            if (failed != 0) throw new IOException($"flushing its folder to disk failed ({Marshal.GetPInvokeErrorMessage(failed)})", failed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself was already flushed; only power-cut durability of the rename is lost.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
