namespace DispatchDesk.Platform.Services;

/// <summary>The twin of the address opener: applies the same rule and logs the same warnings, but only records
/// what it was asked to open. Safe from any thread. One per test or headless run.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _requested = new();
    private readonly List<string> _opened = new();

    /// <summary>Every address asked for, accepted or not, in order; a snapshot.</summary>
    public IReadOnlyList<string> Requested
    {
        get
        {
            lock (_requested) return _requested.ToArray();
        }
    }

    /// <summary>The addresses that would have been opened, in order; a snapshot.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_requested) return _opened.ToArray();
        }
    }

    public bool Open(string address)
    {
        bool accepted = WebAddress.Accept(address, out _);
        lock (_requested)
        {
            _requested.Add(address ?? "");
            if (accepted) _opened.Add(address!);
        }
        return accepted;
    }
}
