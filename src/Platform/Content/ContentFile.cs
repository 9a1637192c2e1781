using System.Buffers;
using System.Text.Unicode;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Platform.Content;

/// <summary>The one way a content file's text is read: only a regular file of at most <see cref="MaxBytes"/>, as
/// strict UTF-8 (a leading byte order mark dropped). Anything else is a problem at the file's path, never an
/// exception. Stateless.</summary>
public static class ContentFile
{
    /// <summary>Files above this are refused unread: the largest content file is a few kilobytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The file's text, or null with the reason added to <paramref name="problems"/>: missing, a folder or
    /// another kind of file, too large, unreadable, or bytes that are not UTF-8 (at the line of the first).</summary>
    public static string? ReadText(string path, List<ContentProblem> problems)
    {
        byte[] bytes;
        try
        {
            // A link to /dev/zero or a named pipe would never end; they are refused before they are opened.
            if (RegularFile.Refusal(path, MaxBytes) is { } refusal)
            {
                problems.Add(new ContentProblem(path, 1, refusal.Length == 0 ? "the file is missing" : $"the file is not read: {refusal}"));
                return null;
            }
            bytes = RegularFile.ReadAtMost(path, MaxBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problems.Add(new ContentProblem(path, 1, "the file is missing"));
            return null;
        }
        catch (InvalidDataException ex)
        {
            problems.Add(new ContentProblem(path, 1, $"the file is not read: {ex.Message}"));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add(new ContentProblem(path, 1, $"the file cannot be read: {ex.Message}"));
            return null;
        }
        return Decode(bytes, path, problems);
    }

    // The text of the bytes, or null with the line of the first byte that is not UTF-8.
    private static string? Decode(ReadOnlySpan<byte> bytes, string path, List<ContentProblem> problems)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        // UTF-16 never needs more code units than UTF-8 has bytes.
        var chars = new char[bytes.Length];
        var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done) return new string(chars, 0, written);
        int line = 1 + bytes[..read].Count((byte)'\n');
        problems.Add(new ContentProblem(path, line, "the file holds bytes that are not UTF-8 text"));
        return null;
    }
}
