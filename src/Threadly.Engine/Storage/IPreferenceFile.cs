namespace Threadly.Engine.Storage;

/// <summary>Where the preference store's text lives: a file, or memory in tests.</summary>
public interface IPreferenceFile
{
    /// <summary>
    /// The stored text, or null when there is none. Throws <see cref="InvalidDataException"/> when
    /// something is stored but it is not text.
    /// </summary>
    string? Read();

    /// <summary>Replaces the stored text so that a crash leaves either the old or the new text.</summary>
    void Write(string contents);

    /// <summary>
    /// Moves an unreadable stored copy out of the way, kept for inspection; returns where it went,
    /// or null when there was nothing to keep.
    /// </summary>
    string? SetAside() => null;
}
