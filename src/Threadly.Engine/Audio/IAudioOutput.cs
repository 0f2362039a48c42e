namespace Threadly.Engine.Audio;

/// <summary>
/// The sound device. Sources are voices numbered by the engine; clips are loaded by name and
/// referred to by id (-1 when missing).
/// </summary>
public interface IAudioOutput
{
    int LoadClip(string name);

    /// <summary>The clip's length in seconds (0 when unknown).</summary>
    float ClipLength(int clip);

    void Play(int voice, int clip, bool loop, float volume);

    void PlayOneShot(int voice, int clip, float volume);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Global volume of everything, 0 to 1.</summary>
    float ListenerVolume { get; set; }

    /// <summary>Called once per frame: streams music, notices sounds that ended.</summary>
    void Update(float deltaTime);
}

/// <summary>No device: remembers what would be playing, for tests and machines without sound.</summary>
public class SilentAudio : IAudioOutput
{
    private readonly List<string> clipNames = [];
    private readonly Dictionary<int, Voice> voices = [];

    private sealed class Voice
    {
        public int Clip = -1;
        public bool Loop;
        public float Remaining;
        public float Volume;
    }

    public float DefaultClipLength { get; set; } = 1f;

    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Every play and one-shot, in order, as "voice:clip name".</summary>
    public List<string> History { get; } = [];

    public int LoadClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = clipNames.IndexOf(name);
        if (i >= 0)
        {
            return i;
        }

        clipNames.Add(name);
        return clipNames.Count - 1;
    }

    public string? ClipName(int clip) => clip >= 0 && clip < clipNames.Count ? clipNames[clip] : null;

    public virtual float ClipLength(int clip) => clip >= 0 ? DefaultClipLength : 0f;

    public void Play(int voice, int clip, bool loop, float volume)
    {
        var v = GetVoice(voice);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Remaining = clip < 0 ? 0 : ClipLength(clip);
        History.Add($"{voice}:{ClipName(clip)}");
    }

    public void PlayOneShot(int voice, int clip, float volume)
    {
        if (clip < 0)
        {
            return;
        }

        var v = GetVoice(voice);
        v.Remaining = Math.Max(v.Remaining, ClipLength(clip));
        if (v.Clip < 0)
        {
            v.Clip = clip;
        }

        History.Add($"{voice}:{ClipName(clip)} (once)");
    }

    public void Stop(int voice)
    {
        var v = GetVoice(voice);
        v.Remaining = 0;
    }

    public void SetVolume(int voice, float volume) => GetVoice(voice).Volume = volume;

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Remaining > 0 || (v.Loop && v.Remaining > 0));

    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public void Update(float deltaTime)
    {
        foreach (var v in voices.Values)
        {
            if (v.Remaining <= 0)
            {
                continue;
            }

            if (v.Loop)
            {
                continue;
            }

            v.Remaining -= deltaTime;
        }
    }

    private Voice GetVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            v = new Voice();
            voices[voice] = v;
        }

        return v;
    }
}
