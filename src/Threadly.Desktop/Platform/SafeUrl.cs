namespace Threadly.Desktop.Platform;

/// <summary>
/// Which addresses the game may hand to the system's opener: only the kinds the game itself builds. An https
/// page on a plain host name (ASCII letters, digits and hyphens, so no look-alike or invisible character, no
/// "user:password@"), a mailto link to one address with nothing but a subject and a body (some mail programs
/// attach any local file a link names), and the appstream store link of this game. Every address is printable
/// ASCII without spaces, as the game's own escaping leaves it.
/// </summary>
internal static class SafeUrl
{
    public const int MaxLength = 2048;

    private const string AppStreamPrefix = "appstream://";
    private const string HttpsPrefix = "https://";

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

            if (c is <= ' ' or > '~')
            {
                reason = $"the address holds a space or a character outside printable ASCII (U+{(int)c:X4}), which the game never writes";
                return false;
            }
        }

        if (url.Contains('\\', StringComparison.Ordinal))
        {
            reason = "the address holds a backslash";
            return false;
        }

        // The store link names the app identifier; it is passed on exactly as written.
        if (url.StartsWith(AppStreamPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[AppStreamPrefix.Length..];
            if (!string.Equals(id, Game.Data.AppInfo.AppId, StringComparison.Ordinal))
            {
                reason = $"an appstream address must name this game's app identifier, {Game.Data.AppInfo.AppId}";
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
            if (HttpsProblem(url, uri) is { } problem)
            {
                reason = problem;
                return false;
            }
        }
        else if (uri.Scheme != Uri.UriSchemeMailto)
        {
            reason = $"only https, mailto and appstream addresses are opened, not {uri.Scheme}";
            return false;
        }
        else if (MailtoProblem(url) is { } problem)
        {
            reason = problem;
            return false;
        }

        // A mailto address already escaped (as the feedback e-mail is) goes on byte for byte: the parser
        // would turn its lowercase escapes into uppercase ones.
        accepted = uri.Scheme == Uri.UriSchemeMailto && IsEscapedAscii(url) ? url : uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>What is wrong with an https address's host part, read from the text as written; null when it is a plain host.</summary>
    private static string? HttpsProblem(string url, Uri uri)
    {
        if (!url.StartsWith(HttpsPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return "an https address starts https://";
        }

        var rest = url[HttpsPrefix.Length..];
        var authority = rest[..IndexOfAnyOrEnd(rest, '/', '?', '#')];
        if (authority.Contains('@', StringComparison.Ordinal))
        {
            return "an https address may not carry a user name or password";
        }

        var colon = authority.IndexOf(':', StringComparison.Ordinal);
        var host = colon < 0 ? authority : authority[..colon];
        if (colon >= 0 && (authority.Length - colon - 1 is < 1 or > 5 || !authority[(colon + 1)..].All(char.IsAsciiDigit)))
        {
            return "the address's port is not a number";
        }

        if (!IsPlainHost(host))
        {
            return "the address's host is not a plain name of ASCII letters, digits and hyphens";
        }

        return string.Equals(uri.Host, host, StringComparison.OrdinalIgnoreCase) && uri.UserInfo.Length == 0
            ? null
            : "the address's host is not a plain name of ASCII letters, digits and hyphens";
    }

    /// <summary>
    /// Two or more dot-separated labels of letters, digits and hyphens, none starting or ending with a hyphen
    /// and none an encoded international name ("xn--"), which can spell a look-alike of another host; the last
    /// label a name of letters, as every top-level domain is, so that no address in any of its spellings
    /// (192.168.1.1, 127.1, 0x7f.0.0.1) passes for a host; and none of the names that only ever mean this
    /// machine or the home network (localhost, .local, .internal, .arpa, .lan, .home).
    /// </summary>
    internal static bool IsPlainHost(string host)
    {
        if (host.Length is 0 or > 253)
        {
            return false;
        }

        var labels = host.Split('.');
        return labels.Length >= 2 && labels.All(l => l.Length is > 0 and <= 63 && l[0] != '-' && l[^1] != '-'
            && !l.StartsWith("xn--", StringComparison.OrdinalIgnoreCase) && l.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            && labels[^1].Length >= 2 && labels[^1].All(char.IsAsciiLetter)
            && !labels.Any(l => l.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            && !LocalTopLevel.Contains(labels[^1].ToLowerInvariant());
    }

    private static readonly HashSet<string> LocalTopLevel = ["local", "internal", "arpa", "lan", "home", "localdomain", "intranet", "corp", "test", "invalid", "example"];

    /// <summary>What is wrong with a mailto address: not one plain address, or a parameter other than a subject and a body.</summary>
    private static string? MailtoProblem(string url)
    {
        var text = url["mailto:".Length..];
        var question = text.IndexOf('?', StringComparison.Ordinal);
        var address = question < 0 ? text : text[..question];
        var query = question < 0 ? "" : text[(question + 1)..];
        if (!IsPlainAddress(address))
        {
            return "a mailto address must name one plain e-mail address";
        }

        // However a mail program decodes the parameters (once, twice, before or after splitting them), none
        // may come out as an attachment.
        var decoded = query;
        for (var i = 0; i < 4; i++)
        {
            decoded = Uri.UnescapeDataString(decoded);
        }

        foreach (var part in decoded.Split('&', '?', ';'))
        {
            var name = part.Split('=', 2)[0].Trim().ToLowerInvariant();
            if (name.StartsWith("attach", StringComparison.Ordinal) || name == "file")
            {
                return "a mailto address may not ask for attachments";
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            var name = parts[0];
            if (name is not ("subject" or "body"))
            {
                return $"a mailto address may carry only a subject and a body, not '{name}'";
            }

            if (!seen.Add(name))
            {
                return $"a mailto address may carry one {name}, not two";
            }

            if (EncodedControl(parts.Length > 1 ? parts[1] : "", allowLineFeed: name == "body") is { } control)
            {
                return $"a mailto {name} may not hold an encoded control character (U+{(int)control:X4})";
            }
        }

        return null;
    }

    /// <summary>
    /// The first control character the value decodes to, decoded once or again and again (as mail programs
    /// may), or null. A subject is one header line and takes no line break at all; a body takes the line
    /// feed the game's own feedback text has, but no carriage return that could end a header in the mail.
    /// </summary>
    private static char? EncodedControl(string value, bool allowLineFeed)
    {
        var decoded = value;
        for (var i = 0; i < 4; i++)
        {
            decoded = Uri.UnescapeDataString(decoded);
            foreach (var c in decoded)
            {
                if ((char.IsControl(c) || c is '\u2028' or '\u2029') && !(allowLineFeed && c == '\n'))
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>local@host: the local part of letters, digits and . _ + -, the host a plain one.</summary>
    private static bool IsPlainAddress(string address)
    {
        var at = address.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && address[..at].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-') && IsPlainHost(address[(at + 1)..]);
    }

    private static int IndexOfAnyOrEnd(string text, params char[] stops)
    {
        var i = text.IndexOfAny(stops);
        return i < 0 ? text.Length : i;
    }

    /// <summary>Printable ASCII with nothing in it that an address must escape.</summary>
    private static bool IsEscapedAscii(string url) =>
        url.All(c => c is > ' ' and < (char)0x7F and not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}'));

    /// <summary>The app identifier of an accepted appstream address, or null for any other address.</summary>
    public static string? AppStreamId(string accepted) =>
        accepted.StartsWith(AppStreamPrefix, StringComparison.Ordinal) ? accepted[AppStreamPrefix.Length..] : null;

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
}
