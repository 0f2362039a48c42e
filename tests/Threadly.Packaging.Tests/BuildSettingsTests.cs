/*
 * Runs the MSBuild target CheckThreadlySettings on the Threadly.Game project, with at most one
 * property set for each row, and judges it by exit code and output. A row with a null error must
 * succeed; the others must fail and print the given text.
 */
namespace Threadly.Packaging.Tests;

/// <summary>The build settings the game's links are made of are checked by the build itself, so a bad one never ships.</summary>
public sealed class BuildSettingsTests
{
    /// <summary>
    /// The empty setting checks the project's own values. Some rows expect the property's name and
    /// value in the message, others just the reason.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("ThreadlyStorePage=https://shop.example.org/games/threadly?from=game", null)]
    [InlineData("ThreadlyStorePage=https://192.168.1.1/admin", "ThreadlyStorePage 'https://192.168.1.1/admin' is not an https page")]
    [InlineData("ThreadlyStorePage=http://flathub.org/apps/x", "is not an https page")]
    [InlineData("ThreadlyStorePage=https://user@flathub.org/", "is not an https page")]
    [InlineData("ThreadlyStorePage=https://xn--e1afmkfd.org/", "is not an https page")]
    [InlineData("ThreadlyFeedbackAddress=kid@127.0.0.1", "ThreadlyFeedbackAddress 'kid@127.0.0.1' is not one plain e-mail address")]
    [InlineData("ThreadlyFeedbackAddress=a@b.org?attach=/etc/passwd", "is not one plain e-mail address")]
    [InlineData("ThreadlyAppId=org.threadly/../x", "is not a reverse-domain identifier")]
    public void A_bad_store_page_feedback_address_or_app_id_fails_the_build_with_its_name(string setting, string? error)
    {
        string[] arguments = ["msbuild", Path.Combine(ReleaseArchive.RepositoryRoot, "src", "Threadly.Game", "Threadly.Game.csproj"), "-t:CheckThreadlySettings", "-nologo", "-v:q"];
        // A property given with -p: overrides the value set in the project file, so each row
        // replaces one setting and leaves the rest.
        var (code, output) = ReleaseArchive.Run("dotnet", setting.Length == 0 ? arguments : [.. arguments, "-p:" + setting], TimeSpan.FromMinutes(3));

        if (error is null)
        {
            Assert.True(code == 0, output);
        }
        else
        {
            Assert.NotEqual(0, code);
            Assert.Contains(error, output, StringComparison.Ordinal);
        }
    }
}
