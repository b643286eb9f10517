namespace SaucerHop.Platform;

/// <summary>The addresses a browser service may open: absolute http and https ones, nothing else.</summary>
public static class BrowserAddress
{
    /// <summary>
    /// Checks an address; on success <paramref name="uri"/> is the parsed address. Refused: other
    /// schemes (file:, javascript:, mailto:, ...), relative or malformed addresses, and any
    /// control character or space (a browser or launcher would read those as more arguments).
    /// </summary>
    public static bool TryAccept(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) { reason = "the address is empty"; return false; }
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) { reason = "the address is not a whole web address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "the address has no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The parsed address when it may be opened; a refused one is logged as a warning and gives null.</summary>
    public static Uri? Accept(string? address, Log log)
    {
        if (TryAccept(address, out var uri, out var reason)) return uri;
        log.Warning($"browser: refused '{ForLog(address)}': {reason}");
        return null;
    }

    /// <summary>The address as it may go into a log line: printable characters only, at most 200 of them.</summary>
    public static string ForLog(string? address)
    {
        if (address == null) return "(none)";
        var chars = new char[Math.Min(address.Length, 200)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(address[i]) ? '?' : address[i];
        return new string(chars) + (address.Length > 200 ? "..." : "");
    }
}
