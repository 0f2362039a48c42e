using Threadly.Engine.Hosting;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests;

/// <summary>The game's main scene in the headless host, over the real assets and a temporary data folder.</summary>
internal sealed class GameHost : IDisposable
{
    /// <summary>From the start to the character selection, as a child gets there: agree, wait, play.</summary>
    public const string ToCharacters = """
        tap AgreeButton
        wait 1.1
        tap PlayButton
        wait 0.3
        expect top SelectionScene
        """;

    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder holding Threadly.slnx, found upwards from the tests.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threadly.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository is not above the tests");
    }

    public GameHost(string? dataDirectory = null, Action<string>? beforeBoot = null, string language = Engine.Texts.TextTable.English)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("threadly-game-").FullName;
        ownsFolder = dataDirectory is null;
        beforeBoot?.Invoke(DataDirectory);
        Host = new HeadlessHost(AssetsRoot, DataDirectory, GameSetup.Assemblies, language: language);
        Host.Load(GameSetup.MainScene);
    }

    private readonly bool ownsFolder;

    public string DataDirectory { get; }

    public HeadlessHost Host { get; }

    public GameNavigationController Controller => GameNavigationController.InstanceIn(Host.Scene)!;

    public GameManager Manager => GameManager.InstanceIn(Host.Scene)!;

    /// <summary>Runs scenario lines and fails the test with the first failed line.</summary>
    public void Run(string scenario)
    {
        var result = Host.RunScenario(scenario);
        Assert.True(result.Passed, string.Join("\n", result.Failures));
    }

    /// <summary>A later run over the same data folder.</summary>
    public GameHost Restart() => new(DataDirectory);

    public void Dispose()
    {
        if (ownsFolder && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
