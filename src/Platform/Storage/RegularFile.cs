using System.Runtime.InteropServices;

namespace DispatchDesk.Platform.Storage;

/// <summary>Reading a file only when it is a regular one of a bounded size: a link to a device that never ends
/// (/dev/zero), a named pipe that blocks its reader or a folder is refused before it is opened. Links are followed.
/// Stateless.</summary>
internal static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/>, empty when
    /// nothing is there, else why it is refused.</summary>
    public static string? Refusal(string path, long maxBytes)
    {
        Kind kind;
        long size;
        try
        {
            (kind, size) = Inspect(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be looked at ({e.Message})";
        }
        return kind switch
        {
            Kind.Missing => "",
            Kind.Regular when size > maxBytes => $"it is larger than {maxBytes / 1024} KiB ({size} bytes)",
            Kind.Regular => null,
            Kind.Folder => "it is a folder",
            Kind.LinkToMissing => "it is a link to a missing file",
            Kind.LinkLoop => "it is a loop of links",
            _ => $"it is not a regular file ({Describe(kind)})",
        };
    }

    /// <summary>The whole file, refused with <see cref="InvalidDataException"/> when it has grown past
    /// <paramref name="maxBytes"/> since it was looked at.</summary>
    public static byte[] ReadAtMost(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(0L, stream.Length) + 1L)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes / 1024} KiB");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        return buffer[..total];
    }

    private enum Kind
    {
        Missing,
        LinkToMissing,
        LinkLoop,
        Regular,
        Folder,
        CharacterDevice,
        BlockDevice,
        Pipe,
        Socket,
        Other,
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Pipe => "a named pipe",
        Kind.Socket => "a socket",
        _ => "not a plain file",
    };

    private static (Kind Kind, long Size) Inspect(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Statx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: the managed view below knows folders and links, if not devices.
            }
        }
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return (Kind.Folder, 0);
        if (!info.Exists) return (LinkedFrom(path) ? Kind.LinkToMissing : Kind.Missing, 0);
        return info.Attributes.HasFlag(FileAttributes.Device) ? (Kind.CharacterDevice, 0) : (Kind.Regular, info.Length);
    }

    // statx's buffer has one layout on every Linux architecture, unlike stat's.
    private static (Kind, long) Statx(string path)
    {
        const int AtFdCwd = -100, NoEntry = 2, NotDirectory = 20, TooManyLinks = 40;
        const uint WantTypeAndSize = 0x1 | 0x200;
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, 0, WantTypeAndSize, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            // A link whose target is gone is kept: saving would put a file in the link's place.
            if (error is NoEntry or NotDirectory) return (LinkedFrom(path) ? Kind.LinkToMissing : Kind.Missing, 0);
            if (error == TooManyLinks) return (Kind.LinkLoop, 0);
            throw new IOException($"cannot look at '{path}' (error {error})");
        }
        int mode = BitConverter.ToUInt16(buffer, 28);
        long size = BitConverter.ToInt64(buffer, 40);
        return (mode & 0xF000) switch
        {
            0x8000 => (Kind.Regular, size),
            0x4000 => (Kind.Folder, 0),
            0x2000 => (Kind.CharacterDevice, 0),
            0x6000 => (Kind.BlockDevice, 0),
            0x1000 => (Kind.Pipe, 0),
            0xC000 => (Kind.Socket, 0),
            _ => (Kind.Other, 0),
        };
    }

    private static bool LinkedFrom(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code, which this library does not allow
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
