/*
 * Checks that a SceneFileCache shared between loads never changes what a load gives. Each test
 * loads through SceneLoader with the one cache, changes or adds files on disk, and loads again; a
 * null cache supplies the result to compare with. Every load gets a new scene and a new loader, so
 * the cache is the only state in memory carried from one to the next.
 */
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

/// <summary>Files kept between loads by their content: a load with the cache accepts and refuses exactly what one without it does.</summary>
public sealed class SceneFileCacheTests : IDisposable
{
    /// <summary>
    /// The null for "label" declares a parameter without a default, so each include has to supply
    /// one.
    /// </summary>
    private const string Piece = """
        { "parameters": { "label": null },
          "objects": [ { "name": "Card", "components": [ { "type": "LoaderSample", "Label": "card ${label}" } ] } ] }
        """;

    /// <summary>
    /// Two stamped copies share "one" and a separate include gives "three", so a value kept wrongly
    /// with the cached template would show in the labels.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Deck", "children": [
          { "include": "Card.json", "with": { "label": "one" }, "each": [ { "name": "1" }, { "name": "2" } ] },
          { "include": "Card.json", "name": "3", "with": { "label": "three" } }
        ] } ] }
        """;

    private readonly TestAssets assets = new TestAssets().With("Card.json", Piece).With("Scene.json", Scene);
    private readonly SceneFileCache cache = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Passing null loads without a cache. A refused load throws SceneDataException, which the
    /// tests catch.
    /// </summary>
    private IReadOnlyList<SceneObject> Load(SceneFileCache? files)
    {
        var scene = new Scene(EngineServices.InMemory());
        return new SceneLoader(assets.Root, [typeof(TestAssets).Assembly], files).Load(scene, "Scene.json");
    }

    /// <summary>
    /// Expects one root whose children each carry a LoaderSample; a child without one fails the
    /// test here.
    /// </summary>
    private static string[] Labels(IReadOnlyList<SceneObject> roots) =>
        [.. roots[0].Children.Select(c => c.GetComponent<LoaderSample>()!.Label)];

    /// <summary>
    /// The rows damage the template in different ways: half a surrogate pair, a repeated key, an
    /// undeclared parameter, an unknown top-level key and text that breaks off. Each must be caught
    /// although a good version is already cached.
    /// </summary>
    [Theory]
    [InlineData("""{ "parameters": { "label": null }, "objects": [ { "name": "Card\ud800" } ] }""")]
    [InlineData("""{ "parameters": { "label": null }, "objects": [ { "name": "Card", "name": "Again" } ] }""")]
    [InlineData("""{ "parameters": { "label": null }, "objects": [ { "name": "Card", "tag": "${nope}" } ] }""")]
    [InlineData("""{ "parameters": { "label": null }, "objects": [ { "name": "Card" } ], "extra": 1 }""")]
    [InlineData("""{ "parameters": { "label": null }, "objects": [ { "name": "Card" """)]
    public void A_file_changed_on_disk_is_read_again_and_refused_as_without_the_cache(string damaged)
    {
        Assert.Equal(["card one", "card one", "card three"], Labels(Load(cache)));
        // The first load fills the cache; this one reads from it and must give the same labels.
        Assert.Equal(["card one", "card one", "card three"], Labels(Load(cache)));

        assets.With("Card.json", damaged);
        var uncached = Assert.Throws<SceneDataException>(() => Load(null));
        var cached = Assert.Throws<SceneDataException>(() => Load(cache));
        // The lists are compared in full, order included, so a cached load may not reword, drop or
        // add a message.
        Assert.Equal(uncached.Problems, cached.Problems);

        // Refused again from a warm cache, and the good file served again once it is back.
        Assert.Equal(uncached.Problems, Assert.Throws<SceneDataException>(() => Load(cache)).Problems);
        assets.With("Card.json", Piece);
        Assert.Equal(["card one", "card one", "card three"], Labels(Load(cache)));
    }

    /// <summary>
    /// The count has to grow with each paste, even when the template itself comes from the cache.
    /// </summary>
    [Fact]
    public void Text_pasted_in_from_the_cache_counts_toward_the_loads_limit()
    {
        // One value of a million characters pasted into the same piece seventeen times: past the limit of sixteen million.
        var big = new string('x', 1 << 20);
        // Seventeen copies of 1,048,576 characters make 17,825,792, while the big text stands only
        // once in the file.
        var entries = string.Join(", ", Enumerable.Range(0, 17).Select(i => $$"""{ "name": "{{i}}" }"""));
        assets.With("Big.json", $$"""{ "objects": [ { "name": "Deck", "children": [ { "include": "Card.json", "with": { "label": "{{big}}" }, "each": [ {{entries}} ] } ] } ] }""");
        var scene = new Scene(EngineServices.InMemory());

        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(assets.Root, [typeof(TestAssets).Assembly], cache).Load(scene, "Big.json"));

        Assert.Contains(e.Problems, p => p.Contains($"parameters paste in more than {SceneExpander.MaxExpandedChars} characters", StringComparison.Ordinal));
        // The refused load leaves the scene as empty as it was.
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// Neither the scene nor the template changes, only the file behind "$file", so a result kept
    /// by those two files alone would still say "one".
    /// </summary>
    [Fact]
    public void A_value_file_changed_on_disk_changes_what_a_warm_cache_gives()
    {
        assets.With("Scene.json", """{ "objects": [ { "include": "Card.json", "with": { "label": { "$file": "Label.json" } } } ] }""")
            .With("Label.json", "\"one\"");
        Assert.Equal("card one", Load(cache).Single().GetComponent<LoaderSample>()!.Label);
        Assert.Equal("card one", Load(cache).Single().GetComponent<LoaderSample>()!.Label);

        assets.With("Label.json", "\"two\"");

        Assert.Equal("card two", Load(cache).Single().GetComponent<LoaderSample>()!.Label);
    }

    [Fact]
    public void Files_the_last_loads_did_not_use_are_dropped()
    {
        Load(cache);
        var held = cache.Count;
        // The scene and its template are two files, yet at least three entries are expected, so
        // Count is not simply the number of files read.
        Assert.True(held >= 3, $"{held} files held after a load");

        assets.With("Other.json", """{ "objects": [ { "name": "Alone" } ] }""");
        // Runs KeepLoads + 1 times, one load more than the number kept, without touching the first
        // scene's files.
        for (var i = 0; i <= cache.KeepLoads; i++)
        {
            new SceneLoader(assets.Root, [typeof(TestAssets).Assembly], cache).Load(new Scene(EngineServices.InMemory()), "Other.json");
        }

        // Only the entry for Other.json is left.
        Assert.Equal(1, cache.Count);
    }
}
