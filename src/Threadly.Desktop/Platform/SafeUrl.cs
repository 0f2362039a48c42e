namespace Threadly.Desktop.Platform;

/// <summary>Which addresses the game may hand to the system's opener: https pages, mailto links and appstream store links, nothing else.</summary>
internal static class SafeUrl
{
    public const int MaxLength = 2048;

    private const string AppStreamPrefix = "appstream://";

    /// <summary>The address in its normalised, escaped form, or the reason it is refused.</summary>
    public static bool TryAccept(string? url, out string accepted, out string reason)
    {
        accepted = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c))
            {
                reason = "the address holds a control character";
                return false;
            }
        }

        // A store link names an app identifier (reverse DNS); it is passed on exactly as written.
        if (url.StartsWith(AppStreamPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[AppStreamPrefix.Length..];
            if (!IsAppId(id))
            {
                reason = "an appstream address must name an app identifier such as org.example.App";
                return false;
            }

            accepted = AppStreamPrefix + id;
            reason = "";
            return true;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "the address names no host";
                return false;
            }
        }
        else if (uri.Scheme != Uri.UriSchemeMailto)
        {
            reason = $"only https, mailto and appstream addresses are opened, not {uri.Scheme}";
            return false;
        }
        else if (AsksToAttach(uri.Query))
        {
            // Some mail programs attach any local file a mailto address names.
            reason = "a mailto address may not ask for attachments";
            return false;
        }

        // A mailto address already escaped (as the feedback e-mail is) goes on byte for byte: the parser
        // would turn its lowercase escapes into uppercase ones.
        accepted = uri.Scheme == Uri.UriSchemeMailto && IsEscapedAscii(url) ? url : uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>Printable ASCII with nothing in it that an address must escape.</summary>
    private static bool IsEscapedAscii(string url) =>
        url.All(c => c is > ' ' and < (char)0x7F and not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}'));

    /// <summary>The app identifier of an accepted appstream address, or null for any other address.</summary>
    public static string? AppStreamId(string accepted) =>
        accepted.StartsWith(AppStreamPrefix, StringComparison.Ordinal) ? accepted[AppStreamPrefix.Length..] : null;

    /// <summary>Reverse-DNS words of letters, digits, '_' and '-', at least two, joined by dots; none starts with '-'.</summary>
    private static bool IsAppId(string id)
    {
        if (id.Length is 0 or > 255)
        {
            return false;
        }

        var words = id.Split('.');
        return words.Length >= 2 && words.All(w => w.Length > 0 && w[0] != '-' && w.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));
    }

    /// <summary>The address for a log line: control characters shown as '?', and cut short.</summary>
    public static string ForLog(string? url)
    {
        if (url is null)
        {
            return "";
        }

        var shown = new string([.. url.Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
        return url.Length > 200 ? shown + "..." : shown;
    }

    private static bool AsksToAttach(string query)
    {
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = Uri.UnescapeDataString(pair.Split('=', 2)[0]).Trim();
            if (name.StartsWith("attach", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
