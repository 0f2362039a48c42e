/*
 * Tests that saved preferences survive a writer being killed, and that the checker judging this
 * can be relied on. The first test runs the real kill rounds; the others build preference contents
 * in memory with WriterModel.Save and ask WriterModel.Position to place them. Position must find a
 * place for states a kill can leave and return null for the rest.
 */
using Threadly.Robustness.Crash;
using Threadly.Engine.Storage;

namespace Threadly.Robustness.Tests;

public sealed class PreferenceCrashTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_that_loads_with_its_old_or_new_values()
    {
        // Of the 200 rounds, at least 51 must have advanced the writer, since 200 / 4 is 50 and
        // the bound is strict.
        var result = CrashRounds.Run(folder, rounds: 200, seed: 2);

        Assert.True(result.Passed, string.Join("\n", result.Failures));

        // Kills that find the writer idle prove little: most must land while it saves, and some
        // must cut a save short.
        Assert.True(result.Advanced > 200 / 4, $"the writer was rarely saving when killed ({result})");
        Assert.True(result.KilledMidWrite > 0, $"no kill interrupted a save ({result})");
    }

    public static TheoryData<string, string> Files => new()
    {
        { "a kill before the first save", "" },
        {
            "the middle of round 5, label saved",
            Write(store => Sequence(store, 4).Save(5, 1).Save(5, 2))
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_checker_accepts_every_state_the_writer_can_leave(string what, string contents)
    {
        var store = Load(contents);

        Assert.True(WriterModel.Position(store, out var problem) is not null, $"{what}: {problem}");
    }

    /// <summary>
    /// Each case starts from three complete rounds. Saving stages 1 and 3 of round 4 skips stage 2,
    /// and saving stage 1 of round 5 skips round 4 altogether; a writer that saves in order can
    /// leave neither.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // A default where a copy existed: the label is gone although round 3 had saved one.
        { "a key lost", Write(store => Sequence(store, 3).Store.SetString(WriterModel.LabelKey, "")) },
        { "a newer key before an older one", Write(store => Sequence(store, 3).Save(4, 1).Save(4, 3)) },
        { "a value from two rounds back", Write(store => Sequence(store, 3).Save(5, 1)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_checker_rejects_states_the_writer_cannot_leave(string what, string contents)
    {
        var store = Load(contents);

        Assert.True(WriterModel.Position(store, out _) is null, what);
    }

    /// <summary>
    /// Empty contents become null, the reverse of what Write does for a file never written.
    /// </summary>
    private static PreferenceStore Load(string contents) =>
        new(new MemoryPreferenceFile { Contents = contents.Length == 0 ? null : contents });

    private static string Write(Action<PreferenceStore> fill)
    {
        var file = new MemoryPreferenceFile();
        fill(new PreferenceStore(file));
        return file.Contents ?? "";
    }

    /// <summary>
    /// Saves every stage of rounds 1 to the given one, in the writer's order, and returns the chain
    /// so that a case can go on from there: four rounds, then stages 1 and 2 of round 5, is a kill
    /// in mid-round.
    /// </summary>
    private static Writes Sequence(PreferenceStore store, int rounds)
    {
        var writes = new Writes(store);
        for (var round = 1; round <= rounds; round++)
        {
            for (var stage = 1; stage <= WriterModel.Stages; stage++)
            {
                writes.Save(round, stage);
            }
        }

        return writes;
    }

    private sealed record Writes(PreferenceStore Store)
    {
        public Writes Save(int round, int stage)
        {
            WriterModel.Save(Store, round, stage);
            return this;
        }
    }
}
