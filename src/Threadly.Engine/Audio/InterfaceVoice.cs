namespace Threadly.Engine.Audio;

/// <summary>
/// One voice of a scene for one kind of short interface sound (a wiggle, a reward), found through
/// <see cref="Scene.Global{T}"/> by a class of its own per kind. A new sound of the kind cuts the last one
/// short, so a child tapping fast hears each tap and never a pile-up; other kinds play on.
/// </summary>
public abstract class InterfaceVoice
{
    private int number;

    /// <summary>Plays <paramref name="clip"/> (a name such as "Sounds/Pick") once; an empty name plays nothing.</summary>
    public void Play(Scene scene, string clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Length == 0)
        {
            return;
        }

        if (number == 0)
        {
            number = VoiceNumbers.Next(scene);
        }

        var audio = scene.Services.Audio;
        audio.Stop(number);
        audio.PlayOneShot(number, audio.LoadClip(clip), volume);
    }
}
