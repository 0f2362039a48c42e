namespace Threadly.Engine.Audio;

/// <summary>
/// No device: keeps track of what would be playing on which voice, how loud and how far along, for tests and
/// machines without sound. Without an assets folder every name is a clip of <see cref="DefaultClipLength"/>;
/// with one, only files that exist are clips, and a WAV file's header gives its real length.
/// </summary>
public class SilentAudio : IAudioOutput
{
    private readonly string? assetsRoot;
    private readonly Dictionary<string, int> clipIds = [];
    private readonly List<string> clipNames = [];
    private readonly List<float> clipLengths = [];
    private readonly Dictionary<int, SilentVoice> voices = [];
    private float listenerVolume = 1f;

    public SilentAudio()
    {
    }

    /// <summary>Looks clips up under <paramref name="assetsRoot"/>, as the real device does.</summary>
    public SilentAudio(string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        this.assetsRoot = assetsRoot;
    }

    /// <summary>The length of a clip whose length is not read from a file.</summary>
    public float DefaultClipLength { get; set; } = 1f;

    public bool Paused { get; set; }

    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Every play and one-shot, in order, as "voice:clip name" (one-shots end in " (once)").</summary>
    public List<string> History { get; } = [];

    public int LoadClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clipIds.TryGetValue(name, out var id))
        {
            return id;
        }

        var length = DefaultClipLength;
        if (assetsRoot is not null)
        {
            var wav = Path.Combine(assetsRoot, name + ".wav");
            if (File.Exists(wav))
            {
                length = WaveLength.TryRead(wav, out var seconds) ? seconds : DefaultClipLength;
            }
            else if (!File.Exists(Path.Combine(assetsRoot, name + ".ogg")))
            {
                clipIds[name] = -1;
                return -1;
            }
        }

        id = clipNames.Count;
        clipIds[name] = id;
        clipNames.Add(name);
        clipLengths.Add(length);
        return id;
    }

    public string? ClipName(int clip) => clip >= 0 && clip < clipNames.Count ? clipNames[clip] : null;

    public virtual float ClipLength(int clip) => clip >= 0 && clip < clipLengths.Count ? clipLengths[clip] : 0f;

    public void Play(int voice, int clip, bool loop, float volume)
    {
        var v = GetVoice(voice);
        v.OneShots.Clear();
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (clip < 0 || ClipLength(clip) <= 0f)
        {
            v.Clip = -1;
            return;
        }

        v.Clip = clip;
        v.Loop = loop;
        v.Position = 0f;
        History.Add($"{voice}:{ClipName(clip)}");
    }

    public void PlayOneShot(int voice, int clip, float volumeScale)
    {
        if (clip < 0 || ClipLength(clip) <= 0f)
        {
            return;
        }

        GetVoice(voice).OneShots.Add(new SilentVoice.OneShot(clip, ClipLength(clip), volumeScale));
        History.Add($"{voice}:{ClipName(clip)} (once)");
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Clip = -1;
            v.OneShots.Clear();
        }
    }

    public void SetVolume(int voice, float volume) => GetVoice(voice).Volume = Math.Clamp(volume, 0f, 1f);

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Clip >= 0 || v.OneShots.Count > 0);

    /// <summary>The name of the main clip the voice is playing, or null.</summary>
    public string? ClipOn(int voice) => voices.TryGetValue(voice, out var v) ? ClipName(v.Clip) : null;

    /// <summary>The names of the one-shots still sounding on the voice, oldest first.</summary>
    public List<string> OneShotsOn(int voice)
    {
        var names = new List<string>();
        if (voices.TryGetValue(voice, out var v))
        {
            foreach (var shot in v.OneShots)
            {
                names.Add(clipNames[shot.Clip]);
            }
        }

        return names;
    }

    /// <summary>Whether the voice's main clip loops.</summary>
    public bool IsLooping(int voice) => voices.TryGetValue(voice, out var v) && v.Clip >= 0 && v.Loop;

    /// <summary>Seconds into the voice's main clip (a looping clip wraps to its start).</summary>
    public float PositionOf(int voice) => voices.TryGetValue(voice, out var v) && v.Clip >= 0 ? v.Position : 0f;

    /// <summary>The voice's own volume; 1 for a voice never given one.</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 1f;

    /// <summary>The voice's volume as heard: its own volume times the listener volume.</summary>
    public float LoudnessOf(int voice) => VolumeOf(voice) * listenerVolume;

    /// <summary>Playing at volume 0: sounding silently, keeping its position.</summary>
    public bool IsMuted(int voice) => IsPlaying(voice) && VolumeOf(voice) <= 0f;

    public void Update(float deltaTime)
    {
        if (Paused)
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (v.Clip >= 0)
            {
                var length = ClipLength(v.Clip);
                v.Position += deltaTime;
                if (v.Position >= length)
                {
                    if (v.Loop)
                    {
                        v.Position %= length;
                    }
                    else
                    {
                        v.Clip = -1;
                    }
                }
            }

            for (var i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var shot = v.OneShots[i];
                shot.Remaining -= deltaTime;
                if (shot.Remaining <= 0f)
                {
                    v.OneShots.RemoveAt(i);
                }
                else
                {
                    v.OneShots[i] = shot;
                }
            }
        }
    }

    private SilentVoice GetVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            v = new SilentVoice();
            voices[voice] = v;
        }

        return v;
    }

    private sealed class SilentVoice
    {
        public int Clip = -1;
        public bool Loop;
        public float Position;
        public float Volume = 1f;
        public readonly List<OneShot> OneShots = [];

        public struct OneShot(int clip, float remaining, float volumeScale)
        {
            public int Clip = clip;
            public float Remaining = remaining;
            public float VolumeScale = volumeScale;
        }
    }
}
