using Threadly.Engine.Audio;

namespace Threadly.Desktop.Audio;

/// <summary>
/// The sound device while it opens on a thread of its own: the scene loads meanwhile, and whatever first asks
/// the device for something waits for it there. Opening takes tens of milliseconds, and loading the scene
/// asks for no sound, so start-up does not wait for the device at all.
/// </summary>
internal sealed class OpeningAudio(Task<IAudioOutput> opening) : IAudioOutput, IDisposable
{
    /// <summary>Starts opening the device with <paramref name="open"/> on a worker thread.</summary>
    public static IAudioOutput Start(Func<IAudioOutput> open) => new OpeningAudio(Task.Run(open));

    private IAudioOutput Device => opening.GetAwaiter().GetResult();

    public float ListenerVolume
    {
        get => Device.ListenerVolume;
        set => Device.ListenerVolume = value;
    }

    public bool Paused
    {
        get => Device.Paused;
        set => Device.Paused = value;
    }

    public int LoadClip(string name) => Device.LoadClip(name);

    public float ClipLength(int clip) => Device.ClipLength(clip);

    public void Play(int voice, int clip, bool loop, float volume) => Device.Play(voice, clip, loop, volume);

    public void PlayOneShot(int voice, int clip, float volumeScale) => Device.PlayOneShot(voice, clip, volumeScale);

    public void Stop(int voice) => Device.Stop(voice);

    public void SetVolume(int voice, float volume) => Device.SetVolume(voice, volume);

    public bool IsPlaying(int voice) => Device.IsPlaying(voice);

    public void Update(float deltaTime) => Device.Update(deltaTime);

    /// <summary>Closes the device once it has opened (a device still opening is waited for).</summary>
    public void Dispose() => (Device as IDisposable)?.Dispose();
}
