namespace Threadly.Game;

public sealed partial class DressupScreenPanel
{
    /// <summary>The Next button: the final screen opens here.</summary>
    public void OnNextButtonClicked() => Log.Info("DressupScreenPanel: Next tapped; the final screen is not built yet");
}
