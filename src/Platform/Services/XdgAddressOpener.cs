using System.ComponentModel;
using System.Diagnostics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Services;

/// <summary>Opens accepted addresses with the desktop's <c>xdg-open</c>, started directly with the address as its
/// only argument (no shell, so nothing in the address is interpreted). Does not wait for the browser. Stateless;
/// one per run.</summary>
public sealed class XdgAddressOpener : IAddressOpener
{
    public const string Program = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> _start;

    public XdgAddressOpener()
        : this(StartProcess)
    {
    }

    // Tests hand in a starter that only looks at what it would start.
    internal XdgAddressOpener(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(string address)
    {
        if (!WebAddress.Accept(address, out _)) return false;
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            return _start(info);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open '{address}' with {Program}: {ex.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
