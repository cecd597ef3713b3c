namespace Rollpath.Engine;

/// <summary>
/// Which addresses the game may talk to or open. Web services are reached over https only; plain http is
/// accepted for a loopback address (127.0.0.1, ::1, localhost) and only while <see cref="allowLoopbackHttp"/>
/// is set, which test configuration does for its local servers. Addresses with user names or passwords in them
/// are refused.
/// </summary>
public static class WebAddress
{
    /// <summary>Test configuration: lets plain http reach a loopback address. Off in the game.</summary>
    public static bool allowLoopbackHttp;

    /// <summary>An absolute https address (or, under test configuration, a loopback http one).</summary>
    public static bool TryParseService(string? text, out Uri uri, out string reason)
    {
        if (!TryParseAbsolute(text, out uri, out reason)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
        {
            if (allowLoopbackHttp) return true;
            reason = "plain http is not allowed (https required)";
            return false;
        }
        reason = uri.Scheme == Uri.UriSchemeHttp ? "plain http is not allowed (https required)" : $"the scheme \"{uri.Scheme}\" is not allowed (https required)";
        return false;
    }

    /// <summary>An absolute https address: what may be opened in the browser.</summary>
    public static bool IsHttpsLink(string? text) =>
        TryParseAbsolute(text, out var uri, out _) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>An absolute address with the given scheme (a store's own scheme) and no user information.</summary>
    public static bool HasScheme(string? text, string scheme) =>
        TryParseAbsolute(text, out var uri, out _) && string.Equals(uri.Scheme, scheme, StringComparison.OrdinalIgnoreCase);

    static bool TryParseAbsolute(string? text, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text)) { reason = "no address is set"; return false; }
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address holds spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) { reason = "the address is not an absolute address"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "the address holds user information"; return false; }
        if ((parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && parsed.Host.Length == 0)
        {
            reason = "the address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }
}
