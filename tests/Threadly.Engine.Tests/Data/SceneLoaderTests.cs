using System.Numerics;
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestAssets assets = new();
    private readonly Scene scene = new(EngineServices.InMemory());

    public void Dispose() => assets.Dispose();

    private IReadOnlyList<SceneObject> Load(string json, string file = "Scene.json") =>
        assets.With(file, json).Loader().Load(scene, file);

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        Load("""
            // comments and trailing commas are allowed
            { "objects": [ { "name": "Root", "components": [ {
                "type": "LoaderSample",
                "Count": 3, "Speed": 1, "Weight": 2.5, "Big": 5000000000, "Small": 255, "Flag": true,
                "Label": "hello", "Maybe": null, "MaybeCount": null,
                "Mood": "Happy", "Other": 2,
                "Offset": [1, 2], "Target": [3, 4],
                "Tint": "#ff000080", "Shade": [0, 0.5, 1],
                "Numbers": [1, 2, 3], "Names": ["a", "b"], "Moods": ["Cross", "Calm"],
                "Key": { "Time": 0.5, "Value": [1, 2, 3], "Inner": [ { "Time": 1 } ] },
                "Keys": [ { "Time": 1 }, { "Time": 2 } ],
                "Range": { "Min": -1, "Max": 1 },
            } ] } ] }
            """);

        var s = scene.Find("Root")!.GetComponent<LoaderSample>()!;
        Assert.Equal((3, 1f, 2.5, 5_000_000_000L, (byte)255, true), (s.Count, s.Speed, s.Weight, s.Big, s.Small, s.Flag));
        Assert.Equal(("hello", (string?)null, (int?)null), (s.Label, s.Maybe, s.MaybeCount));
        Assert.Equal((LoaderMood.Happy, LoaderMood.Cross), (s.Mood, s.Other));
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 0)), (s.Offset, s.Target));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.Tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), s.Shade);
        Assert.Equal([1, 2, 3], s.Numbers);
        Assert.Equal(["a", "b"], s.Names);
        Assert.Equal([LoaderMood.Cross, LoaderMood.Calm], s.Moods);
        Assert.Equal((0.5f, new Vector3(1, 2, 3), 1f), (s.Key!.Time, s.Key.Value, s.Key.Inner.Single().Time));
        Assert.Equal([1f, 2f], s.Keys.Select(k => k.Time));
        Assert.Equal((-1f, 1f), (s.Range.Min, s.Range.Max));
    }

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
        Assert.Equal(("Player", new Vector3(10, 20, 0), 45f, new Vector3(2, 2, 2)), (a.Tag, a.LocalPosition, a.LocalRotation, a.LocalScale));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 3, 1)), (b.LocalPosition, b.LocalScale));
        Assert.Equal((true, false, false), (a.ActiveSelf, b.ActiveSelf, roots[1].ActiveSelf));
    }

    [Fact]
    public void References_resolve_relative_to_the_object_the_file_and_the_scene()
    {
        scene.CreateObject("Manager").AddComponent<LoaderMarker>().Note = "outside";
        Load("""
            { "objects": [
              { "name": "Root", "children": [
                { "name": "Holder",
                  "components": [ { "type": "LoaderSample",
                    "Ref": "@.",
                    "Objects": ["@./Inner/Deep", "@../Sibling", "@Root/Sibling", "@Other", "@@Manager", "@.."],
                    "Slots": [null, "@."],
                    "Marker": "@@Manager" } ],
                  "children": [ { "name": "Inner", "children": [ { "name": "Deep" } ] } ] },
                { "name": "Sibling" }
              ] },
              { "name": "Other" }
            ] }
            """);

        var holder = scene.Find("Root/Holder")!;
        var s = holder.GetComponent<LoaderSample>()!;
        Assert.Same(holder, s.Ref);
        Assert.Equal(["Root/Holder/Inner/Deep", "Root/Sibling", "Root/Sibling", "Other", "Manager", "Root"], s.Objects.Select(o => o.Path));
        Assert.Equal([null, holder], s.Slots);
        Assert.Equal("outside", s.Marker!.Note);
    }

    [Fact]
    public void Awake_sees_complete_fields_even_for_references_to_later_objects()
    {
        Load("""
            { "objects": [
              { "name": "First", "components": [ { "type": "LoaderSample", "Count": 9, "Ref": "@Last" } ] },
              { "name": "Last" }
            ] }
            """);

        var s = scene.Find("First")!.GetComponent<LoaderSample>()!;
        Assert.Equal(9, s.CountAtAwake);
        Assert.Same(scene.Find("Last"), s.RefAtAwake);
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
        Assert.Equal([new Vector3(-100, 0, 0), new Vector3(5, 5, 0), new Vector3(5, 5, 0)], cards.Select(c => c.LocalPosition));
        Assert.Equal([true, false, true], cards.Select(c => c.ActiveSelf));
        foreach (var card in cards)
        {
            var s = card.GetComponent<LoaderSample>()!;
            Assert.Same(card.FindChild("Face"), s.Ref);
            Assert.Same(scene.Find("Manager"), s.Objects.Single());
        }
    }

    [Fact]
    public void A_file_loads_under_a_given_parent()
    {
        var parent = scene.CreateObject("Screen");
        var roots = assets.With("Part.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""").Loader().Load(scene, "Part.json", parent);

        Assert.Equal(["Screen/A", "Screen/B"], roots.Select(r => r.Path));
        Assert.Single(scene.Roots);
    }

    [Fact]
    public void Bindings_go_to_the_first_component_with_the_operation_or_to_the_named_one()
    {
        Load("""
            { "objects": [
              { "name": "Panel", "components": [ { "type": "LoaderMarker" }, { "type": "LoaderReceiver" }, { "type": "LoaderOtherReceiver" } ] },
              { "name": "Button", "components": [ { "type": "LoaderSample", "OnDone": [
                { "target": "@Panel", "call": "Ping" },
                { "target": "@Panel", "call": "Ping", "component": "LoaderOtherReceiver" },
                { "target": "@Panel", "call": "Take", "arg": "@." }
              ] } ] }
            ] }
            """);

        var button = scene.Find("Button")!;
        var panel = scene.Find("Panel")!;
        button.GetComponent<LoaderSample>()!.OnDone.Invoke(scene);

        Assert.Equal(["Panel.Ping", "Panel.Take"], panel.GetComponent<LoaderReceiver>()!.Calls);
        Assert.Same(button, panel.GetComponent<LoaderReceiver>()!.LastArgument);
        Assert.Equal(1, panel.GetComponent<LoaderOtherReceiver>()!.Pings);
    }

    public static TheoryData<string, string> BadComponents => new()
    {
        { """{ "type": "LoaderSampel" }""", "unknown component type 'LoaderSampel'" },
        { """{ "type": "LoaderTicker" }""", "LoaderTicker asks for per-frame calls (IUpdate) but is not a behaviour" },
        { """{ "type": "LoaderSample", "Cuont": 1 }""", "LoaderSample has no public field or settable property 'Cuont'" },
        { """{ "type": "LoaderSample", "ReadOnlyNumber": 1 }""", "LoaderSample.ReadOnlyNumber: ReadOnlyNumber is read-only" },
        { """{ "type": "LoaderSample", "Count": 1.5 }""", "LoaderSample.Count: expected a whole number, found 1.5" },
        { """{ "type": "LoaderSample", "Small": 256 }""", "LoaderSample.Small: 256 is out of range for Byte" },
        { """{ "type": "LoaderSample", "Flag": "yes" }""", "LoaderSample.Flag: expected true or false, found \"yes\"" },
        { """{ "type": "LoaderSample", "Count": null }""", "LoaderSample.Count: null is not a valid int" },

        // Declared without '?': null would be taken, then dereferenced on the first draw or tap.
        { """{ "type": "LoaderSample", "Label": null }""", "LoaderSample.Label: null is not allowed here: expected a string" },
        { """{ "type": "LoaderSample", "Names": ["a", null] }""", "LoaderSample.Names[1]: null is not allowed here: expected a string" },
        { """{ "type": "LoaderSample", "Objects": ["@.", null] }""", "LoaderSample.Objects[1]: null is not allowed here: expected a SceneObject" },
        { """{ "type": "LoaderSample", "Key": { "Inner": null } }""", "LoaderSample.Key.Inner: null is not allowed here: expected a List<LoaderKey>" },
        { """{ "type": "LoaderSample", "Mood": "Sad" }""", "LoaderSample.Mood: 'Sad' is not a LoaderMood (Calm, Happy, Cross)" },
        { """{ "type": "LoaderSample", "Tint": "#12345" }""", "LoaderSample.Tint: expected a colour" },
        { """{ "type": "LoaderSample", "Offset": [1, 2, 3] }""", "LoaderSample.Offset: expected [x, y], found [1, 2, 3]" },
        { """{ "type": "LoaderSample", "Keys": [ { "Time": 1 }, { "Tiem": 2 } ] }""", "LoaderSample.Keys[1]: LoaderKey has no public field or settable property 'Tiem'" },
        { """{ "type": "LoaderSample", "Key": { "Inner": [ { "Time": "x" } ] } }""", "LoaderSample.Key.Inner[0].Time: expected a number, found \"x\"" },
        { """{ "type": "LoaderSample", "Ref": "Root" }""", "LoaderSample.Ref: expected a reference \"@path\", found \"Root\"" },
        { """{ "type": "LoaderSample", "Ref": "@Root/Nobody" }""", "LoaderSample.Ref: no object at '@Root/Nobody'" },
        { """{ "type": "LoaderSample", "Objects": ["@.", "@@Nowhere"] }""", "LoaderSample.Objects[1]: no object at '@@Nowhere'" },
        { """{ "type": "LoaderSample", "Marker": "@." }""", "LoaderSample.Marker: 'Child' (@.) has no LoaderMarker" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "OnPlayClicked" } ] }""", "LoaderSample.OnDone: Root has no public operation 'OnPlayClicked'" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Answer" } ] }""", "LoaderSample.OnDone: Root has no public operation 'Answer'" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Ping", "component": "LoaderMarker" } ] }""", "LoaderSample.OnDone: Root has no component LoaderMarker" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Ping", "arg": "@Ghost" } ] }""", "LoaderSample.OnDone: no object at '@Ghost'" },
    };

    [Theory]
    [MemberData(nameof(BadComponents))]
    public void A_bad_component_names_file_object_and_problem_and_leaves_nothing_behind(string component, string problem)
    {
        var bystander = scene.CreateObject("Bystander");
        var json = """
            { "objects": [ { "name": "Root", "components": [ { "type": "LoaderReceiver" } ], "children": [
              { "name": "Fine", "components": [ { "type": "LoaderMarker" } ] },
              { "name": "Child", "components": [ COMPONENT ] }
            ] } ] }
            """.Replace("COMPONENT", component, StringComparison.Ordinal);

        var e = Assert.Throws<SceneDataException>(() => Load(json, "Screens/Bad.json"));

        Assert.StartsWith("assets/Screens/Bad.json: Root/Child: " + problem, e.Message, StringComparison.Ordinal);
        Assert.Single(e.Problems);
        Assert.Same(bystander, Assert.Single(scene.Roots));
        Assert.Same(bystander, Assert.Single(scene.LiveObjects));
        Assert.Null(scene.FindFirst<LoaderMarker>(includeInactive: true));
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "objects": [ { "name": "A", } """, "assets/Bad.json: line 1: not valid JSON", "" },
        { """{ "things": [] }""", "assets/Bad.json: a scene file is { \"objects\": [ ... ] }", "" },
        { """{ "objects": [ { "tag": "x" } ] }""", "assets/Bad.json: #0: an object needs a \"name\"", "" },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "assets/Bad.json: A: unknown key 'colour'", "" },
        { """{ "objects": [ { "name": "A", "position": [1] } ] }""", "assets/Bad.json: A: position: expected [x, y] or [x, y, z], found [1]", "" },
        { """{ "objects": [ { "name": "A", "children": [ { "include": "Missing.json" } ] } ] }""", "assets/Missing.json: file not found", "assets/Bad.json: A/#0: cannot include 'Missing.json'" },
        { """{ "objects": [ { "include": "Bad.json" } ] }""", "assets/Bad.json: includes itself", "" },
        { """{ "objects": [ { "include": "Two.json" } ] }""", "assets/Bad.json: #0: 'Two.json' must have exactly one root object to be included; it has 2", "" },
        { """{ "objects": [ { "include": "Broken.json", "name": "B" } ] }""", "assets/Broken.json: Card/Face: unknown component type 'Nope'", "" },
        { """{ "objects": [ { "include": "One.json", "components": [] } ] }""", "assets/Bad.json: #0: an include takes only include, name, with, each, children, tag, active, position, rotation, scale; found 'components'", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_or_include_is_reported_with_its_place(string json, string problem, string alsoReported)
    {
        assets.With("Two.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""")
            .With("One.json", """{ "objects": [ { "name": "A" } ] }""")
            .With("Broken.json", """{ "objects": [ { "name": "Card", "children": [ { "name": "Face", "components": [ { "type": "Nope" } ] } ] } ] }""");

        var e = Assert.Throws<SceneDataException>(() => Load(json, "Bad.json"));

        Assert.Contains(e.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        if (alsoReported.Length > 0)
        {
            Assert.Contains(alsoReported, e.Problems);
        }

        Assert.Empty(scene.Roots);
    }

    public static TheoryData<string, string> HostileFiles()
    {
        var manyEach = string.Join(", ", Enumerable.Range(0, SceneExpander.MaxObjects + 1).Select(i => $$"""{ "name": "{{i}}" }"""));
        var manyColliders = string.Join(", ", Enumerable.Repeat("""{ "type": "LoaderMarker" }""", SceneExpander.MaxComponents + 1));
        return new()
        {
            // Half a surrogate pair, escaped, anywhere a text or a key can stand.
            { """{ "objects": [ { "name": "A\ud800" } ] }""", "assets/Bad.json: line 1: a text or key holds half of a surrogate pair" },
            { """{ "objects": [ { "name": "A", "\udc00": 1 } ] }""", "line 1: a text or key holds half" },
            { "{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"LoaderSample\", \"Label\": \"x\\ud800y\" } ] } ] }", "line 2: a text or key holds half" },
            { """{ "objects": [ { "name": "A", "components": [ { "type": "Loader\udbffSample" } ] } ] }""", "a text or key holds half" },
            { """{ "objects": [ { "include": "One\ud800.json" } ] }""", "a text or key holds half" },
            { """{ "objects": [ { "include": "Piece.json", "with": { "label": "\udfff" } } ] }""", "a text or key holds half" },
            { """{ "objects": [ { "include": "Piece.json", "with": { "\ud800": 1 } } ] }""", "a text or key holds half" },
            { """{ "objects": [ { "include": "Piece.json", "each": [ { "name": "\ud800" } ] } ] }""", "a text or key holds half" },

            // A key twice in one object, which the loader's JSON objects would take for a broken program.
            { "{ \"objects\": [ { \"name\": \"A\",\n \"name\": \"B\" } ] }", "line 2: the key 'name' appears twice in one object" },

            // Include paths that name no file inside the assets.
            { """{ "objects": [ { "include": "One\u0000.json" } ] }""", "assets/One?.json: a scene file is named by a path inside the assets folder" },
            { """{ "objects": [ { "include": "../outside.json" } ] }""", "a scene file is named by a path inside the assets folder" },
            { """{ "objects": [ { "include": "/etc/hostname" } ] }""", "a scene file is named by a path inside the assets folder" },

            // Counts that would take minutes or all the memory.
            { $$"""{ "objects": [ { "include": "One.json", "each": [ {{manyEach}} ] } ] }""", $"one load may create at most {SceneExpander.MaxObjects} objects" },
            { $$"""{ "objects": [ { "name": "A", "components": [ {{manyColliders}} ] } ] }""", $"one load may create at most {SceneExpander.MaxComponents} components" },
            { """{ "objects": [ { "name": "A", "components": [ { "type": "ParticleEmitter", "MaxParticles": 16777217 } ] } ] }""", "ParticleEmitter.MaxParticles: ArgumentOutOfRangeException" },
            { """{ "objects": [ { "include": "Doubler0.json", "with": { "text": "0123456789" } } ] }""", "parameters paste in more than" },
        };
    }

    /// <summary>Data made to break the loader: each is one load error, never a crash, a hang or a flood of memory.</summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Hostile_scene_data_is_one_load_error(string json, string problem)
    {
        assets.With("One.json", """{ "objects": [ { "name": "A" } ] }""")
            .With("Piece.json", """{ "parameters": { "label": "" }, "objects": [ { "name": "P", "components": [ { "type": "LoaderSample", "Label": "${label}" } ] } ] }""");

        // Each level includes the next twice, once handing its text on doubled: 2^30 times the text by the end.
        for (var level = 0; level < 30; level++)
        {
            assets.With($"Doubler{level}.json", $$"""{ "parameters": { "text": null }, "objects": [ { "name": "D", "children": [ { "include": "Doubler{{level + 1}}.json", "with": { "text": "${text}${text}" } }, { "include": "Doubler{{level + 1}}.json", "with": { "text": "${text}" } } ] } ] }""");
        }

        assets.With("Doubler30.json", """{ "parameters": { "text": null }, "objects": [ { "name": "End", "components": [ { "type": "LoaderSample", "Label": "$text" } ] } ] }""");

        var e = Assert.Throws<SceneDataException>(() => Load(json, "Bad.json"));

        Assert.Contains(e.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_file_that_is_not_utf8_text_is_one_load_error()
    {
        File.WriteAllBytes(Path.Combine(assets.Root, "Bad.json"), [.. "{ \"objects\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]);

        var e = Assert.Throws<SceneDataException>(() => assets.Loader().Load(scene, "Bad.json"));

        Assert.Equal("assets/Bad.json: not UTF-8 text", e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var e = Assert.Throws<SceneDataException>(() => Load("""
            { "objects": [
              { "name": "A", "components": [ { "type": "LoaderSample", "Count": "x", "Flag": 1 } ] },
              { "name": "B", "components": [ { "type": "Unknown" } ] }
            ] }
            """));

        Assert.Equal(
            [
                "assets/Scene.json: B: unknown component type 'Unknown'",
                "assets/Scene.json: A: LoaderSample.Count: expected a number, found \"x\"",
                "assets/Scene.json: A: LoaderSample.Flag: expected true or false, found 1",
            ],
            e.Problems);
        Assert.Equal(string.Join('\n', e.Problems), e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported()
    {
        var e = Assert.Throws<SceneDataException>(() => assets.Loader().Load(scene, "Nowhere/Scene.json"));
        Assert.Equal("assets/Nowhere/Scene.json: file not found", e.Message);
    }
}
