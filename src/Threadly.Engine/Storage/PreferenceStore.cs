using System.Globalization;
using Threadly.Engine.Diagnostics;

namespace Threadly.Engine.Storage;

/// <summary>
/// Key-value preferences: integers, floats and strings. An absent key reads as the default, and so
/// does a key read as a kind it was not stored as.
/// </summary>
/// <remarks>
/// The game writes rarely (a few flags), so every change is saved at once, before the frame ends;
/// setting a key to the value it already holds writes nothing. An unreadable file never stops the
/// start: the store begins from the defaults and one warning says so. A damaged file (or something that
/// is not a file at all) is moved aside first; a file that could not be read, and so may well be intact,
/// is left exactly as it is, and so is a damaged one that could not be moved: this run's changes then hold
/// in memory only, since saving would overwrite it. A failed save is a warning too; the value still holds
/// for this run, and the next change retries. Keys and texts must be valid Unicode, or they could not be
/// written back as they were given.
/// </remarks>
public sealed class PreferenceStore
{
    private readonly IPreferenceFile file;
    private readonly Log? log;
    private readonly SortedDictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private bool unsaved;
    private bool mustNotOverwrite;

    /// <param name="readOnly">Reads the stored values but never writes the file: changes hold for this run only (another copy of the game owns the file).</param>
    public PreferenceStore(IPreferenceFile file, Log? log = null, bool readOnly = false)
    {
        this.file = file ?? throw new ArgumentNullException(nameof(file));
        this.log = log;
        IsReadOnly = readOnly;
        mustNotOverwrite = readOnly;
        Load();
    }

    /// <summary>Whether this store keeps its changes in memory only, as it was asked to.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The one warning about the stored file found at load, or null when it read cleanly.</summary>
    public string? LoadWarning { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int
        && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float
        && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    /// <summary>The stored value as text, for scenarios ("1", "0.5", "name"), or null when absent.</summary>
    public string? GetText(string key) => values.TryGetValue(key, out var v) ? v.Text : null;

    /// <summary>The stored value of <paramref name="key"/> with the type it was stored as; false when absent.</summary>
    internal bool TryGetStored(string key, out PreferenceKind kind, out string text)
    {
        if (values.TryGetValue(key, out var v))
        {
            (kind, text) = (v.Kind, v.Text);
            return true;
        }

        (kind, text) = (PreferenceKind.String, "");
        return false;
    }

    public void SetInt(string key, int value) =>
        Set(key, new PreferenceValue(PreferenceKind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public void SetFloat(string key, float value) =>
        Set(key, new PreferenceValue(PreferenceKind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    /// <exception cref="ArgumentException">The key or the text is not valid Unicode (it holds a lone surrogate).</exception>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (!IsValidUnicode(value))
        {
            throw new ArgumentException("the text is not valid Unicode: it holds a lone surrogate", nameof(value));
        }

        Set(key, new PreferenceValue(PreferenceKind.String, value));
    }

    private static bool IsValidUnicode(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Removes the key, so that it reads as its default again.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key) || unsaved)
        {
            Save();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidUnicode(key))
        {
            throw new ArgumentException("the key is not valid Unicode: it holds a lone surrogate", nameof(key));
        }

        if (!unsaved && values.TryGetValue(key, out var held) && held == value)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    private void Save()
    {
        if (mustNotOverwrite)
        {
            unsaved = true;
            return;
        }

        try
        {
            file.Write(PreferenceFormat.Write(values));
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            log?.Warning($"preferences could not be saved: {e.Message}");
        }
    }

    private void Load()
    {
        string? text;
        try
        {
            text = file.Read();
        }
        catch (InvalidDataException e)
        {
            Reject(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mustNotOverwrite = true;
            Warn($"preferences could not be read ({e.Message}); starting from the defaults, and the file is left as it is: changes in this run are not saved");
            return;
        }

        if (text is not null && !PreferenceFormat.TryParse(text, values, out var problem))
        {
            values.Clear();
            Reject(problem);
        }
    }

    private void Reject(string problem)
    {
        string? keptAs = null;
        var keepFailure = "";
        if (IsReadOnly)
        {
            Warn($"preferences file is unreadable ({problem}); starting from the defaults, and the file is left as it is");
            return;
        }

        try
        {
            keptAs = file.SetAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mustNotOverwrite = true;
            keepFailure = $"; the bad copy could not be moved aside ({e.Message}), so it is left as it is and changes in this run are not saved";
        }

        var kept = keptAs is null ? keepFailure : $"; the bad copy is kept as {keptAs}";
        Warn($"preferences file is unreadable ({problem}); starting from the defaults{kept}");
    }

    private void Warn(string message)
    {
        LoadWarning = message;
        log?.Warning(message);
    }
}
