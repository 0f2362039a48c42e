using System.Reflection;
using Threadly.Engine;
using Threadly.Engine.Data;
using Threadly.Engine.Texts;

namespace Threadly.Game;

/// <summary>How a host (the window, the headless test host, the benchmark) boots the game.</summary>
public static class GameSetup
{
    /// <summary>The scene data file of the game's one scene, relative to the assets folder.</summary>
    public const string MainScene = "Scenes/Main.json";

    /// <summary>The assemblies whose component types scene data may name.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(Scene).Assembly, typeof(GameSetup).Assembly];

    /// <summary>
    /// Loads the main scene into <paramref name="scene"/>, its grown-ups' words in <paramref name="language"/>
    /// (one of <see cref="TextTable.Languages"/>); a data error throws, naming file, object and problem.
    /// </summary>
    public static void LoadMainScene(Scene scene, string assetsRoot, string language = TextTable.English)
    {
        ArgumentNullException.ThrowIfNull(scene);
        try
        {
            scene.Services.Texts = TextTable.Load(assetsRoot, language);
        }
        catch (InvalidDataException e)
        {
            throw new SceneDataException(e.Message);
        }

        new SceneLoader(assetsRoot, Assemblies).Load(scene, MainScene);
    }
}
