namespace Threadly.Engine.Hosting;

/// <summary>
/// The game's screens as hosts and scenarios see them, without knowing the game's types: which are open,
/// and word of every turn to another one. The game registers it as <see cref="EngineServices.Navigation"/>
/// when it wakes up.
/// </summary>
public interface IScreenFlow
{
    /// <summary>The open screens' names, bottom first; the last is the one on top.</summary>
    IReadOnlyList<string> Stack { get; }

    /// <summary>The game's own number for the screen on top, or -1 while none is open.</summary>
    int TopNumber { get; }

    /// <summary>The name of the screen on top, or null while none is open.</summary>
    string? TopName { get; }

    /// <summary>
    /// Raised with the number of the screen the game turns to, on every push and pop, also when that is the
    /// screen already on top. Handlers run inside the game's own call, in the middle of its frame.
    /// </summary>
    event Action<int>? TopChanged;
}
