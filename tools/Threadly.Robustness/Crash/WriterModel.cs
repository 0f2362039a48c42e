using System.Globalization;
using System.Text;
using Threadly.Engine.Storage;

namespace Threadly.Robustness.Crash;

/// <summary>
/// What the preference writer writes, so that whoever kills it can tell a valid file from a damaged one.
/// Round n is four separate saves, in this order: the round number, a label, a volume, and a done mark.
/// A kill leaves the file as it was after one of those saves, so a file read afterwards must equal
/// the state after some stage of some round, and never go back to an earlier one.
/// </summary>
internal static class WriterModel
{
    public const string FileName = "preferences.txt";
    public const string RoundKey = "round";
    public const string LabelKey = "label";
    public const string VolumeKey = "volume";
    public const string DoneKey = "round-done";

    /// <summary>Saves per round.</summary>
    public const int Stages = 4;

    /// <summary>A string with the characters the file format escapes, and long enough that a write takes a while.</summary>
    public static string Label(int round)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"round {round}\tsaved\\ok\n");
        for (var i = 0; i < 40; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{round * 31 + i:x8} ");
        }

        return text.ToString();
    }

    /// <summary>Exact in binary, so it reads back as written.</summary>
    public static float Volume(int round) => round % 64 / 8f;

    /// <summary>Runs the save of <paramref name="stage"/> (1 to <see cref="Stages"/>) of round <paramref name="round"/>.</summary>
    public static void Save(PreferenceStore store, int round, int stage)
    {
        switch (stage)
        {
            case 1:
                store.SetInt(RoundKey, round);
                break;
            case 2:
                store.SetString(LabelKey, Label(round));
                break;
            case 3:
                store.SetFloat(VolumeKey, Volume(round));
                break;
            default:
                store.SetInt(DoneKey, round);
                break;
        }
    }

    /// <summary>
    /// Where in the writer's sequence <paramref name="store"/> stands, as round * Stages + stage, or
    /// null with the reason when it matches no state the writer could have left. An empty store is 0.
    /// </summary>
    public static long? Position(PreferenceStore store, out string problem)
    {
        problem = "";
        if (!store.HasKey(RoundKey))
        {
            if (store.HasKey(LabelKey) || store.HasKey(VolumeKey) || store.HasKey(DoneKey))
            {
                problem = "other keys are there without the round";
                return null;
            }

            return 0;
        }

        var round = store.GetInt(RoundKey, -1);
        if (round < 1)
        {
            problem = $"the round reads {store.GetText(RoundKey)}";
            return null;
        }

        for (var stage = Stages; stage >= 1; stage--)
        {
            if (Matches(store, round, stage))
            {
                return ((long)round * Stages) + stage;
            }
        }

        problem = $"round {round}: label {Describe(store, LabelKey)}, volume {Describe(store, VolumeKey)}, done {Describe(store, DoneKey)} fit no stage of it";
        return null;
    }

    /// <summary>The round a restarted writer goes on with: the one the file is in, redone from its start.</summary>
    public static int ResumeRound(PreferenceStore store) => Math.Max(1, store.GetInt(RoundKey));

    private static bool Matches(PreferenceStore store, int round, int stage)
    {
        // Keys written in this round hold its values; the rest still hold the previous round's,
        // and before round 1 they did not exist at all.
        var previous = round - 1;
        return Holds(store, LabelKey, stage >= 2 ? Label(round) : previous > 0 ? Label(previous) : null)
            && Holds(store, VolumeKey, stage >= 3 ? Text(Volume(round)) : previous > 0 ? Text(Volume(previous)) : null)
            && Holds(store, DoneKey, stage >= 4 ? Text(round) : previous > 0 ? Text(previous) : null);
    }

    private static bool Holds(PreferenceStore store, string key, string? expected) => store.GetText(key) == expected;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(PreferenceStore store, string key) =>
        store.GetText(key) is { } text ? $"'{(text.Length > 24 ? text[..24] + "..." : text)}'" : "absent";
}
