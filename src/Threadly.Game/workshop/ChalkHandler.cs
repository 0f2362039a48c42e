using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Input;
using Threadly.Engine.Particles;
using Threadly.Engine.Physics;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Shell;

namespace Threadly.Game.Workshop;

/// <summary>
/// The chalk: held and rubbed along the pattern's dotted outline, each segment it touches fades from
/// dotted to solid a little each physics step, and the step's bar fills. A solid segment takes no more.
/// </summary>
public sealed class ChalkHandler : Behaviour, IPointerHandler, IOverlapHandler, IUpdate
{
    /// <summary>What one physics step of marking moves a segment's alphas by.</summary>
    public const float AlphaStep = 0.008f;

    /// <summary>What one physics step of marking adds to the bar.</summary>
    public const float BarStep = 0.0025f;

    /// <summary>The segment targets are named this and a digit from 1 to 4.</summary>
    public const string SegmentName = "ChalkImageDotted";

    /// <summary>The dotted outline segments, in segment order.</summary>
    public Widget[] chalkBoundry = [];

    /// <summary>The solid chalk segments, in the same order.</summary>
    public Widget[] chalkBoundryFull = [];

    public ProgressBar? chalkProgressBar;

    public TouchHint? gesture;

    /// <summary>Chalk dust, puffing while the chalk marks.</summary>
    public ParticleEmitter? dustParticles;

    public bool toolPressed;

    private double markedAt = double.NegativeInfinity;

    protected override void Awake()
    {
        if (chalkProgressBar is not null)
        {
            chalkProgressBar.Value = 0f;
        }
    }

    public void OnPointerDown(in PointerEvent e)
    {
        toolPressed = true;
        gesture?.Hide();
        Sound.PlayChalkSound();
    }

    public void OnPointerUp(in PointerEvent e)
    {
        toolPressed = false;
        Sound.StopInGameLoop();
    }

    public void OnOverlapStay(Collider self, Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!toolPressed || SegmentIndex(other.Owner.Name) is not { } i)
        {
            return;
        }

        if (i >= chalkBoundry.Length || i >= chalkBoundryFull.Length)
        {
            throw new InvalidOperationException($"the chalk has no outline segment {i + 1}");
        }

        chalkBoundry[i].Alpha -= AlphaStep;
        chalkBoundryFull[i].Alpha += AlphaStep;
        var bar = chalkProgressBar ?? throw new InvalidOperationException("the chalk's progress bar is not set");
        bar.Value += BarStep;
        markedAt = Time.Time;
        gesture?.Progressed();
        if (chalkBoundryFull[i].Alpha >= 1f)
        {
            other.Enabled = false;
        }
    }

    void IUpdate.Update(in FrameTime time)
    {
        if (dustParticles is not null)
        {
            // Dust only while the chalk is marking: pressed, and over an unfinished side a moment ago.
            dustParticles.Emitting = toolPressed && time.Time - markedAt < 0.1;
        }
    }

    /// <summary>0 to 3 for "ChalkImageDotted1" to "ChalkImageDotted4"; none for any other name.</summary>
    public static int? SegmentIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == SegmentName.Length + 1 && name.StartsWith(SegmentName, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(SegmentName.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var digit)
            && digit is >= 1 and <= 4)
        {
            return digit - 1;
        }

        return null;
    }

    private static SoundManager Sound => SoundManager.Instance ?? throw new InvalidOperationException("there is no sound manager in the scene");
}
