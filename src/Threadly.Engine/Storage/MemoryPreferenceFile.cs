namespace Threadly.Engine.Storage;

/// <summary>Preference text held in memory, for tests and for runs that keep nothing.</summary>
public sealed class MemoryPreferenceFile : IPreferenceFile
{
    public string? Contents { get; set; }

    public int Writes { get; private set; }

    /// <summary>The text last moved aside as unreadable.</summary>
    public string? SetAsideContents { get; private set; }

    public string? Read() => Contents;

    public void Write(string contents)
    {
        Contents = contents;
        Writes++;
    }

    public string? SetAside()
    {
        if (Contents is null)
        {
            return null;
        }

        SetAsideContents = Contents;
        Contents = null;
        return "memory";
    }
}
