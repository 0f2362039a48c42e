namespace Threadly.Engine.Texts;

/// <summary>
/// Which of the game's languages the user reads, from the system's settings. On Linux and macOS, gettext's
/// rules: the locale is the first of LC_ALL, LC_MESSAGES and LANG that is set ("de_DE.UTF-8" is German);
/// LANGUAGE, a list in order of preference ("fr:de"), comes before it unless the locale is "C" or "POSIX".
/// On Windows, the user's display language. English where none of these names a language the game speaks.
/// </summary>
public static class UserLanguage
{
    public static string Choose(Func<string, string?> variable, string? windowsDisplayLanguage = null, IReadOnlyList<string>? spoken = null)
    {
        ArgumentNullException.ThrowIfNull(variable);
        spoken ??= TextTable.Languages;
        if (windowsDisplayLanguage is not null)
        {
            return Spoken(windowsDisplayLanguage, spoken) ?? TextTable.English;
        }

        string? Read(string name) => variable(name) is { Length: > 0 } value ? value : null;
        var locale = Read("LC_ALL") ?? Read("LC_MESSAGES") ?? Read("LANG");
        if (locale is "C" or "POSIX" || (locale is not null && locale.StartsWith("C.", StringComparison.Ordinal)))
        {
            return TextTable.English;
        }

        foreach (var preferred in (Read("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Spoken(preferred, spoken) is { } language)
            {
                return language;
            }
        }

        return (locale is null ? null : Spoken(locale, spoken)) ?? TextTable.English;
    }

    /// <summary>The language of a locale name ("fr_CA.UTF-8@euro", "es-MX", "DE"), if the game speaks it.</summary>
    public static string? Spoken(string locale, IReadOnlyList<string>? spoken = null)
    {
        ArgumentNullException.ThrowIfNull(locale);
        spoken ??= TextTable.Languages;
        var end = locale.AsSpan().IndexOfAny("_-.@");
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return spoken.Contains(code) ? code : null;
    }
}
