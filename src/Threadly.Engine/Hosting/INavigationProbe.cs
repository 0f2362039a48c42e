namespace Threadly.Engine.Hosting;

/// <summary>Lets scenarios see which screens are open, without knowing the game's types.</summary>
public interface INavigationProbe
{
    /// <summary>The open states' names, bottom first; the last is the one on top.</summary>
    IReadOnlyList<string> Stack { get; }
}
