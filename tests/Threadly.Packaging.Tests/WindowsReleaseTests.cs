/*
 * Checks the Windows release from Linux in two ways: two tests read the unpacked files and the
 * bytes of Threadly.exe, through PeResources, without running anything, and two play the program
 * under Wine. The release and the display come from the collection's fixtures and are shared. Each
 * Wine test has its own data folder in the release's workspace, so its log and pictures cannot be
 * mistaken for the other's. Their pictures end in AssertNotBlank, which relies on the program
 * being started with a 1280x720 window.
 */
using System.Reflection.PortableExecutable;
using System.Text;
using SkiaSharp;
using Threadly.Desktop.Tests.Window;

namespace Threadly.Packaging.Tests;

/// <summary>The Windows release as a parent unzips it, and its program played under Wine.</summary>
[Collection(WindowsReleaseTestGroup.Name)]
public sealed class WindowsReleaseTests(WindowsRelease release, DisplayServer display)
{
    private string Program => release.PathIn("Threadly.exe");

    [ZipReleaseFact]
    public void The_zip_holds_Threadly_exe_at_its_top_level_with_its_own_runtime_its_data_and_no_debug_symbols()
    {
        Assert.Equal($"threadly-{ReleaseArchive.MetainfoVersion}-win-x64.zip", Path.GetFileName(release.ArchivePath));
        var top = Directory.GetFileSystemEntries(release.Folder).Select(Path.GetFileName).ToHashSet();
        // Superset takes the required names first and allows others in the folder, since a
        // self-contained program brings many runtime files that are not worth listing. Names are
        // compared with their case.
        Assert.Superset(new HashSet<string?> { "Threadly.exe", "Threadly.Desktop.dll", "README.txt", "THIRD-PARTY-NOTICES.txt", "coreclr.dll", "hostfxr.dll", "raylib.dll", "Raylib-cs.dll", "assets", "baked" }, top);
        Assert.DoesNotContain("Threadly.Desktop.exe", top);
        Assert.True(File.Exists(release.PathIn("assets", "Scenes", "Main.json")));
        Assert.NotEmpty(Directory.GetFiles(release.PathIn("baked", "s100"), "*.qoi"));

        var shipped = Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(shipped, file => file!.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase)
            || file.Contains("Skia", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".so", StringComparison.Ordinal));

        // Self-contained; reflection calls members without compiling invokers (the program dies under Wine otherwise).
        var config = File.ReadAllText(release.PathIn("Threadly.Desktop.runtimeconfig.json"));
        // Looked up as text, so the setting below must keep its exact spelling, with one space
        // after the colon.
        Assert.Contains("\"includedFrameworks\"", config, StringComparison.Ordinal);
        Assert.Contains("\"System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported\": false", config, StringComparison.Ordinal);

        // The notices name every package the program is made of, by the name and version its deps.json gives.
        var notices = File.ReadAllText(release.PathIn("THIRD-PARTY-NOTICES.txt"));
        // Must stay open until the checks below are done: the properties in the list read from
        // this document.
        using var deps = System.Text.Json.JsonDocument.Parse(File.ReadAllText(release.PathIn("Threadly.Desktop.deps.json")));
        // Each library is keyed by name and version. "runtimepack.Foo/1.2.3" loses its prefix and
        // its slash and is looked for as "Foo 1.2.3". Entries of type project are the program's
        // own code and need no notice.
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject().Where(library => library.Value.GetProperty("type").GetString() != "project").ToList();
        Assert.NotEmpty(packages);
        Assert.All(packages, package => Assert.Contains(package.Name.Replace("runtimepack.", "", StringComparison.Ordinal).Replace('/', ' '), notices, StringComparison.Ordinal));
        Assert.Contains(".NET Runtime uses third-party libraries", notices, StringComparison.Ordinal);

