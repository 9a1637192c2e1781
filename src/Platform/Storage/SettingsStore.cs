using System.Globalization;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Storage;

/// <summary>The player's settings: a map from string keys to 32-bit integers, kept in <c>settings.json</c> in the
/// data folder and written through to disk on every change, so a crash or kill never loses a saved value or leaves
/// a half-written file. One per program start: the host makes it and binds it to <see cref="Settings"/>.
/// Safe to use from any thread.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    internal const string TempMarker = ".tmp-";
    internal const string OldMarker = ".old-";
    internal const string CorruptMarker = ".corrupt-";

    // Unique temp names within the process; the pid separates processes sharing a folder.
    private static int _tempSerial;

    private readonly object _gate = new();
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly LogBook? _log;
    private readonly Func<DateTime> _utcNow;
    private readonly bool _readOnly;
    private readonly Func<DurableFile.Step, int>? _failSave;

    /// <summary>Opens the store in <paramref name="dataFolder"/>, creating the folder if missing. Never throws for a
    /// missing, unreadable or damaged file: a damaged one gives every value still readable in it and is copied aside as
    /// it was; only one with nothing readable is moved aside, and the store starts empty.</summary>
    public SettingsStore(string dataFolder)
        : this(dataFolder, log: null, utcNow: null)
    {
    }

    /// <summary>Opens the store in a folder known to be unwritable when <paramref name="readOnly"/> is set: the file
    /// is read as usual but nothing is written, made, moved or removed, and changes live only in memory, so a failed
    /// save is not reported again at every change.</summary>
    public SettingsStore(string dataFolder, bool readOnly)
        : this(dataFolder, log: null, utcNow: null, readOnly)
    {
    }

    // Tests hand in their own book, as the static log is shared by tests running in parallel, and a fixed clock.
    // A test fails a step of the save with an error number, as a failing disk would.
    internal SettingsStore(string dataFolder, LogBook? log, Func<DateTime>? utcNow, bool readOnly = false, Func<DurableFile.Step, int>? failSave = null)
    {
        _failSave = failSave;
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _readOnly = readOnly;
        Folder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(Folder, FileName);
        SavesToDisk = Open() && !readOnly;
    }

    /// <summary>The folder holding the settings file.</summary>
    public string Folder { get; }

    /// <summary>Full path of <c>settings.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could neither be read nor moved aside, or the store was opened read-only: changes
    /// then live only in memory, so the unreadable file is never overwritten.</summary>
    public bool SavesToDisk { get; }

    /// <summary>Writes of the file since the store was opened, whether they succeeded or not: each is one whole file,
    /// so values given in one call land together.</summary>
    public long Saves => Interlocked.Read(ref _saves);

    private long _saves;

    /// <summary>The keys held, in ordinal order; a snapshot.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate) return _values.Keys.ToArray();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Sets the value and saves the whole store before returning. A failed save is logged, not thrown;
    /// the value still holds for this session.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // JSON text cannot carry a lone surrogate; it would come back as a different key.
        if (!IsWellFormedUtf16(key)) throw new ArgumentException("The key holds a lone UTF-16 surrogate.", nameof(key));
        lock (_gate)
        {
            _values[key] = value;
            if (SavesToDisk) Save();
        }
    }

    /// <summary>Sets all the values and saves them in one write, so the file holds either every one of them or, when
    /// the save fails or the program is killed, none: values that belong together (a level's progress) never land
    /// half-way. A key that cannot be stored throws before any value changes. A failed save is logged, not thrown;
    /// the values still hold for this session.</summary>
    public void SetInts(IEnumerable<(string Key, int Value)> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var batch = values.ToArray();
        foreach (var (key, _) in batch)
        {
            ArgumentNullException.ThrowIfNull(key, nameof(values));
            if (!IsWellFormedUtf16(key)) throw new ArgumentException($"The key '{key}' holds a lone UTF-16 surrogate.", nameof(values));
        }

        lock (_gate)
        {
            foreach (var (key, value) in batch) _values[key] = value;
            if (SavesToDisk) Save();
        }
    }

    private bool Open()
    {
        if (!_readOnly && !Prepare()) return false;

        // Only a regular file of a sane size is read: a link to /dev/zero or a named pipe would never end.
        if (RegularFile.Refusal(FilePath, MaxFileBytes) is { } refusal)
        {
            if (refusal.Length == 0) return true;
            Write(LogLevel.Warning, $"Settings file {FilePath} is not used: {refusal}. It is left where it is; settings live in memory only this session.");
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (InvalidDataException e)
        {
            Write(LogLevel.Warning, $"Settings file {FilePath} is not used: {e.Message}. It is left where it is; settings live in memory only this session.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside($"it cannot be read ({e.Message})");
        }

        if (!SettingsFormat.TryParse(bytes, out var reading, out string reason)) return SetAside(reason);
        foreach (var (key, value) in reading.Values) _values.Add(key, value);
        if (!reading.Partial) return true;
        // The values read are kept; the file as it was is kept too, beside it, since the next save leaves the rest out.
        string file = $"Settings file {FilePath}";
        if (reading.Encoding is { } encoding)
            Write(LogLevel.Warning, $"{file} is written in {encoding}; it is read as text and will be saved as UTF-8.");
        if (reading.Damage is { } damage)
            Write(LogLevel.Warning, $"{file} is damaged: {damage}. The {reading.Values.Count} value(s) before and around the damage are kept; the rest is lost.");
        foreach (string key in reading.Repeated)
            Write(LogLevel.Warning, $"{file}: the key {SettingsFormat.Quote(key)} is given more than once; the last value given is kept.");
        foreach (string key in reading.Dropped)
            Write(LogLevel.Warning, $"{file}: the value of {SettingsFormat.Quote(key)} is not a 32-bit integer; it is dropped and the other values are kept.");
        return CopyAside();
    }

    private bool Prepare()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings folder {Folder} cannot be created ({e.Message}); settings will not be saved this session.");
            return false;
        }

        DeleteStaleTemps();
        return true;
    }

    /// <summary>Files above this are refused unread: a real one is well under a kilobyte.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private bool CopyAside()
    {
        if (_readOnly) return false;
        string? kept = FreeAsideName();
        try
        {
            if (kept is not null)
            {
                File.Copy(FilePath, kept, overwrite: false);
                Write(LogLevel.Warning, $"Settings file {FilePath} as it was is kept as {kept}.");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings file {FilePath} could not be copied aside ({e.Message}); settings live in memory only this session and the file is left untouched.");
            return false;
        }
        Write(LogLevel.Error, $"Settings file {FilePath} could not be copied aside (no free name); settings live in memory only this session and the file is left untouched.");
        return false;
    }

    private string? FreeAsideName()
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string stem = FilePath + CorruptMarker + stamp;
        for (int attempt = 0; attempt < 10_000; attempt++)
        {
            string candidate = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    // Keeps a file we cannot use under a new name, so nothing the player had is overwritten.
    private bool SetAside(string reason)
    {
        if (_readOnly)
        {
            Write(LogLevel.Warning, $"Settings file {FilePath} could not be used: {reason}. It is left where it is; settings start empty.");
            return false;
        }

        string failure = "no free name";
        for (int attempt = 0; attempt < 10_000 && FreeAsideName() is { } candidate; attempt++)
        {
            try
            {
                File.Move(FilePath, candidate, overwrite: false);
                Write(LogLevel.Warning, $"Settings file {FilePath} could not be used: {reason}. It was kept as {candidate}; settings start empty.");
                return true;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Another process took the name between the check and the move; the next free one is tried.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                break;
            }
        }

        Write(LogLevel.Error, $"Settings file {FilePath} could not be used ({reason}) and could not be moved aside ({failure}); " +
            "settings live in memory only this session and the file is left untouched.");
        return false;
    }

    private void DeleteStaleTemps()
    {
        try
        {
            foreach (string marker in new[] { TempMarker, OldMarker })
                foreach (string temp in Directory.EnumerateFiles(Folder, FileName + marker + "*")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Debug, $"Leftover settings temp files in {Folder} could not be listed: {e.Message}");
        }
    }

    // Temp file, flush, close, rename over, sync the folder: a kill or a failed step leaves the old file or the new one.
    private void Save()
    {
        Interlocked.Increment(ref _saves);
        string serial = $"{Environment.ProcessId}-{Interlocked.Increment(ref _tempSerial)}";
        string temp = FilePath + TempMarker + serial;
        try
        {
            DurableFile.WriteNew(temp, SettingsFormat.Serialize(_values), _failSave);
            DurableFile.Replace(temp, FilePath, Folder, FilePath + OldMarker + serial, _failSave);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings could not be saved to {FilePath}: {e.Message}. The change holds for this session only.");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is harmless; the next start tries again.
        }
    }

    private static bool IsWellFormedUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }

        return true;
    }

    private void Write(LogLevel level, string message) => (_log ?? Log.Book).Write(level, message);
}
