namespace Threadly.Engine.Hosting;

/// <summary>
/// What a guided monkey follows through a game: asked again and again, it looks at the game as it stands
/// and answers with the next few scenario lines that move the play on, or null once the play has reached
/// its end. The monkey plays random events between its answers, so the guide never assumes that the game
/// is where its last lines left it: each answer is read from the screen in front.
/// </summary>
public interface IPlayGuide
{
    /// <summary>
    /// Scenario lines (as a scenario file holds them) for what to do next, chosen with <paramref name="random"/>;
    /// a line that finds nothing to act on ends that answer, and the guide is asked again. Null: the end is reached.
    /// </summary>
    string? NextSteps(IScenarioHost host, Random random);
}
