namespace Threadly.Engine.Audio;

/// <summary>
/// The sound device. The engine numbers voices (one per audio source); each voice plays at most one
/// main clip, plus any number of one-shots layered over it. Clips are found by name and referred to by id.
/// Every member is called on the game's thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// The id of clip <paramref name="name"/> ("Sounds/Chalk": the file Sounds/Chalk.wav or Sounds/Chalk.ogg under
    /// the assets folder). The same name always gives the same id; a missing or unreadable file gives -1
    /// and is logged once by the device.
    /// </summary>
    int LoadClip(string name);

    /// <summary>The clip's length in seconds; 0 for -1 or an unknown id.</summary>
    float ClipLength(int clip);

    /// <summary>
    /// Plays <paramref name="clip"/> from its start as the voice's main clip at <paramref name="volume"/> (0 to 1, also
    /// becoming the voice's volume), replacing the main clip and stopping the one-shots the voice was playing.
    /// A looping clip repeats until <see cref="Stop"/>. A clip of -1 just stops the voice.
    /// </summary>
    void Play(int voice, int clip, bool loop, float volume);

    /// <summary>
    /// Plays <paramref name="clip"/> once on the voice, over its main clip and other one-shots, which go on.
    /// It sounds at the voice's volume times <paramref name="volumeScale"/>; later volume changes of the voice apply
    /// to it too. A clip of -1 does nothing.
    /// </summary>
    void PlayOneShot(int voice, int clip, float volumeScale);

    /// <summary>Stops the voice's main clip and its one-shots. Stopping a silent or unknown voice does nothing.</summary>
    void Stop(int voice);

    /// <summary>
    /// Sets the voice's volume, 0 to 1, for its main clip and one-shots, now and later. 0 is muting: the sounds go on
    /// silently and keep their position, so raising the volume again continues where they are.
    /// A voice never given a volume plays at 1.
    /// </summary>
    void SetVolume(int voice, float volume);

    /// <summary>
    /// True while the voice sounds anything, muted or not: a looping main clip until stopped, a non-looping one
    /// or a one-shot until its end. False once everything on it has ended or was stopped.
    /// </summary>
    bool IsPlaying(int voice);

    /// <summary>
    /// While true nothing sounds and nothing moves on: music and sounds hold their place and go on from there when it
    /// turns false again (the host pauses the game while its window is out of the player's use). False at start.
    /// </summary>
    bool Paused { get; set; }

    /// <summary>Volume of everything, 0 to 1, multiplied with each voice's volume; 1 at start.</summary>
    float ListenerVolume { get; set; }

    /// <summary>
    /// Called by the host once per frame with the frame's unscaled time in seconds (sound does not slow with the
    /// game's time scale): streams music and notices sounds that ended.
    /// </summary>
    void Update(float deltaTime);
}
