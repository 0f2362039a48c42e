/*
 * Drives a headless host of the main scene with seeded random input, prints the run's report and
 * its timing, and returns 0 for a passed run and 1 otherwise. The host is given a temporary
 * folder, deleted even when the run throws.
 */
using System.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Game;
using Threadly.Robustness;

namespace Threadly.Bench;

/// <summary>The random-input run over the game's main scene, headless, with its report.</summary>
internal static class MonkeySuite
{
    public static int Run(int seed, int events)
    {
        var folder = Directory.CreateTempSubdirectory("threadly-monkey-").FullName;
        try
        {
            var host = new HeadlessHost(Repository.Assets, folder, GameSetup.Assemblies, frameTime: 1f / 30f);
            host.Load(GameSetup.MainScene);
            var started = Stopwatch.StartNew();
            var result = MonkeyRun.Headless(host, seed, events);
            Console.Write(result.Report());
            // Math.Max keeps the divisor at 1 when no frame ran.
            Console.WriteLine(FormattableString.Invariant($"monkey: {started.Elapsed.TotalSeconds:0.0} s, {started.Elapsed.TotalMicroseconds / Math.Max(1, result.Frames):0} us a frame"));
            return result.Passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
