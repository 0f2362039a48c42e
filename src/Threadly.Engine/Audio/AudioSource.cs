namespace Threadly.Engine.Audio;

/// <summary>
/// Plays sounds from its object on a voice of its own: one main clip (<see cref="Clip"/>, optionally looping)
/// and one-shots over it. Disabling or destroying the source stops everything it plays.
/// It has no per-frame work: every change goes to the device when it is made.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private string clip = "";
    private float volume = 1f;
    private bool mute;
    private int voice = -1;
    private string loadedName = "";
    private int loadedId = -1;

    /// <summary>Name of the main clip ("Sounds/Chalk"); empty for none. Takes effect at the next <see cref="Play"/>.</summary>
    public string Clip
    {
        get => clip;
        set => clip = value ?? "";
    }

    /// <summary>Whether the main clip repeats until stopped. Takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source first runs, and again whenever it is re-enabled.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>0 to 1; applies at once to whatever the source is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>A muted source goes on playing silently, so unmuting continues where the sound is.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushVolume();
        }
    }

    /// <summary>Whether the source's voice sounds anything (muted or not).</summary>
    public bool IsPlaying => voice >= 0 && Output.IsPlaying(voice);

    /// <summary>The device voice of this source; -1 until it wakes up.</summary>
    public int Voice => voice;

    private IAudioOutput Output => Scene.Services.Audio;

    private float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the source played. Ignored while disabled.</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }

        var id = clip.Length == 0 ? -1 : ClipId(clip);
        Output.Play(voice, id, Loop, EffectiveVolume);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (voice >= 0)
        {
            Output.Stop(voice);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over what the source plays, leaving <see cref="Clip"/> as it is.</summary>
    public void PlayOneShot(string oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanPlay() || oneShot.Length == 0)
        {
            return;
        }

        Output.PlayOneShot(voice, ClipId(oneShot), volumeScale);
    }

    protected internal override void Awake()
    {
        voice = VoiceNumbers.Next(Scene);
    }

    protected internal override void OnEnable()
    {
        PushVolume();

        // The first time, Start plays; after that, being enabled again is the start of a new run.
        if (HasStarted && PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCopied()
    {
        base.OnCopied();
        voice = -1;
    }

    private bool CanPlay() => voice >= 0 && IsActiveAndEnabled;

    private int ClipId(string name)
    {
        // Most sources play one clip over and over; remember its id rather than asking each time.
        if (name != loadedName)
        {
            loadedName = name;
            loadedId = Output.LoadClip(name);
        }

        return loadedId;
    }

    private void PushVolume()
    {
        if (voice >= 0 && IsAttached)
        {
            Output.SetVolume(voice, EffectiveVolume);
        }
    }
}
