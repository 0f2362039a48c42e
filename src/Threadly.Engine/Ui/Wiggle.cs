using System.Numerics;
using Threadly.Engine.Audio;
using Threadly.Engine.Input;
using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

/// <summary>
/// Makes a decoration answer a press: it swings about its origin (a picture's pivot) with a little pop in
/// size, and plays a soft sound. It needs a collider to be pressed, and it takes nothing from real controls
/// as long as it sits behind them in the tree, which is the pointer's hit order. The swing and pop are laid
/// over whatever else turns or scales the object (an idle tween, say) and are taken off again at the end.
/// </summary>
public sealed class Wiggle : Behaviour, IPointerHandler, ILateUpdate
{
    private bool playing;
    private float elapsed;
    private float baseRotation;
    private Vector3 baseScale;
    private float writtenRotation = float.NaN;
    private Vector3 writtenScale = new(float.NaN);

    /// <summary>Widest swing, in degrees either way.</summary>
    public float Swing { get; set; } = 7f;

    /// <summary>How much bigger the object grows at the top of its pop: 0.08 is 8 %.</summary>
    public float Pop { get; set; } = 0.08f;

    /// <summary>Seconds from the press until the object is still again.</summary>
    public float Duration { get; set; } = 0.6f;

    /// <summary>Swings to and fro over the duration, dying away.</summary>
    public float Swings { get; set; } = 2.5f;

    /// <summary>The clip played on a press (a name such as "Sounds/Wiggle"); none when empty.</summary>
    public string Sound { get; set; } = "";

    public float Volume { get; set; } = 0.8f;

    /// <summary>Whether a press on the object wiggles it; off for a thing that only wiggles when something else says so.</summary>
    public bool AnswersPress { get; set; } = true;

    public bool IsPlaying => playing;

    /// <summary>Wiggles and plays the sound; a wiggle under way starts again from where the object rests.</summary>
    public void Play()
    {
        PlayQuietly();
        if (IsActiveAndEnabled)
        {
            Scene.Global<WiggleVoice>().Play(Scene, Sound, Volume);
        }
    }

    /// <summary>Wiggles without the sound (when what made it wiggle has a sound of its own).</summary>
    public void PlayQuietly()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (!playing)
        {
            baseRotation = Owner.LocalRotation;
            baseScale = Owner.LocalScale;
        }

        playing = true;
        elapsed = 0f;
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (AnswersPress)
        {
            Play();
        }
    }

    void ILateUpdate.LateUpdate(in FrameTime time)
    {
        if (!playing)
        {
            return;
        }

        TakeOverChanges();
        elapsed += time.DeltaTime;
        var u = Duration > 0f ? elapsed / Duration : 1f;
        if (u >= 1f)
        {
            Rest();
            return;
        }

        var fade = (1f - u) * (1f - u);
        var swing = Swing * MathF.Sin(2f * MathF.PI * Swings * u) * fade;
        var pop = 1f + (Pop * MathF.Sin(MathF.PI * MathF.Min(1f, u / 0.35f)));
        Write(baseRotation + swing, new Vector3(baseScale.X * pop, baseScale.Y * pop, baseScale.Z));
    }

    protected internal override void OnDisable()
    {
        if (playing)
        {
            Rest();
        }
    }

    /// <summary>A value someone else set since the last frame (a tween, the game) is the new rest.</summary>
    private void TakeOverChanges()
    {
        if (Owner.LocalRotation != writtenRotation)
        {
            baseRotation = Owner.LocalRotation;
        }

        if (Owner.LocalScale != writtenScale)
        {
            baseScale = Owner.LocalScale;
        }
    }

    private void Rest()
    {
        TakeOverChanges();
        playing = false;
        Write(baseRotation, baseScale);
        writtenRotation = float.NaN;
        writtenScale = new Vector3(float.NaN);
    }

    private void Write(float rotation, Vector3 scale)
    {
        Owner.LocalRotation = rotation;
        Owner.LocalScale = scale;
        writtenRotation = Owner.LocalRotation;
        writtenScale = Owner.LocalScale;
    }

    private sealed class WiggleVoice : InterfaceVoice
    {
    }
}
