namespace Threadly.Engine.Hosting;

/// <summary>
/// A grown-ups' gate as scenarios see it: the <c>answer</c> step takes the frontmost active object with a
/// component of this kind (whatever the game names it), asks it for the keys of the right answer and taps
/// them one after another, like any other tap.
/// </summary>
public interface IGrownUpsGate
{
    /// <summary>Scenario paths of the keys still to tap for the right answer, in order.</summary>
    IReadOnlyList<string> ExpectedKeys { get; }
}
