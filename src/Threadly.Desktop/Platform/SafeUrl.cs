namespace Threadly.Desktop.Platform;

/// <summary>Which addresses the game may hand to the system's opener: https pages and mailto links, nothing else.</summary>
internal static class SafeUrl
{
    public const int MaxLength = 2048;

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
            reason = $"only https and mailto addresses are opened, not {uri.Scheme}";
            return false;
        }
        else if (AsksToAttach(uri.Query))
        {
            // Some mail programs attach any local file a mailto address names.
            reason = "a mailto address may not ask for attachments";
            return false;
        }

        accepted = uri.AbsoluteUri;
        reason = "";
        return true;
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
