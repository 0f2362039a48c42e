using Threadly.Engine.Audio;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>
/// Plays the music and the camera click on its own source, and the workshop's tool sounds, one at a
/// time, on the loop source. Muting affects only its own source.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The loop source for tool sounds.</summary>
    public AudioSource? inGameLoopAudioSource;

    /// <summary>Music not muted; every run starts with the music on.</summary>
    public bool isSound = true;

    public string chalkSound = "";
    public string scissorSound = "";
    public string machineSound = "";
    public string sprayBottleSound = "";

    /// <summary>The iron's steam, looped on the loop source while the iron is held.</summary>
    public string steamSound = "";
    public string cameraSound = "";

    private AudioSource? myAudioSource;

    protected override void Awake()
    {
        myAudioSource = Owner.GetComponent<AudioSource>();
        Owner.PersistsAcrossLoads = true;
    }

    protected override void Start()
    {
        var own = OwnSource;
        own.Mute = !isSound;
        if (!own.IsPlaying)
        {
            own.Play();
        }
    }

    public void PlayChalkSound() => PlayLooped(chalkSound);

    public void PlayScissorSound() => PlayLooped(scissorSound);

    public void PlayMachineSound() => PlayLooped(machineSound);

    public void PlaySteamSound() => PlayLooped(steamSound);

    /// <summary>Plays the spray once on the loop source without changing its clip.</summary>
    public void PlaySprayBottleSound()
    {
        var loop = LoopSource;
        loop.Stop();
        if (sprayBottleSound.Length > 0)
        {
            loop.PlayOneShot(sprayBottleSound);
        }
    }

    public void StopInGameLoop() => LoopSource.Stop();

    public void PlayCameraClickSound()
    {
        if (cameraSound.Length > 0)
        {
            OwnSource.PlayOneShot(cameraSound);
        }
    }

    public void PlayMuteSound()
    {
        isSound = false;
        OwnSource.Mute = true;
    }

    public void PlayUnMuteSound()
    {
        isSound = true;
        OwnSource.Mute = false;
    }

    private void PlayLooped(string clip)
    {
        var loop = LoopSource;
        loop.Stop();
        if (clip.Length > 0)
        {
            loop.Clip = clip;
            loop.Play();
        }
    }

    private AudioSource LoopSource => inGameLoopAudioSource ?? throw new InvalidOperationException("the sound manager has no loop source");

    private AudioSource OwnSource => myAudioSource ?? throw new InvalidOperationException("the sound manager's object has no audio source");
}
