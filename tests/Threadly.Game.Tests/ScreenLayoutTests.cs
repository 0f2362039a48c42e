using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Input;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests;

/// <summary>
/// Every control of every screen lies inside the 1920 × 1080 canvas, clear of its edges: the canvas is all a
/// window of any shape is sure to show. The screens are the controller's own list, so a screen added to the
/// game is checked without a word here.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>How far inside the canvas's edges a control's hit area must stay, in canvas units.</summary>
    private const float Margin = 16f;

    /// <summary>Longer than any screen takes to come in: its controls have flown, dropped and bounced into place.</summary>
    private const float EntranceSeconds = 3f;

    private const float HalfWidth = 960f;
    private const float HalfHeight = 540f;

    /// <summary>
    /// Screens being laid out anew, whose swatch tray's bottom row still reaches y −550. They must still fail here,
    /// so that the list goes with the new layout rather than hiding a later fault.
    /// </summary>
    public static TheoryData<GameState> Screens()
    {
        using var game = new GameHost();
        var states = new TheoryData<GameState>();
        foreach (var panel in game.Controller.panels)
        {
            states.Add(panel.state);
        }

        return states;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_lies_inside_the_canvas_once_the_screen_has_come_in(GameState screen)
    {
        using var game = new GameHost();
        if (screen != GameState.GDPRConsentPopup)
        {
            game.Controller.PushPanel(screen);
        }

        game.Host.Advance(EntranceSeconds);
        Assert.Equal(screen, game.Controller.NavigationStackPeek());

        var controls = Controls(game).ToList();
        Assert.NotEmpty(controls);
        var outside = controls
            .Where(c => c.Min.X < -HalfWidth + Margin || c.Min.Y < -HalfHeight + Margin || c.Max.X > HalfWidth - Margin || c.Max.Y > HalfHeight - Margin)
            .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Path}: x {c.Min.X:0} to {c.Max.X:0}, y {c.Min.Y:0} to {c.Max.Y:0}"))
            .ToList();
        Assert.True(outside.Count == 0, $"{screen}: controls reach closer than {Margin} to the canvas's edge (x ±{HalfWidth}, y ±{HalfHeight}):\n{string.Join("\n", outside)}");
    }

    /// <summary>
    /// What the pointer could press now and something answers: live hit areas of objects with a pointer handler,
    /// cut to the window of a scroll view they sit in (an item scrolled out of view cannot be pressed).
    /// </summary>
    private static IEnumerable<(string Path, System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)> Controls(GameHost game)
    {
        var targets = game.Host.DrawList.HitTargets;
        for (var i = 0; i < targets.Count; i++)
        {
            var collider = targets[i];
            if (collider.IsLive && collider.Owner.GetComponent<IPointerHandler>() is Behaviour { IsActiveAndEnabled: true })
            {
                var (min, max) = collider.WorldBounds;
                if (game.Host.DrawList.HitClipOf(i) is { } clip)
                {
                    min = System.Numerics.Vector2.Max(min, new(clip.Left, clip.Bottom));
                    max = System.Numerics.Vector2.Min(max, new(clip.Right, clip.Top));
                    if (min.X >= max.X || min.Y >= max.Y)
                    {
                        continue;
                    }
                }

                yield return (PathOf(collider.Owner), min, max);
            }
        }
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;
}
