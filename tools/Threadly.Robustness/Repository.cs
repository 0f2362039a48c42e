namespace Threadly.Robustness;

/// <summary>Where the harnesses, the benchmark and the robustness tests find the game's files: the repository this build came from.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Threadly.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"no Threadly.slnx above {AppContext.BaseDirectory}; run the benchmark or the tests from their build folder in the repository");
    }
}
