using System.Diagnostics.CodeAnalysis;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Services;

/// <summary>The rule every address opener applies: an absolute http or https address with a host and no user
/// part, made only of the characters a URI may hold, that reads back as itself (so nothing was escaped, folded or
/// normalised on the way).</summary>
internal static class WebAddress
{
    private const int MaxLength = 2048;
    private const string UriCharacters = "-._~:/?#[]@!$&'()*+,;=%";

    public static bool TryValidate(string? address, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        reason = Check(address, out var parsed) ?? "";
        if (reason.Length > 0) return false;
        uri = parsed!;
        return true;
    }

    /// <summary>Validates, and logs a warning naming the address when it is refused.</summary>
    public static bool Accept(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        if (TryValidate(address, out uri, out string reason)) return true;
        Log.Warning($"Refused to open '{Printable(address)}': {reason}");
        return false;
    }

    private static string? Check(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) return "the address is empty";
        if (address.Length > MaxLength) return $"the address is longer than {MaxLength} characters";
        foreach (char c in address)
            if (!char.IsAsciiLetterOrDigit(c) && !UriCharacters.Contains(c))
                return $"the address holds a character a URI cannot (U+{(int)c:X4})";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "the address is not an absolute URI";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return $"only http and https addresses are opened, not {parsed.Scheme}:";
        if (parsed.Host.Length == 0) return "the address has no host";
        if (parsed.UserInfo.Length > 0) return "the address carries a user part";
        // A bare host reads back with its root slash added.
        if (parsed.AbsoluteUri != address && parsed.AbsoluteUri != address + "/")
            return $"the address does not read back as itself (it reads '{parsed.AbsoluteUri}')";
        uri = parsed;
        return null;
    }

    private static string Printable(string? text) =>
        text is null ? "" : string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
