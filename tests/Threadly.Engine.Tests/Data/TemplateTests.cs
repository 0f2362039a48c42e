/*
 * Exercises parameters from the JSON text to values on live components. The shared Card.json is
 * written when the test instance is built; each test then writes a Scene.json that includes it, or
 * a template of its own, and loads it into the test's scene. Good cases read the LoaderSample
 * components that result, and bad ones expect a SceneDataException whose message names the file
 * where the mistake was made.
 */
using System.Numerics;
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

/// <summary>Pieces written once and stamped with parameters: "with", "each", extra "children" and "@A/*".</summary>
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// In "$$${count}" the first two signs are an escaped '$' and the rest is the parameter, so a
    /// count of 2 gives "$2". "$count" as the whole text hands over the number itself, which is how
    /// an int field can take it.
    /// </summary>
    private const string Piece = """
        // A card: its label and mood are parameters; the mood has a default.
        { "parameters": { "label": null, "mood": "Calm", "count": 1 },
          "objects": [ { "name": "Card", "components": [
            { "type": "LoaderSample", "Label": "card ${label} costs $$${count}", "Mood": "$mood", "Count": "$count", "Ref": "@Card/Face" }
          ], "children": [ { "name": "Face" } ] } ] }
        """;

    private readonly TestAssets assets = new TestAssets().With("Card.json", Piece);
    private readonly Scene scene = new(EngineServices.InMemory());

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Writes the scene beside Card.json and loads it into the test's scene; a fault in either file
    /// throws.
    /// </summary>
    private IReadOnlyList<SceneObject> Load(string json) => assets.With("Scene.json", json).Loader().Load(scene, "Scene.json");

    /// <summary>
    /// Values are settled in three layers: the template's defaults, then the include's "with", then
    /// the entry's own.
    /// </summary>
    [Fact]
    public void Each_stamps_the_piece_with_its_own_values_and_references_inside_each_copy()
    {
        var roots = Load("""
            { "objects": [ { "name": "Deck", "components": [ { "type": "LoaderSample", "Objects": [ "@Deck/*" ] } ], "children": [
              { "include": "Card.json", "with": { "count": 2 }, "each": [
                { "name": "1", "position": [10, 0], "with": { "label": "one" } },
                { "name": "2", "position": [20, 0], "with": { "label": "two", "mood": "Happy", "count": 5 },
                  "children": [ { "name": "Extra" } ] }
              ] }
            ] } ] }
            """);

        var deck = roots[0];
        Assert.Equal(["1", "2"], deck.Children.Select(c => c.Name));
        var one = deck.Children[0].GetComponent<LoaderSample>()!;
        var two = deck.Children[1].GetComponent<LoaderSample>()!;
        // Count goes from the default 1 to the include's 2, and Mood stays at its default because
        // nobody sets it.
        Assert.Equal(("card one costs $2", LoaderMood.Calm, 2), (one.Label, one.Mood, one.Count));
        // The entry's 5 wins over the include's 2, and its "Happy" over the default.
        Assert.Equal(("card two costs $5", LoaderMood.Happy, 5), (two.Label, two.Mood, two.Count));
        Assert.Same(deck.Children[0].FindChild("Face"), one.Ref);
        Assert.Same(deck.Children[1].FindChild("Face"), two.Ref);
        Assert.Equal(new Vector3(20, 0, 0), deck.Children[1].LocalPosition);
        Assert.Equal(["Face", "Extra"], deck.Children[1].Children.Select(c => c.Name));
        Assert.Equal(deck.Children, deck.GetComponent<LoaderSample>()!.Objects);
    }

    /// <summary>
    /// "kind" is not given, so its default supplies the component type. The array arrives as an
    /// array because "$numbers" is the whole value.
    /// </summary>
    [Fact]
    public void A_whole_value_of_any_kind_and_a_component_type_can_be_parameters()
    {
        assets.With("Typed.json", """
            { "parameters": { "kind": "LoaderSample", "numbers": null, "tint": null },
              "objects": [ { "name": "T", "components": [ { "type": "$kind", "Numbers": "$numbers", "Tint": "$tint" } ] } ] }
            """);

        var roots = Load("""{ "objects": [ { "include": "Typed.json", "with": { "numbers": [4, 5], "tint": "#ff000080" } } ] }""");

        var sample = roots[0].GetComponent<LoaderSample>()!;
        Assert.Equal([4, 5], sample.Numbers);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sample.Tint);
    }

    /// <summary>
    /// The value is lifted out of the scene and put into the template, so comments and trailing
    /// commas must be accepted there too.
    /// </summary>
    [Fact]
    public void A_value_in_with_may_hold_comments_and_trailing_commas_like_the_rest_of_the_file()
    {
        assets.With("Typed.json", """{ "parameters": { "numbers": null }, "objects": [ { "name": "T", "components": [ { "type": "LoaderSample", "Numbers": "$numbers" } ] } ] }""");

        var roots = Load("""{ "objects": [ { "include": "Typed.json", "with": { "numbers": [4, /* the fifth */ 5, ] } } ] }""");

        Assert.Equal([4, 5], roots[0].GetComponent<LoaderSample>()!.Numbers);
    }

    /// <summary>
    /// A wrong use of a template is blamed on Scene.json at "#0", a wrong '$' on the template with
    /// a JSON path such as objects[0].name. A value that pastes in well but does not fit its field
    /// is found only in binding and is named by object and field, as with 'Sulky'.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { """{ "include": "Card.json" }""", "assets/Scene.json: #0: 'assets/Card.json' needs the parameter 'label' in \"with\"" },
        { """{ "include": "Card.json", "with": { "label": "x", "colour": 1 } }""", "assets/Scene.json: #0: 'assets/Card.json' has no parameter 'colour' (it has label, mood, count)" },
        { """{ "include": "One.json", "with": { "x": 1 } }""", "assets/Scene.json: #0: 'assets/One.json' takes no parameters, but \"with\" gives 'x'" },
        { """{ "include": "Card.json", "with": { "label": [1] } }""", "assets/Card.json: objects[0].components[0].Label: '${label}' inside a text must be a text or a number" },
        { """{ "include": "Card.json", "with": { "label": "x", "mood": "Sulky" } }""", "assets/Card.json: Card: LoaderSample.Mood: 'Sulky' is not a LoaderMood" },
        { """{ "include": "Card.json", "with": "x" }""", "assets/Scene.json: #0: \"with\" must be an object of parameter values" },
        { """{ "include": "Card.json", "each": { "name": "1" } }""", "assets/Scene.json: #0: \"each\" must be an array of objects" },
        { """{ "include": "Card.json", "each": [ { "name": "1", "with": { "label": "a" }, "include": "One.json" } ] }""", "assets/Scene.json: #0/each[0]: an entry of \"each\" cannot have its own" },
        { """{ "include": "Typo.json" }""", "assets/Typo.json: objects[0].name: '$nmae' names no declared parameter" },
        { """{ "include": "Lone.json" }""", "assets/Lone.json: objects[0].name: a '$' in \"A$\" must start $name, ${name} or $$" },
    };

    /// <summary>
    /// Each entry is the only object in the scene, which is why the messages speak of "#0".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_fault_in_a_template_or_its_use_is_one_clear_problem(string entry, string problem)
    {
        // Typo.json declares "name" but asks for "$nmae"; in Lone.json the '$' ends the text with
        // nothing to name. One.json declares no parameters at all.
        assets.With("One.json", """{ "objects": [ { "name": "A" } ] }""")
            .With("Typo.json", """{ "parameters": { "name": "X" }, "objects": [ { "name": "$nmae" } ] }""")
            .With("Lone.json", """{ "objects": [ { "name": "A$" } ] }""");

        var e = Assert.Throws<SceneDataException>(() => Load($$"""{ "objects": [ {{entry}} ] }"""));

        Assert.Contains(e.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // Holds for faults found while expanding and for those found while binding.
        Assert.Empty(scene.Roots);
    }
}

/// <summary>A list of components, filled from a children reference.</summary>
public sealed class LoaderMarkers : Behaviour
{
    /// <summary>
    /// Starts empty rather than null, so it can be read before anything has been set.
    /// </summary>
    public LoaderMarker[] Markers = [];
}
