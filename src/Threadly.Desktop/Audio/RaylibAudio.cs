using Raylib_cs;
using Threadly.Engine.Audio;
using Threadly.Desktop.Platform;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Clips are files under the assets folder ("Sounds/Chalk" is
/// Sounds/Chalk.wav or .ogg), read when first played. A clip longer than <see cref="StreamAbove"/> seconds, and any
/// looping main clip, plays as a stream (raylib's Music, fed every frame, looping without a gap); a short one plays
/// from memory through a copy (an alias) of its sound per voice and one-shot, so many can sound at once.
/// Muting is volume 0: the sound goes on and keeps its place.
/// </summary>
internal sealed partial class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this many seconds are streamed rather than held in memory.</summary>
    public const float StreamAbove = 5f;

    /// <summary>Frames a music stream buffers: about a third of a second, so a slow frame does not starve it.</summary>
    private const int StreamBufferFrames = 16384;

    private readonly string assetsRoot;
    private readonly Log log;
    private readonly Dictionary<string, int> clipIds = new(StringComparer.Ordinal);
    private readonly List<Clip> clips = [];
    private readonly Dictionary<int, Voice> voices = [];
    private float listenerVolume = 1f;
    private bool closed;
    private bool paused;

    private RaylibAudio(string assetsRoot, Log log)
    {
        this.assetsRoot = assetsRoot;
        this.log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    /// <summary>
    /// Opens the sound device; where there is none, the game runs silently (the engine's silent device keeps
    /// track of what would play) with one warning in the log.
    /// </summary>
    public static IAudioOutput Open(string assetsRoot, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        SoundLibraries.SendMessagesTo(log);
        RaylibLog.Quietly(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device; playing silently");
            return new SilentAudio(assetsRoot);
        }

        return new RaylibAudio(assetsRoot, log);
    }

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(listenerVolume);
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value || closed)
            {
                return;
            }

            paused = value;
            foreach (var v in voices.Values)
            {
                if (v.Music is { } music)
                {
                    Hold(music);
                }

                if (v.Sound is { } sound)
                {
                    Hold(sound);
                }

                foreach (var shot in v.OneShots)
                {
                    Hold(shot.Sound);
                }
            }
        }
    }

    /// <summary>Pauses the stream while the device is paused, else lets it go on.</summary>
    private void Hold(Music music)
    {
        if (paused)
        {
            Raylib.PauseMusicStream(music);
        }
        else
        {
            Raylib.ResumeMusicStream(music);
        }
    }

    private void Hold(Sound sound)
    {
        if (paused)
        {
            Raylib.PauseSound(sound);
        }
        else
        {
            Raylib.ResumeSound(sound);
        }
    }

    public int LoadClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clipIds.TryGetValue(name, out var id))
        {
            return id;
        }

        id = Clip.Find(assetsRoot, name) is { } clip ? Add(clip) : -1;
        clipIds[name] = id;
        if (id < 0)
        {
            log.Warning($"missing sound '{name}'");
        }

        return id;
    }

    public float ClipLength(int clip) => Known(clip) ? clips[clip].Length : 0f;

    public void Play(int voice, int clip, bool loop, float volume)
    {
        var v = VoiceOf(voice);
        StopAll(v);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (!Known(clip))
        {
            return;
        }

        var c = clips[clip];
        if (loop || c.Length > StreamAbove)
        {
            PlayStream(v, clip, c, loop);
        }
        else if (c.Alias() is { } sound)
        {
            v.Sound = sound;
            v.SoundClip = clip;
            Raylib.SetSoundVolume(sound, v.Volume);
            Raylib.PlaySound(sound);
            if (paused)
            {
                Hold(sound);
            }
        }
    }

    public void PlayOneShot(int voice, int clip, float volumeScale)
    {
        if (!Known(clip))
        {
            return;
        }

        var v = VoiceOf(voice);
        var c = clips[clip];
        if (c.Alias() is not { } sound)
        {
            return;
        }

        var scale = Math.Max(0f, volumeScale);
        v.OneShots.Add(new OneShot(clip, sound, scale));
        Raylib.SetSoundVolume(sound, Math.Clamp(v.Volume * scale, 0f, 1f));
        Raylib.PlaySound(sound);
        if (paused)
        {
            Hold(sound);
        }
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            StopAll(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var v = VoiceOf(voice);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Music is { } music)
        {
            Raylib.SetMusicVolume(music, v.Volume);
        }

        if (v.Sound is { } sound)
        {
            Raylib.SetSoundVolume(sound, v.Volume);
        }

        foreach (var shot in v.OneShots)
        {
            Raylib.SetSoundVolume(shot.Sound, Math.Clamp(v.Volume * shot.Scale, 0f, 1f));
        }
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Music is not null || v.Sound is not null || v.OneShots.Count > 0);

    public void Update(float deltaTime)
    {
        // A paused sound reads as not playing, and would be taken for one that had ended.
        if (paused)
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (v.Music is { } music)
            {
                Raylib.UpdateMusicStream(music);
                if (!Raylib.IsMusicStreamPlaying(music))
                {
                    // A stream that is not looping stops by itself at its end.
                    v.Music = null;
                    v.MusicClip = -1;
                    Raylib.UnloadMusicStream(music);
                }
            }

            if (v.Sound is { } sound && !Raylib.IsSoundPlaying(sound))
            {
                clips[v.SoundClip].Return(sound);
                v.Sound = null;
            }

            for (var i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var shot = v.OneShots[i];
                if (!Raylib.IsSoundPlaying(shot.Sound))
                {
                    clips[shot.Clip].Return(shot.Sound);
                    v.OneShots.RemoveAt(i);
                }
            }
        }
    }

    private void PlayStream(Voice v, int clip, Clip c, bool loop)
    {
        var music = Raylib.LoadMusicStream(c.Path);
        if (!Raylib.IsMusicValid(music))
        {
            log.Warning($"cannot play sound '{c.Name}'");
            return;
        }

        music.Looping = loop;
        v.Music = music;
        v.MusicClip = clip;
        Raylib.SetMusicVolume(music, v.Volume);
        Raylib.PlayMusicStream(music);
        if (paused)
        {
            Hold(music);
        }
    }

    private void StopAll(Voice v)
    {
        if (v.Music is { } music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            v.Music = null;
            v.MusicClip = -1;
        }

        if (v.Sound is { } sound)
        {
            Raylib.StopSound(sound);
            clips[v.SoundClip].Return(sound);
            v.Sound = null;
        }

        foreach (var shot in v.OneShots)
        {
            Raylib.StopSound(shot.Sound);
            clips[shot.Clip].Return(shot.Sound);
        }

        v.OneShots.Clear();
    }

    private bool Known(int clip) => clip >= 0 && clip < clips.Count;

    private int Add(Clip clip)
    {
        clips.Add(clip);
        return clips.Count - 1;
    }

    private Voice VoiceOf(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            v = new Voice();
            voices[voice] = v;
        }

        return v;
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        foreach (var v in voices.Values)
        {
            StopAll(v);
        }

        voices.Clear();
        foreach (var clip in clips)
        {
            clip.Unload();
        }

        Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public float Volume = 1f;
        public Music? Music;
        public int MusicClip = -1;
        public Sound? Sound;
        public int SoundClip = -1;
        public readonly List<OneShot> OneShots = [];
    }

    private readonly record struct OneShot(int Clip, Sound Sound, float Scale);
}
