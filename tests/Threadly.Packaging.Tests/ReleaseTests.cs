/*
 * Tests the Linux archive at three depths: what lies in the unpacked folder, what its texts and
 * metadata say, and what its install and uninstall scripts do to a disk. The tests share one
 * ReleaseArchive and one DisplayServer through the collection fixtures, so they only read the
 * unpacked folder and install into a TempFolder of their own; that keeps them free of any order.
 * Scripts and validators go through Sh and Validate, which turn a non-zero exit code from
 * ReleaseArchive.Run into a failure showing the program's output. The installed program is started
 * by StartsAndShowsTheFirstScreen, which needs the display.
 */
using SkiaSharp;
using Threadly.Desktop.Tests.Window;

namespace Threadly.Packaging.Tests;

/// <summary>The release archive, the way a parent's machine meets it: unpacked, checked by the desktop's validators, installed, started and removed.</summary>
[Collection(ReleaseTestGroup.Name)]
public sealed class ReleaseTests(ReleaseArchive release, DisplayServer display)
{
    private const string AppId = ReleaseArchive.AppId;

    /// <summary>
    /// Used for both the archive and an installed prefix, so a size added here must be shipped and
    /// also installed.
    /// </summary>
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Marked as unsupported on Windows because File.GetUnixFileMode is; the attribute keeps the
    /// platform analyzer content.
    /// </summary>
    [ReleaseFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_archive_holds_a_native_program_and_everything_a_desktop_needs()
    {
        // The version comes from the first release element in the metainfo: with 1.2.3 there, the
        // file must be threadly-1.2.3-linux-x64.tar.gz. A release entry added below an older one
        // would not count.
        Assert.Equal($"threadly-{ReleaseArchive.MetainfoVersion}-linux-x64.tar.gz", Path.GetFileName(release.ArchivePath));
        // The list is exact, so a new top-level file or folder must be added here too. Directory
        // listings have no promised order, hence the sort; ordinal order puts capitals before
        // small letters, so README.txt comes before install.sh.
        Assert.Equal(["README.txt", "THIRD-PARTY-NOTICES.txt", "install.sh", "lib", "share", "uninstall.sh"], Directory.GetFileSystemEntries(release.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var script in (string[])["install.sh", "uninstall.sh", "lib/threadly/Threadly.Desktop"])
        {
            // Looks at the owner's execute bit, which tar carries from the archive and without
            // which Sh could not start the scripts directly.
            Assert.True(File.GetUnixFileMode(release.PathIn(script)).HasFlag(UnixFileMode.UserExecute), $"{script} is not executable");
        }

        // Compiled to native code, so the machine needs no .NET: no runtime, no assemblies, only raylib beside it; and the game's data.
        Assert.True(File.ReadAllBytes(release.PathIn("lib", "threadly", "Threadly.Desktop")).AsSpan().IndexOf("DotNetRuntimeDebugHeader"u8) >= 0, "the program is not native code");
        // GetFiles leaves out folders, so assets and baked beside the program do not disturb this
        // exact list.
        Assert.Equal(["Threadly.Desktop", "libraylib.so"], Directory.GetFiles(release.PathIn("lib", "threadly")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(release.PathIn("lib", "threadly", "assets", "Scenes", "Main.json")));

        // Pictures come baked: pages and their lists, and no vector renderer, no drawings and no debug symbols.
        Assert.True(File.Exists(release.PathIn("lib", "threadly", "baked", "pictures.tsv")));
        Assert.NotEmpty(Directory.GetFiles(release.PathIn("lib", "threadly", "baked", "s100"), "*.qoi"));
        // File names without their folders, from the whole tree, so the checks below hold at any
        // depth.
        var shipped = Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(shipped, file => file!.EndsWith(".pdb", StringComparison.Ordinal)
            || file.Contains("Skia", StringComparison.OrdinalIgnoreCase) || file.Contains("HarfBuzz", StringComparison.OrdinalIgnoreCase)
            || file.StartsWith("Svg.", StringComparison.Ordinal) || file.StartsWith("ExCSS", StringComparison.Ordinal));
        // The one drawing allowed is the scalable icon, whose content is checked at the end of
        // this test.
        Assert.Single(shipped, file => file!.EndsWith(".svg", StringComparison.Ordinal));

        foreach (var size in IconSizes)
        {
            // Decoded rather than just found, so a picture of the wrong size in a size's folder
            // fails.
            using var icon = SKBitmap.Decode(release.PathIn("share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        Assert.StartsWith("<svg", File.ReadAllText(release.PathIn("share", "icons", "hicolor", "scalable", "apps", AppId + ".svg")), StringComparison.Ordinal);
    }

    [ReleaseFact]
    public void The_entry_and_the_metainfo_pass_the_validators_and_name_the_game_by_its_store_identifier()
    {
        // The same identifier has to appear in both file names, in the icon's name and in the
        // metainfo's id and launchable, since desktops and stores join these by name.
        var entry = release.PathIn("share", "applications", AppId + ".desktop");
        var metainfo = release.PathIn("share", "metainfo", AppId + ".metainfo.xml");
        Validate("desktop-file-validate", entry);
        // Without --no-net the validator would try the addresses in the metainfo, and the result
        // would depend on the network.
        Validate("appstreamcli", "validate", "--no-net", metainfo);

        var lines = File.ReadAllLines(entry);
        // On the array of lines, Contains wants a whole line equal to the text; on the metainfo's
        // single string below it looks for a part.
        Assert.Contains("Categories=Game;KidsGame;", lines);
        Assert.Contains("Icon=" + AppId, lines);
        Assert.Contains($"<id>{AppId}</id>", File.ReadAllText(metainfo), StringComparison.Ordinal);
        Assert.Contains($"<launchable type=\"desktop-id\">{AppId}.desktop</launchable>", File.ReadAllText(metainfo), StringComparison.Ordinal);

        // Nothing but one pedantic note: the identifier's capital letter, which stays, as the game's store identity.
        if (DisplayServer.OnPath("appstreamcli") || DisplayServer.InCi)
        {
            // The exit code is dropped on purpose of this check: the notes themselves are judged.
            // Without --no-color, escape codes could come before the severity letter that the next
            // step expects first.
            var (_, notes) = ReleaseArchive.Run("appstreamcli", ["validate", "--no-net", "--pedantic", "--no-color", metainfo], TimeSpan.FromMinutes(1));
            // Keeps lines such as "P: org.threadly.Threadly:..." by a severity letter followed by
            // a colon; the "or" parts belong to the pattern, so they all test the first character.
            // Summary lines fall out. An empty list passes too, because All is true when there is
            // nothing to test.
            var issues = notes.Split('\n').Where(line => line.Length > 2 && line[1] == ':' && line[0] is 'E' or 'W' or 'I' or 'P').ToList();
            Assert.True(issues.All(line => line.StartsWith("P: " + AppId + ":", StringComparison.Ordinal) && line.Contains("cid-contains-uppercase-letter", StringComparison.Ordinal)), notes);
        }

        // Every screenshot is one the game makes: packaging/screenshots/make-screenshots takes them (for the
        // project's page; they are not kept in the tree), each at the window size it plays in.
        var maker = File.ReadAllText(Path.Combine(ReleaseArchive.RepositoryRoot, "packaging", "screenshots", "make-screenshots"));
        // Finds quoted paths in the script: "$here/one.png" gives one.png. The set drops repeats
        // of the same picture.
        var made = System.Text.RegularExpressions.Regex.Matches(maker, @"""\$here/([\w-]+\.png)""").Select(m => m.Groups[1].Value).ToHashSet();
        // Takes the first --windowed in the script and holds every screenshot to it, so the script
        // is expected to use one size.
        var size = System.Text.RegularExpressions.Regex.Match(maker, @"--windowed (\d+)x(\d+)");
        // Guards the comparisons below: with no match, the groups would be empty strings.
        Assert.True(size.Success && made.Count > 0, "make-screenshots names no window size or no pictures");
        var images = System.Xml.Linq.XDocument.Load(metainfo).Descendants("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            // Compares the last part of the address's path, so host, folders and query do not
            // matter. An image value that is not an absolute address throws in the Uri
            // constructor.
            Assert.Contains(Path.GetFileName(new Uri(image.Value).AbsolutePath), made);
            // Width and height are compared as text, so "0800" would not equal "800", and a
            // missing attribute fails as null.
            Assert.Equal((size.Groups[1].Value, size.Groups[2].Value), ((string)image.Attribute("width")!, (string)image.Attribute("height")!));
        }

        Assert.Contains("<content_attribute id=\"money-advertising\">none</content_attribute>", File.ReadAllText(metainfo), StringComparison.Ordinal);

        // The store link of the rate-us popup is built from the same identifier.
        var gameProject = File.ReadAllText(Path.Combine(ReleaseArchive.RepositoryRoot, "src", "Threadly.Game", "Threadly.Game.csproj"));
        // The leading bracket and the closing tag pin the element's whole value, while still
        // letting the opening tag carry attributes.
        Assert.Contains($">{AppId}</ThreadlyAppId>", gameProject, StringComparison.Ordinal);
    }

    [ReleaseFact]
    public void The_notices_carry_the_licence_of_every_package_shipped_and_the_read_me_tells_a_parent_where_things_are()
    {
        var notices = File.ReadAllText(release.PathIn("THIRD-PARTY-NOTICES.txt"));

        // The native program has no deps.json: the packages it is built from are the desktop project's, at their central
        // versions, and the runtime is the native one.
        var versions = System.Xml.Linq.XDocument.Load(Path.Combine(ReleaseArchive.RepositoryRoot, "Directory.Packages.props"))
            .Descendants("PackageVersion").ToDictionary(p => (string)p.Attribute("Include")!, p => (string)p.Attribute("Version")!);
        // The names come from the project and the versions from the central file. A package Foo
        // listed there at 1.2.3 must stand in the notices as "Foo 1.2.3"; one without a central
        // version throws on the lookup, and so fails.
        var references = System.Xml.Linq.XDocument.Load(Path.Combine(ReleaseArchive.RepositoryRoot, "src", "Threadly.Desktop", "Threadly.Desktop.csproj"))
            .Descendants("PackageReference").Select(p => (string)p.Attribute("Include")!).ToList();
        // Assert.All passes on an empty list, so a project file that yielded no references would
        // otherwise prove nothing.
        Assert.NotEmpty(references);
        Assert.All(references, package => Assert.Contains($"{package} {versions[package]}", notices, StringComparison.Ordinal));
        Assert.Contains("Microsoft.NETCore.App.Runtime.NativeAOT.linux-x64", notices, StringComparison.Ordinal);

        // The licence texts themselves: raylib's and its bindings' Zlib, the runtime's MIT and the notices of what it carries.
        Assert.Contains("Copyright (C) 2018-2025 raylib-cs team", notices, StringComparison.Ordinal);
        Assert.Contains("Ramon Santamaria", notices, StringComparison.Ordinal);
        Assert.Contains("Permission is hereby granted, free of charge", notices, StringComparison.Ordinal);
        Assert.Contains(".NET Runtime uses third-party libraries", notices, StringComparison.Ordinal);
        Assert.Contains("License notice for zlib", notices, StringComparison.OrdinalIgnoreCase);

        // These paths and commands are promises to the reader: when the scripts or the game's
        // folders change, the read-me and this list change with them.
        var readme = File.ReadAllText(release.PathIn("README.txt"));
        foreach (var words in (string[])["./install.sh", "./uninstall.sh", "~/.local/lib/threadly", "~/Pictures/Threadly", "~/.local/share/Threadly", "keeps both"])
        {
            Assert.Contains(words, readme, StringComparison.Ordinal);
        }
    }

    [ReleaseFact]
    public void Installed_for_a_user_it_starts_without_dotnet_shows_its_first_screen_and_uninstalls_without_a_trace()
    {
        // The spaces in this folder's name reach every path below, so a script that leaves a path
        // unquoted fails here.
        using var home = new TempFolder("home of a parent");
        // HOME alone steers the install: no prefix is given, and the files are then looked for
        // under .local in this folder.
        var environment = new Dictionary<string, string> { ["HOME"] = home.Path };
        Sh(release.PathIn("install.sh"), [], environment);

        var prefix = Path.Combine(home.Path, ".local");
        var entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        // LinkTarget gives the link's text as stored. It is relative to the link's own folder, so
        // from bin it leads to lib/threadly under the same prefix. For something that is not a
        // link it is null, and the check fails.
        Assert.Equal("../lib/threadly/Threadly.Desktop", new FileInfo(Path.Combine(prefix, "bin", "threadly")).LinkTarget);
        // The quotes are part of the line: the prefix has spaces, and an unquoted Exec value would
        // be split at them.
        Assert.Contains($"Exec=\"{prefix}/bin/threadly\"", File.ReadAllLines(entry));
        Validate("desktop-file-validate", entry);
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml")));
        Assert.All(IconSizes, size => Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"))));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "scalable", "apps", AppId + ".svg")));

        // Runs before the uninstall, so anything the program itself left under .local would show
        // up in the emptiness check.
        StartsAndShowsTheFirstScreen(Path.Combine(prefix, "bin", "threadly"), home.Path);

        // The copy of the uninstaller that the install left knows where it is.
        Sh(Path.Combine(prefix, "lib", "threadly", "uninstall.sh"), [], environment);
        // The prefix folder must still exist, as listing a missing folder throws. Nothing may
        // remain in it at any depth, not even an empty folder such as share.
        Assert.Empty(Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib")));
    }

    [ReleaseFact]
    public void A_prefix_given_to_install_twice_and_to_uninstall_is_used_and_emptied()
    {
        using var place = new TempFolder("games");
        var prefix = Path.Combine(place.Path, "opt");
        Sh(release.PathIn("install.sh"), ["--prefix", prefix]);
        // Planted between the two installs: it is gone afterwards only if the second one replaces
        // the program's folder instead of copying over it.
        File.WriteAllText(Path.Combine(prefix, "lib", "threadly", "left-over"), "from the first install");
        Sh(release.PathIn("install.sh"), ["--prefix", prefix]);

        Assert.True(File.Exists(Path.Combine(prefix, "bin", "threadly")));
        Assert.False(File.Exists(Path.Combine(prefix, "lib", "threadly", "left-over")));
        // Nothing may lie beside the prefix, such as a working folder left by the install.
        Assert.Equal(["opt"], Directory.GetFileSystemEntries(place.Path).Select(Path.GetFileName));

        // This is the archive's copy of the uninstaller, run from outside the prefix, so it is
        // told where to work.
        Sh(release.PathIn("uninstall.sh"), ["--prefix", prefix]);
        Assert.Empty(Directory.EnumerateFileSystemEntries(prefix));
    }

    /// <summary>The installed command, with none of the developer's environment (no dotnet on the PATH), for a few frames.</summary>
    private void StartsAndShowsTheFirstScreen(string command, string home)
    {
        var screen = display.Display ?? throw new InvalidOperationException("no display for the installed program");
        var data = Path.Combine(home, "game data");
        var shot = Path.Combine(data, "first-screen.png");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin", ["DISPLAY"] = screen };
        // The environment is cleared first and then given just these three variables. The data
        // folder lies outside .local, which the caller checks for leftovers after uninstalling.
        var (exitCode, output) = ReleaseArchive.Run(command, ["--data-dir", data, "--frames", "40", "--screenshot", shot, "--mute", "--verbose"], TimeSpan.FromMinutes(2), environment, cleanEnvironment: true);

        Assert.True(exitCode == 0, $"the installed program exited with {exitCode}:\n{output}");
        Assert.Contains("first frame shown", output, StringComparison.Ordinal);
        using var picture = SKBitmap.Decode(shot);

        // The first window is as large as fits the 3840x2160 test display with room to spare.
        Assert.Equal((2560, 1440), (picture.Width, picture.Height));
        // Reads every eighth pixel both ways, 320 by 180 or 57,600 samples, which is enough to
        // tell a drawn screen from a blank or flat one.
        var colours = new HashSet<uint>();
        for (var y = 0; y < picture.Height; y += 8)
        {
            for (var x = 0; x < picture.Width; x += 8)
            {
                colours.Add((uint)picture.GetPixel(x, y));
            }
        }

        // Exactly 200 colours still fails; 201 is the least that passes.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours on the first screen");
    }

    private static void Validate(string validator, params string[] arguments)
    {
        // On a developer's machine a missing validator skips the check quietly; in CI it goes on,
        // and starting the missing program throws.
        if (!DisplayServer.OnPath(validator) && !DisplayServer.InCi)
        {
            return;
        }

        var (exitCode, output) = ReleaseArchive.Run(validator, arguments, TimeSpan.FromMinutes(1));
        // The file being checked must be the last argument, since the message names it. The
        // message is built even on success, so at least one argument is needed.
        Assert.True(exitCode == 0, $"{validator} refused {arguments[^1]}:\n{output}");
    }

    /// <summary>
    /// Starts the script itself, not a shell with the script, so its execute bit and first line are
    /// tested too. Variables given here are added to the inherited environment.
    /// </summary>
    private static void Sh(string script, string[] arguments, Dictionary<string, string>? environment = null)
    {
        var (exitCode, output) = ReleaseArchive.Run(script, arguments, TimeSpan.FromMinutes(2), environment);
        Assert.True(exitCode == 0, $"{Path.GetFileName(script)} failed with {exitCode}:\n{output}");
    }

    /// <summary>A fresh folder whose name has a space in it, as folders on a parent's machine may.</summary>
    private sealed class TempFolder : IDisposable
    {
        public TempFolder(string name)
        {
            // The named folder sits inside a unique one, so tests may reuse a name. System.IO is
            // written out because the Path property hides the class.
            Path = System.IO.Path.Combine(Directory.CreateTempSubdirectory("threadly-install-").FullName, name);
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        /// <summary>
        /// Deletes the unique parent as well: for /tmp/threadly-install-x/games it removes
        /// /tmp/threadly-install-x.
        /// </summary>
        public void Dispose() => Directory.Delete(System.IO.Path.GetDirectoryName(Path)!, recursive: true);
    }
}
