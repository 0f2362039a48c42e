/*
 * Checks how picture and sprite names turn into files, ids and sizes, using real SVG files in a
 * temporary folder. The constructor lays out two trees, Pictures and Sprites, and builds the
 * resources over them; a test then resolves a name to an id and passes that id on to ask for the
 * size, path or atlas. A failed resolve gives -1 and a warning in the shared log. Dispose removes
 * the folder again.
 */
using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;

namespace Threadly.Engine.Tests.Media;

public sealed class FolderResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("threadly-assets-").FullName;
    private readonly Log log = new();
    private readonly FolderResources resources;

    public FolderResourcesTests()
    {
        // The size and the view box differ on purpose: the expected 200 × 300 shows that width and
        // height win and that a "px" suffix is accepted.
        Write("Pictures/Characters/0.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="300px" viewBox="0 0 20 30"><rect/></svg>""");
        // With no width or height the view box decides, and the XML declaration, DOCTYPE and
        // comment before the root must not stop the reading.
        Write("Pictures/Backgrounds/Sky.svg", """<?xml version="1.0"?><!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd"><!-- sky --><svg viewBox="0 0 1920 1080" xmlns="http://www.w3.org/2000/svg"/>""");
        // A percentage and millimetres give no usable size, so the view box is used. Its numbers
        // are parted by commas as well as spaces, and the last two, 64 and 32, are the size.
        Write("Pictures/UI/Half.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="50%" height="10mm" viewBox="-5,-5, 64,32"/>""");
        Write("Pictures/UI/Broken.svg", "<svg width=\"10\" height=");
        Write("Sprites/Buttons/play.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="96.5" height="48"/>""");
        // Lies beside the sprite so that the listing test shows other file types are left out.
        Write("Sprites/Buttons/notes.txt", "not a sprite");
        resources = new FolderResources(root, log);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("Characters/0", 200f, 300f)]
    [InlineData("Backgrounds/Sky", 1920f, 1080f)]
    [InlineData("UI/Half", 64f, 32f)]
    public void The_natural_size_comes_from_width_and_height_or_else_the_view_box(string name, float width, float height)
    {
        Assert.True(resources.TryGetPictureSize(resources.ResolvePicture(name), out var size));
        Assert.Equal(new Vector2(width, height), size);
    }

    [Fact]
    public void A_sprite_resolves_to_its_file_with_its_size_and_atlas()
    {
        var id = resources.ResolveSprite("Buttons", "play");
        Assert.True(resources.TryGetPictureSize(id, out var size));
        Assert.Equal(new Vector2(96.5f, 48f), size);
        Assert.True(resources.IsSprite(id, out var atlas, out var sprite));
        Assert.Equal(("Buttons", "play"), (atlas, sprite));
        Assert.Equal(Path.Combine(root, "Sprites", "Buttons", "play.svg"), resources.PathOf(id));

        // A picture's id is valid but belongs to no atlas, so IsSprite must answer false for it.
        Assert.False(resources.IsSprite(resources.ResolvePicture("Characters/0"), out _, out _));
    }

    [Fact]
    public void Ids_are_stable_per_name_and_distinct_between_names()
    {
        var character = resources.ResolvePicture("Characters/0");
        var sky = resources.ResolvePicture("Backgrounds/Sky");
        var sprite = resources.ResolveSprite("Buttons", "play");

        Assert.Equal(character, resources.ResolvePicture("Characters/0"));
        Assert.Equal(3, new[] { character, sky, sprite }.Distinct().Count());
        Assert.Equal(Path.Combine(root, "Pictures", "Characters", "0.svg"), resources.PathOf(character));
    }

    [Fact]
    public void A_missing_picture_resolves_to_minus_one_and_is_logged_once()
    {
        Assert.False(resources.HasPicture("Characters/9"));
        Assert.Equal(-1, resources.ResolvePicture("Characters/9"));
        Assert.Equal(-1, resources.ResolvePicture("Characters/9"));
        Assert.Equal(-1, resources.ResolveSprite("Buttons", "stop"));

        var warnings = log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        // Three failed resolves leave two warnings, because the second request for the same name
        // is silent. HasPicture adds none.
        Assert.Equal(["missing picture 'Characters/9'", "missing sprite 'stop' in atlas 'Buttons'"], warnings);
        Assert.Null(resources.PathOf(-1));
    }

    /// <summary>
    /// Joined to the Pictures folder, both dotted names lead back to the existing 0.svg, so -1
    /// shows that the name itself is refused, not that a file is lacking.
    /// </summary>
    [Theory]
    [InlineData("../Pictures/Characters/0")]
    [InlineData("Characters/../../Pictures/Characters/0")]
    [InlineData("")]
    public void A_name_that_leaves_the_folder_is_missing(string name) => Assert.Equal(-1, resources.ResolvePicture(name));

    [Fact]
    public void A_picture_that_is_not_readable_xml_has_no_size_and_says_why()
    {
        var id = resources.ResolvePicture("UI/Broken");
        // Resolving needs just the file to exist; its content matters once the size is asked for.
        Assert.True(id >= 0);
        Assert.False(resources.TryGetPictureSize(id, out _));
        Assert.True(log.Contains("cannot read the size of picture 'UI/Broken'"));
    }

    [Fact]
    public void The_folder_lists_its_pictures_atlases_and_sprites()
    {
        // Names are relative to Pictures, with forward slashes, no extension and in sorted order,
        // unlike the order of writing above.
        Assert.Equal(["Backgrounds/Sky", "Characters/0", "UI/Broken", "UI/Half"], resources.PictureNames);
        Assert.Equal(["Buttons"], resources.AtlasNames);
        Assert.Equal(["play"], resources.SpriteNames("Buttons"));
        Assert.Empty(resources.SpriteNames("Nowhere"));
    }
}
