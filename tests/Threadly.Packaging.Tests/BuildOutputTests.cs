using System.Text.Json;

namespace Threadly.Packaging.Tests;

/// <summary>
/// Where Release builds for each runtime go: the machine's own program stays where the README starts it, and a
/// build or publish for another system goes to folders of its own, so it never overwrites that program.
/// </summary>
public sealed class BuildOutputTests
{
    [Fact]
    public void A_release_build_for_another_runtime_has_its_own_output_and_intermediate_folders_and_windows_gets_a_windowed_program()
    {
        var own = Properties(null);
        Assert.Equal(Path.Combine("bin", "Release", "net10.0") + "/", own["OutDir"].Replace('\\', '/'));
        Assert.Equal(own["OutDir"], Properties(own["NETCoreSdkRuntimeIdentifier"])["OutDir"]);
        Assert.Equal("Exe", own["OutputType"]);

        foreach (var runtime in (string[])["win-x64", "osx-arm64", "linux-arm64"])
        {
            var other = Properties(runtime);
            Assert.Equal($"bin/Release/net10.0/{runtime}/", other["OutDir"].Replace('\\', '/'));
            Assert.Equal($"obj/Release/net10.0/{runtime}/", other["IntermediateOutputPath"].Replace('\\', '/'));
            Assert.Equal(runtime == "win-x64" ? "WinExe" : "Exe", other["OutputType"]);
        }
    }

    private static Dictionary<string, string> Properties(string? runtime)
    {
        var project = Path.Combine(ReleaseArchive.RepositoryRoot, "src", "Threadly.Desktop", "Threadly.Desktop.csproj");
        List<string> arguments = ["msbuild", project, "-p:Configuration=Release", "-getProperty:OutDir", "-getProperty:IntermediateOutputPath", "-getProperty:OutputType", "-getProperty:NETCoreSdkRuntimeIdentifier"];
        if (runtime is not null)
        {
            arguments.Add("-p:RuntimeIdentifier=" + runtime);
        }

        var (exitCode, output) = ReleaseArchive.Run("dotnet", arguments, TimeSpan.FromMinutes(2));
        Assert.True(exitCode == 0, output);
        using var json = JsonDocument.Parse(output[output.IndexOf('{', StringComparison.Ordinal)..]);
        return json.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }
}
