using System.Runtime.InteropServices;

namespace DispatchDesk.Platform.Storage;

/// <summary>The steps of replacing a file so that a kill or a failing disk leaves the old file or the new one: a new
/// temp file written and flushed to disk, closed, renamed over, and the folder flushed. On Linux each step goes
/// straight to the C library, whose every failure is seen: .NET's own flush and close pass over some (an EIO from
/// fsync, any error from close). Stateless.</summary>
internal static class DurableFile
{
    /// <summary>A step of a save, as a test fails it.</summary>
    public enum Step
    {
        Write,
        Sync,
        Close,
        Rename,
        SyncFolder,
    }

    /// <summary>Writes <paramref name="bytes"/> into a new file at <paramref name="temp"/>, flushed to disk and closed;
    /// throws <see cref="IOException"/> naming the step that failed.</summary>
    public static void WriteNew(string temp, ReadOnlySpan<byte> bytes, Func<Step, int>? fail = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return;
        }

        const int WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, CloseOnExec = 0x80000;
        int fd = open(temp, WriteOnly | Create | Exclusive | CloseOnExec, 0x1B6);
        if (fd < 0) throw Failure("making the temporary file", Marshal.GetLastPInvokeError());
        bool closed = false;
        try
        {
            while (!bytes.IsEmpty)
            {
                int error = Injected(fail, Step.Write);
                nint written = error != 0 ? -1 : write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (written < 0)
                {
                    if (error == 0) error = Marshal.GetLastPInvokeError();
                    if (error == Interrupted) continue;
                    throw Failure("writing the temporary file", error);
                }
                bytes = bytes[(int)written..];
            }
            int syncError = Injected(fail, Step.Sync);
            if (syncError == 0 && fsync(fd) < 0) syncError = Marshal.GetLastPInvokeError();
            Check(syncError, "flushing the temporary file to disk");
            closed = true;
            // The descriptor is gone whether close succeeds or not: it is never closed twice.
            Check(close(fd) < 0 ? Marshal.GetLastPInvokeError() : Injected(fail, Step.Close), "closing the temporary file");
        }
        finally
        {
            if (!closed) close(fd);
        }
    }

    /// <summary>Renames <paramref name="temp"/> over <paramref name="path"/> and makes the rename durable; throws
    /// <see cref="IOException"/> naming the step that failed, the old file then in place again where it can be. The old
    /// file has <paramref name="oldName"/> as a second name meanwhile, which a kill can leave behind.</summary>
    public static void Replace(string temp, string path, string folder, string oldName, Func<Step, int>? fail = null)
    {
        // The old file's second name, so a failing flush of the folder can put it back.
        string? old = OperatingSystem.IsLinux() && File.Exists(path) && link(path, oldName) == 0 ? oldName : null;
        try
        {
            Check(Injected(fail, Step.Rename), "renaming the temporary file over it");
            File.Move(temp, path, overwrite: true);
            try
            {
                Check(Injected(fail, Step.SyncFolder), "flushing its folder to disk");
                FolderSync.Flush(folder);
            }
            catch (IOException) when (old is not null)
            {
                File.Move(old, path, overwrite: true);
                old = null;
                throw;
            }
        }
        finally
        {
            if (old is not null) File.Delete(old);
        }
    }

    private const int Interrupted = 4;

    private static int Injected(Func<Step, int>? fail, Step step) => fail?.Invoke(step) ?? 0;

    private static void Check(int error, string step)
    {
        if (error != 0) throw Failure(step, error);
    }

    private static IOException Failure(string step, int error) => new($"{step} failed ({Marshal.GetPInvokeErrorMessage(error)})", error);

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code, which this library does not allow
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
#pragma warning restore SYSLIB1054
}
