/*
 * Loads JSON into a live Scene and checks the resulting objects, or the SceneDataException and the
 * scene it leaves behind. Load writes the text to the assets folder and runs a loader over it,
 * adding to the scene the test holds, so objects created beforehand are there for references to
 * find. The tests of failures compare the full list of problems, which also shows which half of
 * loading raised them.
 */
using System.Numerics;
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

/// <summary>Both halves together, as the game loads its scene: a file's data to live objects, or one load error and nothing left.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestAssets assets = new();
    private readonly Scene scene = new(EngineServices.InMemory());

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Adds to the shared scene without emptying it, and returns only the roots that this file
    /// created.
    /// </summary>
    private IReadOnlyList<SceneObject> Load(string json, string file = "Scene.json") =>
        assets.With(file, json).Loader().Load(scene, file);

    [Fact]
    public void Objects_get_their_placement_tag_and_active_flag()
    {
        var roots = Load("""
            { "objects": [
              { "name": "A", "tag": "Player", "position": [10, 20], "rotation": 45, "scale": 2,
                "children": [ { "name": "B", "position": [1, 2, 3], "scale": [2, 3], "active": false } ] },
              { "name": "C", "active": false }
            ] }
            """);

        Assert.Equal(["A", "C"], roots.Select(r => r.Name));
        var a = roots[0];
        var b = a.FindChild("B")!;
        // Short forms are filled out: a two-number position gets z = 0, and the single scale 2
        // becomes (2, 2, 2).
        Assert.Equal(("Player", new Vector3(10, 20, 0), 45f, new Vector3(2, 2, 2)), (a.Tag, a.LocalPosition, a.LocalRotation, a.LocalScale));
        // A two-number scale gets z = 1, not 0, so [2, 3] becomes (2, 3, 1).
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 3, 1)), (b.LocalPosition, b.LocalScale));
        // ActiveSelf is the object's own flag: A stays active although its child B is not.
        Assert.Equal((true, false, false), (a.ActiveSelf, b.ActiveSelf, roots[1].ActiveSelf));
    }

    [Fact]
    public void An_include_places_a_template_whose_references_stay_inside_each_copy()
    {
        scene.CreateObject("Manager");
        assets.With("Templates/Card.json", """
            { "objects": [ { "name": "Card", "position": [5, 5],
              "components": [ { "type": "LoaderSample", "Ref": "@Card/Face", "Objects": ["@@Manager"] } ],
              "children": [ { "name": "Face" } ] } ] }
            """);
        var roots = Load("""
            { "objects": [ { "name": "Table", "children": [
              { "include": "Templates/Card.json", "name": "Left", "position": [-100, 0] },
              { "include": "Templates/Card.json", "name": "Right", "active": false },
              { "include": "Templates/Card.json" }
            ] } ] }
            """);

        var cards = roots[0].Children;
        Assert.Equal(["Left", "Right", "Card"], cards.Select(c => c.Name));
        // Only the first include gives a position; the other two keep the template's (5, 5, 0).
        Assert.Equal([new Vector3(-100, 0, 0), new Vector3(5, 5, 0), new Vector3(5, 5, 0)], cards.Select(c => c.LocalPosition));
        Assert.Equal([true, false, true], cards.Select(c => c.ActiveSelf));
        foreach (var card in cards)
        {
            var s = card.GetComponent<LoaderSample>()!;
            // Assert.Same compares identity. The three Faces share a name, so comparing names
            // would not notice a reference that leads into another copy.
            Assert.Same(card.FindChild("Face"), s.Ref);
            Assert.Same(scene.Find("Manager"), s.Objects.Single());
        }
    }

    /// <summary>
    /// Both roots of the file become children of the given object, so the scene still has a single
    /// root, "Screen".
    /// </summary>
    [Fact]
    public void A_file_loads_under_a_given_parent()
    {
        var parent = scene.CreateObject("Screen");
        var roots = assets.With("Part.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""").Loader().Load(scene, "Part.json", parent);

        Assert.Equal(["Screen/A", "Screen/B"], roots.Select(r => r.Path));
        Assert.Single(scene.Roots);
    }

    /// <summary>
    /// The message uses the path inside Broken.json, "Card/Face", not "Table/B/Face" from the
    /// finished scene, so it points to the text that has to be edited.
    /// </summary>
    [Fact]
    public void A_problem_binding_an_included_file_names_that_file_and_its_object()
    {
        assets.With("Broken.json", """{ "objects": [ { "name": "Card", "children": [ { "name": "Face", "components": [ { "type": "Nope" } ] } ] } ] }""");

        var e = Assert.Throws<SceneDataException>(() => Load("""{ "objects": [ { "name": "Table", "children": [ { "include": "Broken.json", "name": "B" } ] } ] }"""));

        Assert.Equal(["assets/Broken.json: Card/Face: unknown component type 'Nope'"], e.Problems);
        // Table itself had no fault, yet it is not left behind either.
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// The scene also holds the type "Unknown", which binding would refuse. The exact list below
    /// does not mention it, so binding never began.
    /// </summary>
    [Fact]
    public void A_problem_expanding_stops_the_load_before_anything_is_bound()
    {
        var e = Assert.Throws<SceneDataException>(() => Load("""
            { "objects": [ { "name": "A", "components": [ { "type": "Unknown" } ], "children": [ { "include": "Missing.json" } ] } ] }
            """));

        Assert.Equal(["assets/Missing.json: file not found", "assets/Scene.json: A/#0: cannot include 'Missing.json'"], e.Problems);
        Assert.Empty(scene.Roots);
    }
}