        // Notepad reads the read-me's lines as lines.
        var readme = File.ReadAllText(release.PathIn("README.txt"));
        Assert.Contains("%APPDATA%\\Threadly", readme, StringComparison.Ordinal);
        // Takes out every CR LF pair and then allows no LF: "a\r\nb\n" becomes "ab\n" and fails.
        Assert.DoesNotContain("\n", readme.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [ZipReleaseFact]
    public void Threadly_exe_is_a_windowed_program_carrying_the_game_icon_and_a_per_monitor_dpi_manifest()
    {
        // One read serves both the header checks and the resource checks. A resource type the
        // program lacks has no key, so the lookups below throw and the test fails.
        var (headers, resources) = PeResources.Read(Program);
        Assert.Equal(Machine.Amd64, headers.CoffHeader.Machine);
        Assert.Equal(Subsystem.WindowsGui, headers.PEHeader!.Subsystem);

        // The icon's pictures are the baked icon's own PNGs, every size an .ico can hold.
        var baked = new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(size => File.ReadAllBytes(release.PathIn("baked", "icons", $"icon-{size}.png"))).ToList();
        Assert.Single(resources[PeResources.IconGroup]);
        // Equal counts, and each of the seven baked files found byte for byte, leave no room for
        // an extra picture in the program. The 512 picture that Linux ships is left out here.
        Assert.Equal(baked.Count, resources[PeResources.Icon].Count);
        Assert.All(baked, png => Assert.Contains(resources[PeResources.Icon], icon => icon.AsSpan().SequenceEqual(png)));

        // Single both demands exactly one manifest and hands back its bytes.
        var manifest = Encoding.UTF8.GetString(Assert.Single(resources[PeResources.Manifest]));
        Assert.Contains(">PerMonitorV2, PerMonitor</dpiAwareness>", manifest, StringComparison.Ordinal);
        Assert.Contains(">true/pm</dpiAware>", manifest, StringComparison.Ordinal);
        // With asInvoker, Windows starts the program with the user's own rights and shows no
        // elevation prompt.
        Assert.Contains("level=\"asInvoker\"", manifest, StringComparison.Ordinal);
    }

    [WineFact]
    public void Under_Wine_it_opens_its_first_screen_and_ends_with_exit_code_0()
    {
        var wine = release.Wine(Display);
        var data = Path.Combine(release.Workspace, "first-screen");
        // Kept as a Linux path for the checks, and turned into a Windows path for the program's
        // arguments; both name the same file.
        var shot = Path.Combine(data, "first-screen.png");
        var (exitCode, output) = wine.Run(Program, ["--data-dir", WinePrefix.WindowsPath(data), "--frames", "40", "--screenshot", WinePrefix.WindowsPath(shot), "--mute", "--verbose", "--windowed", "1280x720"], TimeSpan.FromMinutes(3));

        Assert.True(exitCode == 0, $"Threadly.exe exited with {exitCode} under Wine:\n{output}");
        Assert.Contains("first frame shown", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "threadly.log")), "the log is in the data folder");
        // An exit code of 0 and the log line do not show that anything was drawn; the picture
        // does.
        AssertNotBlank(shot);
    }

    [WineFact]
    public void Under_Wine_a_child_plays_the_whole_game_to_the_final_screen_and_the_photo_is_saved()
    {
        var wine = release.Wine(Display);
        var data = Path.Combine(release.Workspace, "whole-game");
        // Made here because the script is written into it before the program starts.
        Directory.CreateDirectory(data);
        var scenarios = Path.Combine(ReleaseArchive.RepositoryRoot, "tests", "Threadly.Game.Tests", "Scenarios");
        var script = Path.Combine(data, "whole.txt");
        // The workshop comes first and the finale follows in the same run. The line break between
        // them keeps the last line of one from joining the first line of the other.
        File.WriteAllText(script, File.ReadAllText(Path.Combine(scenarios, "Workshop.txt")) + "\n" + File.ReadAllText(Path.Combine(scenarios, "Finale.txt")));

        var (exitCode, output) = wine.Run(Program, ["--data-dir", WinePrefix.WindowsPath(data), "--script", WinePrefix.WindowsPath(script), "--fixed-dt", "0.04", "--mute", "--windowed", "1280x720"], TimeSpan.FromMinutes(10));

        Assert.True(exitCode == 0, $"the whole game under Wine exited with {exitCode}:\n{output}");
        Assert.Contains("passed", output, StringComparison.Ordinal);
        // Fails on no photo and on two alike, so one play-through must save exactly one. The photo
        // is expected under the data folder, not in the user's own pictures.
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(data, "Pictures", "Threadly"), "*.png"));
        // Anchored at both ends, so nothing may surround the pattern. The time parts are joined by
        // hyphens, as a Windows file name cannot hold a colon.
        Assert.Matches(@"^Threadly \d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_1_\d\d-\d\d-\d\d\.png$", Path.GetFileName(photo));
        AssertNotBlank(photo);
        AssertNotBlank(Path.Combine(data, "finale-03-final-screen.png"));
    }

    /// <summary>
    /// Throws before Wine is set up, so a missing display is reported as such and not as a failed
    /// game.
    /// </summary>
    private string Display => display.Display ?? throw new InvalidOperationException("no display for Wine");

    private static void AssertNotBlank(string picture)
    {
        // Decode gives null for data it cannot read as a picture; the exception then names the
        // file.
        using var bitmap = SKBitmap.Decode(picture) ?? throw new InvalidDataException($"{picture} is not a picture");
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 8)
        {
            // Every eighth pixel gives 160 by 90, or 14,400 samples. The set keeps each colour
            // once, so a flat picture counts as one.
            for (var x = 0; x < bitmap.Width; x += 8)
            {
                colours.Add((uint)bitmap.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours in {Path.GetFileName(picture)}");
    }
}
