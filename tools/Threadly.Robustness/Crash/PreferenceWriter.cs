using Threadly.Engine.Storage;

namespace Threadly.Robustness.Crash;

/// <summary>
/// The child process of the crash test (--pref-writer DIR): loads the preferences in DIR, says
/// "ready", then saves round after round of <see cref="WriterModel"/> until it is killed.
/// </summary>
internal static class PreferenceWriter
{
    public const string Mode = "--pref-writer";
    public const string ReadyLine = "ready";

    public static int Run(string folder)
    {
        var store = new PreferenceStore(new FilePreferenceFile(Path.Combine(folder, WriterModel.FileName)));
        if (store.LoadWarning is { } warning)
        {
            Console.Error.WriteLine($"warning: {warning}");
            return 2;
        }

        if (WriterModel.Position(store, out var problem) is null)
        {
            Console.Error.WriteLine($"bad file: {problem}");
            return 2;
        }

        // Saving the same rounds to memory first compiles the code a save runs, so that the kills,
        // which come soon after the ready line, find the writer saving rather than starting up.
        var rehearsal = new PreferenceStore(new MemoryPreferenceFile());
        for (var stage = 1; stage <= WriterModel.Stages * 2; stage++)
        {
            WriterModel.Save(rehearsal, 1 + (stage / WriterModel.Stages), 1 + (stage % WriterModel.Stages));
        }

        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
        for (var round = WriterModel.ResumeRound(store); round < int.MaxValue / WriterModel.Stages; round++)
        {
            for (var stage = 1; stage <= WriterModel.Stages; stage++)
            {
                WriterModel.Save(store, round, stage);
            }
        }

        return 0;
    }
}
