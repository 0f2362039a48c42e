using Raylib_cs;
using Threadly.Engine.Audio;

namespace Threadly.Desktop.Audio;

internal sealed partial class RaylibAudio
{
    /// <summary>One sound file: its length is read up front, its samples on first play.</summary>
    private sealed class Clip
    {
        private readonly Stack<Sound> idle = new();
        private readonly List<Sound> aliases = [];
        private Sound? loaded;
        private bool failed;

        private Clip(string name, string path, float length)
        {
            Name = name;
            Path = path;
            Length = length;
        }

        public string Name { get; }

        public string Path { get; }

        public float Length { get; }

        /// <summary>The clip's file and length, or null when there is no readable file of that name.</summary>
        public static Clip? Find(string assetsRoot, string name)
        {
            if (!IsSafeName(name))
            {
                return null;
            }

            var wav = System.IO.Path.Combine(assetsRoot, name + ".wav");
            if (File.Exists(wav))
            {
                return WaveLength.TryRead(wav, out var seconds) ? new Clip(name, wav, seconds) : null;
            }

            var ogg = System.IO.Path.Combine(assetsRoot, name + ".ogg");
            if (!File.Exists(ogg))
            {
                return null;
            }

            // Opening a stream reads only the header, which gives the length.
            var music = Raylib.LoadMusicStream(ogg);
            if (!Raylib.IsMusicValid(music))
            {
                return null;
            }

            var length = Raylib.GetMusicTimeLength(music);
            Raylib.UnloadMusicStream(music);
            return new Clip(name, ogg, length);
        }

        /// <summary>A copy of the sound that no one is playing, sharing the clip's samples; null if they cannot be read.</summary>
        public Sound? Alias()
        {
            if (idle.TryPop(out var free))
            {
                return free;
            }

            if (loaded is null && !failed)
            {
                var sound = Raylib.LoadSound(Path);
                if (Raylib.IsSoundValid(sound))
                {
                    loaded = sound;
                }
                else
                {
                    failed = true;
                }
            }

            if (loaded is not { } source)
            {
                return null;
            }

            var alias = Raylib.LoadSoundAlias(source);
            aliases.Add(alias);
            return alias;
        }

        public void Return(Sound alias) => idle.Push(alias);

        public void Unload()
        {
            foreach (var alias in aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            aliases.Clear();
            idle.Clear();
            if (loaded is { } sound)
            {
                Raylib.UnloadSound(sound);
                loaded = null;
            }
        }

        private static bool IsSafeName(string name) =>
            name.Length > 0 && !System.IO.Path.IsPathRooted(name) && !name.Contains('\\', StringComparison.Ordinal)
            && name.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
    }
}
