using System.Runtime.CompilerServices;

namespace Threadly.Engine.Audio;

/// <summary>Hands out voice numbers, counting per scene, so two audio sources of a scene never share a voice.</summary>
internal static class VoiceNumbers
{
    private static readonly ConditionalWeakTable<Scene, StrongBox<int>> Counters = [];

    public static int Next(Scene scene)
    {
        var counter = Counters.GetValue(scene, static _ => new StrongBox<int>(0));
        return Interlocked.Increment(ref counter.Value);
    }
}
