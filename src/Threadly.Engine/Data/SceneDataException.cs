namespace Threadly.Engine.Data;

/// <summary>
/// Scene data that cannot be loaded. Each problem reads "file: object path: what is wrong"; the
/// message lists them all, one a line.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException()
        : this("scene data could not be loaded")
    {
    }

    public SceneDataException(string message)
        : this([message])
    {
    }

    public SceneDataException(string message, Exception innerException)
        : base(message, innerException) => Problems = [message];

    public SceneDataException(IReadOnlyList<string> problems)
        : base(string.Join('\n', problems ?? throw new ArgumentNullException(nameof(problems)))) => Problems = problems;

    /// <summary>Every problem found, in the order the loader met them.</summary>
    public IReadOnlyList<string> Problems { get; }
}

/// <summary>A problem with one value, thrown while reading it and reported with its place in the data.</summary>
internal sealed class DataValueException : Exception
{
    public DataValueException()
    {
    }

    public DataValueException(string message)
        : base(message)
    {
    }

    public DataValueException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public DataValueException(string message, string at)
        : base(message) => At = at;

    /// <summary>Where inside the member the problem sits: "[2].Time", or empty.</summary>
    public string At { get; } = "";

    public DataValueException Within(string outer) => new(Message, outer + At);
}
