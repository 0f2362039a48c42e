/*
 * Runs whole bakes over a throwaway folder of five small SVG drawings and checks the files that
 * come out. The constructor writes the drawings before each test, and Run then makes a new Bake
 * over the same two folders, so a later run meets the earlier one's results on disk. Tests change
 * or delete drawings between runs and compare GroupsBaked with the page files, while Entries looks
 * up a drawing's line in a scale's pages.tsv.
 */
namespace Threadly.Baker.Tests;

/// <summary>A bake of a small assets folder, and what a second bake does after a change.</summary>
public sealed class BakeTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("threadly-bake-assets-").FullName;
    private readonly string output = Directory.CreateTempSubdirectory("threadly-baked-").FullName;

    private static readonly BakeScale[] Scales = [BakeScale.Of(1f), BakeScale.Of(0.5f)];

    /// <summary>
    /// The five drawings make four groups, because RedDot and RedBox share the group Things-Red;
    /// the counts expected below rest on this.
    /// </summary>
    public BakeTests()
    {
        Write("Pictures/Things/RedDot.svg", 100, 100, """<circle cx="50" cy="30" r="10" fill="#f00"/>""");
        Write("Pictures/Things/RedBox.svg", 60, 40, """<rect width="60" height="40" fill="#f00"/>""");
        Write("Pictures/Other/Blue.svg", 30, 30, """<rect width="30" height="30" fill="#00f"/>""");
        Write("Pictures/Backgrounds/Room.svg", 1920, 1080, """<rect x="100" y="100" width="200" height="200" fill="#0f0"/>""");
        Write("Sprites/Buttons/play.svg", 20, 20, """<circle cx="10" cy="10" r="8" fill="#0a0"/>""");
    }

    [Fact]
    public void Every_drawing_lands_on_a_page_at_every_scale_cut_to_what_it_covers()
    {
        var bake = Run();

        // GroupsBaked counts a group once per scale, so four groups at two scales give 8.
        Assert.Equal(4 * Scales.Length, bake.GroupsBaked);
        var index = File.ReadAllLines(Path.Combine(output, "pictures.tsv"));
        // The index keeps the whole drawing's size, 100 by 100, even though only 22 by 22 of the
        // dot is stored on the page.
        Assert.Contains("picture\tThings/RedDot\t100\t100", index);
        Assert.Contains("sprite\tButtons/play\t20\t20", index);

        var full = Entries(Scales[0]);
        // The dot covers 40..60 across and 20..40 down, a clear pixel kept around it.
        Assert.Equal(["22", "22", "100", "100", "39", "19"], full["Things/RedDot"][5..]);
        // The box covers all of itself; the background stays whole, though it is mostly clear.
        Assert.Equal(["60", "40", "60", "40", "0", "0"], full["Things/RedBox"][5..]);
        Assert.Equal(["1920", "1080", "1920", "1080", "0", "0"], full["Backgrounds/Room"][5..]);
        // At half scale the sizes are in that scale's own pixels, so 60 by 40 becomes 30 by 20.
        Assert.Equal(["30", "20", "30", "20", "0", "0"], Entries(Scales[1])["Things/RedBox"][5..]);

        // Drawings of one group share a page; a backdrop has one of its own.
        Assert.Equal(full["Things/RedDot"][2], full["Things/RedBox"][2]);
        Assert.NotEqual(full["Things/RedDot"][2], full["Backgrounds/Room"][2]);
        // The icon is demanded only when the assets folder holds the picture named by
        // Icons.Picture.
        Assert.True(File.Exists(Path.Combine(output, "icons", "icon-128.png")) || !File.Exists(Path.Combine(assets, Icons.Picture)));
    }

    [Fact]
    public void A_second_bake_makes_again_only_the_pages_of_a_changed_drawing_and_drops_those_of_a_removed_one()
    {
        Run();
        var pages = Path.Combine(output, Scales[0].Folder);
        var red = Path.Combine(pages, "Things-Red-0.qoi");
        var redWritten = File.GetLastWriteTimeUtc(red);
        // The bytes are read now because the later bake writes the changed page under the same
        // file name.
        var blueBytes = File.ReadAllBytes(Path.Combine(pages, "Other-Blue-0.qoi"));

        Assert.Equal(0, Run().GroupsBaked);

        Write("Pictures/Other/Blue.svg", 30, 30, """<rect width="30" height="30" fill="#08f"/>""");
        // One changed drawing remakes its one group at both scales, hence 2; the untouched write
        // time below shows that the red page was left alone.
        Assert.Equal(Scales.Length, Run().GroupsBaked);
        Assert.Equal(redWritten, File.GetLastWriteTimeUtc(red));
        Assert.NotEqual(blueBytes, File.ReadAllBytes(Path.Combine(pages, "Other-Blue-0.qoi")));

        File.Delete(Path.Combine(assets, "Pictures/Other/Blue.svg"));
        // Removing a drawing bakes nothing, yet the run must still delete its page file and drop
        // its line from pages.tsv.
        Assert.Equal(0, Run().GroupsBaked);
        Assert.False(File.Exists(Path.Combine(pages, "Other-Blue-0.qoi")));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(pages, "pages.tsv")), line => line.Contains("Blue", StringComparison.Ordinal));
        Assert.True(File.Exists(red));
    }

    [Fact]
    public void A_broken_drawing_fails_the_bake_with_its_name()
    {
        // Written directly, since Write would close the svg element; here the text stops inside a
        // tag.
        File.WriteAllText(Path.Combine(assets, "Pictures/Other/Blue.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="30"><rect """);

        var e = Assert.Throws<InvalidDataException>(() => Run());

        Assert.Contains("Other-Blue", e.Message, StringComparison.Ordinal);
    }

    private Bake Run()
    {
        var bake = new Bake(assets, output, Scales, 4096, _ => { });
        bake.Run();
        return bake;
    }

    /// <summary>Each name's fields on the scale's list of pages: kind, name, page, x, y, width, height, whole width and height, left, top.</summary>
    private Dictionary<string, string[]> Entries(BakeScale scale) =>
        File.ReadLines(Path.Combine(output, scale.Folder, "pages.tsv"))
            .Select(line => line.Split('\t'))
            .Where(f => f[0] is "picture" or "sprite")
            .ToDictionary(f => f[1], f => f);

    /// <summary>
    /// The size and the viewBox use the same numbers, so one unit in the body is one pixel at scale
    /// 1.
    /// </summary>
    private void Write(string name, int width, int height, string body)
    {
        var path = Path.Combine(assets, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">{body}</svg>""");
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so these folders belong to a single test and can
    /// go with all they hold.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(assets, recursive: true);
        Directory.Delete(output, recursive: true);
    }
}
