/*
 * Checks how UserFolders chooses the data and pictures folders on Linux, macOS and Windows. The
 * system, home and variables are handed in through a UserEnvironment instead of being read from
 * the process, so the rules of each system can be tried on any host. The Resolve helper turns
 * NAME=value strings into such an environment. Tests that need a user-dirs.dirs file write a real
 * one into a TempFolder and lead the lookup there, by XDG_CONFIG_HOME or by using that folder as
 * the home.
 */
using Threadly.Engine.Storage;

namespace Threadly.Engine.Tests.Storage;

public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// Only joined into paths; no test here creates it, so resolving must work without it being on
    /// the disk.
    /// </summary>
    private const string Home = "/home/ann";

    /// <summary>The name the game hands in for its own folder.</summary>
    private const string App = "Loom";
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message, the variables that are set, and the expected
    /// folder. Only an absolute path is taken; otherwise the default under the home applies.
    /// </summary>
    public static TheoryData<string, string[], string> LinuxDataFolders() => new()
    {
        { "XDG_DATA_HOME set", ["XDG_DATA_HOME=/data/ann"], "/data/ann/Loom" },
        { "unset", [], "/home/ann/.local/share/Loom" },
        { "empty counts as unset", ["XDG_DATA_HOME="], "/home/ann/.local/share/Loom" },
        { "relative is ignored", ["XDG_DATA_HOME=data/ann"], "/home/ann/.local/share/Loom" },
    };

    [Theory]
    [MemberData(nameof(LinuxDataFolders))]
    public void LinuxDataFolderFollowsXdgDataHome(string name, string[] variables, string expected) =>
        Assert.True(expected == Resolve(HostSystem.Linux, variables).DataFolder, name);

    /// <summary>
    /// A null text means that no file is written. A usable value is absolute once the home is
    /// filled in, and a trailing slash is dropped, as in the braced row; without any usable value
    /// the answer is Pictures under the home.
    /// </summary>
    public static TheoryData<string, string?, string> UserDirsFiles() => new()
    {
        { "no file", null, "/home/ann/Pictures" },
        { "home-relative", "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder" },
        { "braced home", "XDG_PICTURES_DIR=\"${HOME}/Fotos/\"\n", "/home/ann/Fotos" },
        { "absolute", "XDG_PICTURES_DIR=\"/media/photos\"\n", "/media/photos" },
        {
            "comments and other keys around it",
            "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"$HOME/Images\"  \nXDG_MUSIC_DIR=\"$HOME/Music\"\n",
            "/home/ann/Images"
        },
        { "escaped quote", "XDG_PICTURES_DIR=\"$HOME/My \\\"best\\\" pics\"\n", "/home/ann/My \"best\" pics" },
        { "relative is ignored", "XDG_PICTURES_DIR=\"Pictures/elsewhere\"\n", "/home/ann/Pictures" },
        { "unclosed quote is ignored", "XDG_PICTURES_DIR=\"$HOME/Open\n", "/home/ann/Pictures" },
        { "the last assignment wins", "XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"$HOME/B\"\n", "/home/ann/B" },
        { "a relative later line does not undo an earlier one", "XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"B\"\n", "/home/ann/A" },
        { "unquoted", "XDG_PICTURES_DIR=$HOME/Plain # trailing comment\n", "/home/ann/Plain" },
    };

    [Theory]
    [MemberData(nameof(UserDirsFiles))]
    public void LinuxPicturesComeFromUserDirs(string name, string? userDirs, string expected)
    {
        // The config folder is made in every row, so the row without a file tests a missing file
        // and not a missing folder.
        var config = folder.Combine("config");
        Directory.CreateDirectory(config);
        if (userDirs is not null)
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
        }

        var folders = Resolve(HostSystem.Linux, ["XDG_CONFIG_HOME=" + config]);

        Assert.True(expected == folders.PicturesFolder, $"{name}: {folders.PicturesFolder}");
    }

    [Theory]
    [InlineData("/home/ann", "/home/ben", "/home/ann")]
    [InlineData("home/ann", "/home/ben", "/home/ben")]
    [InlineData("", "/home/ben", "/home/ben")]
    [InlineData(null, "/home/ben", "/home/ben")]
    [InlineData("/nonexistent", "/home/ben", "/home/ben")]
    [InlineData("/nonexistent", "/nonexistent", null)]
    [InlineData("relative", null, null)]
    [InlineData("/", "/", null)]
    public void The_home_is_an_absolute_folder_that_exists_from_HOME_or_else_the_password_database(string? home, string? database, string? expected)
    {
        // The root is listed as existing on purpose: in the last row it is refused because it is
        // the root, not because it cannot be found.
        string[] existing = ["/home/ann", "/home/ben", "/"];
        Assert.Equal(expected, UserEnvironment.ChooseHome(home, () => database, existing.Contains));
    }

    [Fact]
    public void Without_a_home_nothing_is_stored_and_no_folder_is_made_anywhere()
    {
        // The lookup answers every variable with an absolute path, so XDG_DATA_HOME looks usable
        // too; without a home even that must not be taken.
        var folders = UserFolders.Resolve(new UserEnvironment(HostSystem.Linux, null, _ => "/data"), App);

        Assert.NotNull(folders.Unavailable);
        Assert.Equal("", folders.DataFolder);
        folders.CreateMissing();
        // App is a relative path here, so this looks in the current directory, where joining an
        // empty data folder with the name would have put it.
        Assert.False(Directory.Exists(App));
    }

    [Fact]
    public void LinuxUserDirsDefaultsToDotConfigUnderHome()
    {
        // The home has to be a real folder this time, because the file is looked up beneath it.
        var home = folder.Path;
        Directory.CreateDirectory(folder.Combine(".config"));
        File.WriteAllText(folder.Combine(".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");

        // The relative XDG_CONFIG_HOME is passed over, which leads the lookup to .config under the
        // home.
        var env = UserEnvironment.FromVariables(HostSystem.Linux, home, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = "relative/config" });

        Assert.Equal(Path.Combine(home, "Bilder"), UserFolders.Resolve(env, App).PicturesFolder);
    }

    [Theory]
    [InlineData("/srv/pics", "/srv/pics")]
    [InlineData("$HOME/Snaps", "/home/ann/Snaps")]
    [InlineData("relative/pics", "/home/ann/FromFile")]
    public void LinuxPicturesVariableComesBeforeUserDirs(string variable, string expected)
    {
        // The file is present and valid in each row, so the first two rows show that the variable
        // wins over it, and the third that a relative variable falls through to it.
        var config = folder.Combine("config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/FromFile\"\n");

        var folders = Resolve(HostSystem.Linux, ["XDG_CONFIG_HOME=" + config, "XDG_PICTURES_DIR=" + variable]);

        Assert.Equal(expected, folders.PicturesFolder);
    }

    [Fact]
    public void MacAndWindowsUseTheirUsualFolders()
    {
        // XDG_DATA_HOME is set only to show that it has no effect on macOS.
        var mac = Resolve(HostSystem.MacOS, ["XDG_DATA_HOME=/ignored"]);
        Assert.Equal("/home/ann/Library/Application Support/Loom", mac.DataFolder);
        Assert.Equal("/home/ann/Pictures", mac.PicturesFolder);

        // The two functions answer for the variables and for the system's special folders. Each
        // knows a single name and returns null for the rest.
        var known = new UserEnvironment(
            HostSystem.Windows,
            @"C:\Users\ann",
            name => name == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null,
            f => f == Environment.SpecialFolder.MyPictures ? @"D:\Photos" : null);
        var windows = UserFolders.Resolve(known, App);
        // Path.Combine builds the expected value because the separator before the last part is
        // that of the host running the test.
        Assert.Equal(Path.Combine(@"C:\Users\ann\AppData\Roaming", App), windows.DataFolder);
        Assert.Equal(@"D:\Photos", windows.PicturesFolder);

        // A relative APPDATA is not trusted; the system's own answer is.
        var fallback = new UserEnvironment(
            HostSystem.Windows,
            @"C:\Users\ann",
            name => name == "APPDATA" ? "Roaming" : null,
            f => f == Environment.SpecialFolder.ApplicationData ? @"E:\Profile\Roaming" : null);
        Assert.Equal(Path.Combine(@"E:\Profile\Roaming", App), UserFolders.Resolve(fallback, App).DataFolder);
    }

    [Fact]
    public void ADataDirOverrideHoldsEverythingAndOnlyTheDataFolderIsCreated()
    {
        var dir = folder.Combine("run");
        var folders = UserFolders.ForThisMachine(App, dir);

        // The override is used exactly as given, without the game's name appended.
        Assert.Equal(dir, folders.DataFolder);
        Assert.Equal(Path.Combine(dir, "Pictures"), folders.PicturesFolder);
        Assert.Equal(Path.Combine(dir, "preferences.txt"), folders.PreferencesFile);
        Assert.Equal(Path.Combine(dir, "threadly.log"), folders.LogFile);

        // The run folder did not exist until this call.
        folders.CreateMissing();
        Assert.True(Directory.Exists(folders.DataFolder));
        Assert.False(Directory.Exists(folders.PicturesFolder));
    }

    /// <summary>
    /// The name must be exactly one folder name: empty, a step upwards and anything with a
    /// separator are refused. ThrowsAny also accepts subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("Games/Loom")]
    [InlineData("../Loom")]
    public void TheGamesFolderNameMustBeOneFolderInside(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => UserFolders.Resolve(UserEnvironment.FromVariables(HostSystem.Linux, Home, new Dictionary<string, string>()), name));

    /// <summary>
    /// Splitting at the first equals sign only keeps later ones in the value. A string ending in
    /// the sign gives an empty value, which differs from a variable that is absent. Each string
    /// needs a sign, and a name may occur only once, or building the dictionary throws.
    /// </summary>
    private static UserFolders Resolve(HostSystem system, string[] variables) =>
        UserFolders.Resolve(
            UserEnvironment.FromVariables(
                system,
                Home,
                variables.Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1])),
            App);
}
