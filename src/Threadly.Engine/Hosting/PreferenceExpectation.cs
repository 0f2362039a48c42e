using System.Globalization;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Hosting;

/// <summary>
/// The value of an <c>expect pref KEY VALUE</c> line, with the type it must be stored as: <c>1</c> is the
/// integer 1, <c>1.5</c> the float 1.5, <c>"1"</c> the string 1. Other text (<c>Ada Lovelace</c>) is a string too.
/// A value stored as another type does not match, as the game would not read it as that value.
/// </summary>
internal readonly record struct PreferenceExpectation(PreferenceKind Kind, string Text)
{
    /// <summary>Reads the value part of the line; a quote left open is a mistake in the line.</summary>
    public static PreferenceExpectation Parse(string value)
    {
        if (value.StartsWith('"'))
        {
            return value.Length >= 2 && value.EndsWith('"')
                ? new PreferenceExpectation(PreferenceKind.String, value[1..^1])
                : throw new FormatException($"the quoted value {value} has no closing quote");
        }

        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return new PreferenceExpectation(PreferenceKind.Int, value);
        }

        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return new PreferenceExpectation(PreferenceKind.Float, value);
        }

        return new PreferenceExpectation(PreferenceKind.String, value);
    }

    /// <summary>Null when the store holds this value as this type; else what it holds instead.</summary>
    public string? Check(PreferenceStore preferences, string key)
    {
        if (!preferences.TryGetStored(key, out var kind, out var text))
        {
            return $"'{key}' is missing";
        }

        var matches = kind == Kind && kind switch
        {
            PreferenceKind.Int => preferences.GetInt(key) == int.Parse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            PreferenceKind.Float => preferences.GetFloat(key) == float.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture),
            _ => text == Text,
        };
        return matches ? null : $"'{key}' is {Describe(kind, text)}";
    }

    private static string Describe(PreferenceKind kind, string text) => kind switch
    {
        PreferenceKind.Int => $"the integer {text}",
        PreferenceKind.Float => $"the float {text}",
        _ => $"the string \"{text}\"",
    };
}
