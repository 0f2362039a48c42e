using Threadly.Engine;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// A debug line whenever another screen comes to the top of the navigation stack ("screen MainMenuPanel"),
/// for a developer following a run with --verbose. It reads the stack after every frame, so it is only
/// set up when debug lines are shown.
/// </summary>
internal static class ScreenLog
{
    public static void Follow(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string? top = null;
        scene.FrameCommitted += s =>
        {
            var stack = s.Services.Navigation?.Stack;
            var now = stack is { Count: > 0 } ? stack[^1] : null;
            if (now != top)
            {
                top = now;
                s.Log.Debug($"screen {now ?? "(none)"}");
            }
        };
    }
}
