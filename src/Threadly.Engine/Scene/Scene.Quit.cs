namespace Threadly.Engine;

/// <summary>Opt-in: told once when the program is about to end, while the scene is still whole.</summary>
public interface IApplicationQuit
{
    void OnApplicationQuit();
}

public sealed partial class Scene
{
    private bool quitNotified;

    /// <summary>
    /// Tells every live component on an active object that implements <see cref="IApplicationQuit"/> that the program is
    /// ending, in creation order, once; a later call does nothing. Hosts call it after their last frame.
    /// </summary>
    public void NotifyApplicationQuit()
    {
        if (quitNotified)
        {
            return;
        }

        quitNotified = true;
        MakeCurrent();
        foreach (var receiver in FindAll<IApplicationQuit>())
        {
            try
            {
                receiver.OnApplicationQuit();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportHandlerFailure(receiver as Component, nameof(IApplicationQuit.OnApplicationQuit), e);
            }
        }
    }
}
