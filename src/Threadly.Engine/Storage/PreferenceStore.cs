using System.Globalization;

namespace Threadly.Engine.Storage;

/// <summary>Where the preference store's text lives: a file, or memory in tests.</summary>
public interface IPreferenceFile
{
    /// <summary>The stored text, or null when there is none.</summary>
    string? Read();

    /// <summary>Replaces the stored text so that a crash leaves either the old or the new text.</summary>
    void Write(string contents);
}

public sealed class MemoryPreferenceFile : IPreferenceFile
{
    public string? Contents { get; set; }

    public int Writes { get; private set; }

    public string? Read() => Contents;

    public void Write(string contents)
    {
        Contents = contents;
        Writes++;
    }
}

/// <summary>
/// Key-value preferences: integers, floats and strings. An absent key reads as the default.
/// Every write is saved at once.
/// </summary>
public sealed class PreferenceStore
{
    private readonly IPreferenceFile file;
    private readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);

    public PreferenceStore(IPreferenceFile file)
    {
        this.file = file ?? throw new ArgumentNullException(nameof(file));
        Load();
    }

    /// <summary>A warning about the stored file found at load, if any.</summary>
    public string? LoadWarning { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var s) && s.StartsWith("i:", StringComparison.Ordinal)
        && int.TryParse(s.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var s) && s.StartsWith("f:", StringComparison.Ordinal)
        && float.TryParse(s.AsSpan(2), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var s) && s.StartsWith("s:", StringComparison.Ordinal) ? s[2..] : defaultValue;

    public void SetInt(string key, int value) => Set(key, "i:" + value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, "f:" + value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, "s:" + value);

    /// <summary>The stored value as text, for scenarios ("1", "0.5", "name"), or null when absent.</summary>
    public string? GetText(string key) => values.TryGetValue(key, out var s) ? s[2..] : null;

    private void Set(string key, string encoded)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = encoded;
        file.Write(Serialize());
    }

    private string Serialize()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var (k, v) in values)
        {
            lines.Append(Escape(k)).Append('=').Append(Escape(v)).Append('\n');
        }

        return lines.ToString();
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("=", "\\e", StringComparison.Ordinal);

    private static string Unescape(string s) => s.Replace("\\e", "=", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);

    private void Load()
    {
        var text = file.Read();
        if (text is null)
        {
            return;
        }

        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                values.Clear();
                LoadWarning = "preferences file is corrupt; starting from the defaults";
                return;
            }

            values[Unescape(line[..eq])] = Unescape(line[(eq + 1)..]);
        }
    }
}
