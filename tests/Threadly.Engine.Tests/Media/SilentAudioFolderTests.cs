/*
 * Checks clip lengths and missing clips in the silent audio backend, with sound files written to a
 * temporary folder. WriteWave builds a WAVE file byte by byte, SilentAudio is opened on the
 * folder, and a clip's name becomes an id from which its length is read. An id of -1 means no such
 * clip, and a source given that name must not start.
 */
using System.Text;
using Threadly.Engine.Audio;

namespace Threadly.Engine.Tests.Media;

public sealed class SilentAudioFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("threadly-audio-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A 16-bit PCM file with a list chunk before the samples, as some editors write it.</summary>
    private void WriteWave(string name, int sampleRate, int channels, int frames)
    {
        var path = Path.Combine(root, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        var dataSize = frames * channels * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts everything after this field: 48 bytes of headers and list chunk
        // plus the samples. For 2000 stereo frames that is 48 + 8000 = 8048.
        w.Write(4 + 8 + 16 + 8 + 3 + 1 + 8 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("LIST"u8);
        w.Write(3);
        w.Write("abc"u8);
        // Chunks start at even offsets. The list body has 3 bytes, so one pad byte follows that
        // its size does not count; a reader that ignores it would look for the data chunk one byte
        // too early.
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
    }

    [Fact]
    public void A_wave_file_gives_its_real_length_and_a_missing_clip_resolves_to_minus_one()
    {
        WriteWave("Sounds/Chalk", sampleRate: 8000, channels: 2, frames: 2000);
        File.WriteAllBytes(Path.Combine(root, "Sounds", "Music.ogg"), [1, 2, 3]);
        var audio = new SilentAudio(root);

        // 2000 frames at 8000 per second last 0.25 s; counting samples over both channels would
        // give 0.5.
        Assert.Equal(0.25f, audio.ClipLength(audio.LoadClip("Sounds/Chalk")), 4);
        // The three bytes are no real Ogg data, but the file exists, so the clip gets an id and
        // the default length.
        Assert.Equal(audio.DefaultClipLength, audio.ClipLength(audio.LoadClip("Sounds/Music")));
        Assert.Equal(-1, audio.LoadClip("Sounds/Nothing"));
    }

    [Fact]
    public void A_source_whose_clip_is_missing_plays_nothing()
    {
        var audio = new SilentAudio(root);
        var scene = new Scene(EngineServices.InMemory(audio: audio));
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = "Sounds/Nothing";
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_file_that_is_not_a_wave_file_has_no_length()
    {
        // Starts like a WAVE file but names its form AVI, so checking for RIFF alone would not be
        // enough.
        using var stream = new MemoryStream("RIFF\0\0\0\0AVI LIST"u8.ToArray());
        Assert.False(WaveLength.TryRead(stream, out _));
    }
}
