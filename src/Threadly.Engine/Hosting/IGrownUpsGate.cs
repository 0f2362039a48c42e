namespace Threadly.Engine.Hosting;

/// <summary>
/// A grown-ups' gate as scenarios see it: the <c>answer</c> step finds the frontmost active object
/// named <see cref="ObjectName"/>, asks its component of this kind for the keys of the right answer
/// and taps them one after another, like any other tap.
/// </summary>
public interface IGrownUpsGate
{
    /// <summary>The name of the gate's object in the scene.</summary>
    public const string ObjectName = "GrownUpsGate";

    /// <summary>Scenario paths of the keys still to tap for the right answer, in order.</summary>
    IReadOnlyList<string> ExpectedKeys { get; }
}
