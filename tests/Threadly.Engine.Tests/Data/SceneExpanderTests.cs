/*
 * Proves SceneExpander by writing small JSON files into a TestAssets folder, expanding one of them
 * and reading the tree that comes back. Expansion reports faults through the tree's Problems
 * rather than by throwing, so tests of bad data look for a message there and, in most cases, for
 * an empty Roots. The theory tables pair a piece of JSON with the start or a fragment of the
 * message it must cause. Each tree is disposable and is held with "using" while its component
 * values, which are JSON elements, are read.
 */
using System.Numerics;
using System.Text.Json;
using Threadly.Engine.Data;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Tests.Data;

/// <summary>
/// The first half of loading alone: files, includes, parameters and "each" in, a plain tree out, with no scene and no
/// types; every problem names its file and, where there is one, its object.
/// </summary>
public sealed class SceneExpanderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case writes into its
    /// own TestAssets, and Dispose runs when the case is over.
    /// </summary>
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// A new cache for each expander means nothing read by an earlier expansion can influence the
    /// result; sharing a cache between loads is tested in SceneFileCacheTests.
    /// </summary>
    private SceneExpander Expander() => new(assets.Root, new SceneFileCache());

    /// <summary>
    /// Writes the text first and expands it by the same relative path, so files it includes must
    /// already have been added by the test. The caller disposes the tree.
    /// </summary>
    private ExpandedScene Expand(string json, string file = "Scene.json")
    {
        assets.With(file, json);
        return Expander().Expand(file, PlainFileOpener.Instance);
    }

    /// <summary>
    /// A missing key makes GetProperty throw, which fails the test. For a JSON string, ToString
    /// gives the text without its quotes; for other kinds it gives the JSON as written.
    /// </summary>
    private static string Text(JsonElement component, string key) => component.GetProperty(key).ToString();

    /// <summary>
    /// Follows two copies of one template through the merge: an entry's own values win over the
    /// include's, which win over the template's defaults, and whatever an entry leaves out comes
    /// from the template.
    /// </summary>
    [Fact]
    public void Includes_stamped_with_each_come_out_as_plain_objects_with_their_values_put_in()
    {
        assets.With("Card.json", """
            { "parameters": { "label": null, "mood": "Calm" },
              "objects": [ { "name": "Card", "position": [5, 5], "components": [ { "type": "Anything", "Label": "card ${label}", "Mood": "$mood" } ],
                "children": [ { "name": "Face" } ] } ] }
            """);

        using var tree = Expand("""
            { "objects": [ { "name": "Deck", "tag": "Table", "children": [
              { "include": "Card.json", "with": { "mood": "Happy" }, "each": [
                { "name": "1", "position": [10, 0], "with": { "label": "one" } },
                { "name": "2", "active": false, "with": { "label": "two", "mood": "Cross" }, "children": [ { "name": "Extra" } ] }
              ] }
            ] } ] }
            """);

        // Checked before the tree, so that a failed expansion shows its messages instead of a less
        // telling index error further down.
        Assert.Empty(tree.Problems);
        var deck = Assert.Single(tree.Roots);
        Assert.Equal(("Deck", "Table", "assets/Scene.json"), (deck.Name, deck.Tag, deck.Scope.DisplayName));
        var (one, two) = (deck.Children[0], deck.Children[1]);
        Assert.Equal(["1", "2"], deck.Children.Select(c => c.Name));
        // Entry 1 replaces the template's [5, 5] with [10, 0], and the missing third number
        // becomes 0. Entry 2 gives no position, so the template's stays; only its active flag is
        // overridden.
        Assert.Equal((new Vector3(10, 0, 0), true), (one.Position, one.Active));
        Assert.Equal((new Vector3(5, 5, 0), false), (two.Position, two.Active));
        // The include's "Happy" replaces the default "Calm" for entry 1, which sets no mood of its
        // own; entry 2 replaces it once more with "Cross".
        Assert.Equal(("card one", "Happy"), (Text(one.Components[0], "Label"), Text(one.Components[0], "Mood")));
        Assert.Equal(("card two", "Cross"), (Text(two.Components[0], "Label"), Text(two.Components[0], "Mood")));
        // An entry's children are added after the template's own and do not replace them.
        Assert.Equal(["Face", "Extra"], two.Children.Select(c => c.Name));

        // A copy's messages name the template's file and its own path there; its file's roots are the template's.
        Assert.Equal(("assets/Card.json", "Card"), (one.Scope.DisplayName, one.PathInFile));
        // The copy is called "1" in the tree, yet its scope still holds the root as "Card", the
        // name by which the template's own references find it.
        Assert.Equal("Card", Assert.Single(one.Scope.Roots).Name);
    }

    /// <summary>
    /// An unknown type, an unknown field and a reference to nothing all pass through as plain JSON,
    /// because expansion looks at none of them. The loader refuses an unknown type later, when it
    /// binds.
    /// </summary>
    [Fact]
    public void Types_fields_and_references_are_left_to_the_binder()
    {
        using var tree = Expand("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchType", "NoSuchField": "@Nowhere" } ] } ] }""");

        Assert.Empty(tree.Problems);
        Assert.Equal("NoSuchType", Text(Assert.Single(Assert.Single(tree.Roots).Components), "type"));
    }

    /// <summary>
    /// The "with" stands beside "each", so both copies receive the value from the file. The value
    /// replaces the whole text "$keys" and is not searched for parameters afterwards, which is why
    /// "$5" survives.
    /// </summary>
    [Fact]
    public void A_with_value_may_be_kept_in_a_file_of_its_own_and_is_taken_as_written()
    {
        assets.With("Piece.json", """{ "parameters": { "keys": null }, "objects": [ { "name": "P", "components": [ { "type": "Clips", "Keys": "$keys" } ] } ] }""")
            .With("Clips/Keys.json", """
                // Written by a tool: a value, not a scene; a '$' in it is plain text.
                [ { "Time": 0, "Value": [1, 2] }, { "Time": 0.5, "Note": "$5" }, ]
                """);

        using var tree = Expand("""{ "objects": [ { "include": "Piece.json", "each": [ { "name": "A" }, { "name": "B" } ], "with": { "keys": { "$file": "Clips/Keys.json" } } } ] }""");

        Assert.Empty(tree.Problems);
        // Serialising the element again drops spacing, the comment and the trailing comma, so the
        // comparison is about the value alone and not the file's layout.
        Assert.All(tree.Roots, root => Assert.Equal(
            """[{"Time":0,"Value":[1,2]},{"Time":0.5,"Note":"$5"}]""",
            JsonSerializer.Serialize(root.Components[0].GetProperty("Keys"))));
    }

    /// <summary>
    /// Pairs the JSON given for 'keys' with the starts of the messages it must cause. A file that
    /// is missing or does not parse gives two messages, one naming the value file and one naming
    /// the include that asked for it. A bad path or a malformed "$file" object is blamed on the
    /// scene alone. The include has no name, so messages call it "#0", after its index in the
    /// array.
    /// </summary>
    public static TheoryData<string, string[]> BadValueFiles => new()
    {
        { """{ "$file": "Clips/Nope.json" }""", ["assets/Clips/Nope.json: file not found", "assets/Scene.json: #0: \"with\" value 'keys': cannot read 'Clips/Nope.json'"] },
        { """{ "$file": "Clips/Broken.json" }""", ["assets/Clips/Broken.json: line 1: not valid JSON", "assets/Scene.json: #0: \"with\" value 'keys': cannot read 'Clips/Broken.json'"] },
        { """{ "$file": "Clips/Two.json" }""", ["assets/Clips/Two.json: line 2: not valid JSON", "assets/Scene.json: #0: \"with\" value 'keys': cannot read 'Clips/Two.json'"] },
        { """{ "$file": "Clips/Twice.json" }""", ["assets/Clips/Twice.json: line 1: the key 'Time' appears twice in one object"] },
        { """{ "$file": "../outside.json" }""", ["assets/Scene.json: #0: \"with\" value 'keys': 'assets/../outside.json' is not a path inside the assets folder"] },
        { """{ "$file": "/etc/hostname" }""", ["assets/Scene.json: #0: \"with\" value 'keys': 'assets//etc/hostname' is not a path inside the assets folder"] },
        { """{ "$file": 3 }""", ["assets/Scene.json: #0: \"with\" value 'keys': a value from a file is { \"$file\": \"path\" } alone, found {\"$file\":3}"] },
        { """{ "$file": "Clips/Keys.json", "also": 1 }""", ["assets/Scene.json: #0: \"with\" value 'keys': a value from a file is { \"$file\": \"path\" } alone"] },
    };

    /// <summary>
    /// Runs each bad "$file" value through the same otherwise valid scene, so the value is the only
    /// thing that can fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValueFiles))]
    public void A_value_file_that_cannot_be_read_names_the_file_and_the_include(string value, string[] problems)
    {
        assets.With("Piece.json", """{ "parameters": { "keys": null }, "objects": [ { "name": "P" } ] }""")
            .With("Clips/Keys.json", "[]")
            .With("Clips/Broken.json", "[ 1, ")
            .With("Clips/Two.json", "[ 1 ] // one\n[ 2 ]")
            .With("Clips/Twice.json", """{ "Time": 0, "Time": 1 }""");

        // With two dollar signs, only doubled braces are C# holes, so the JSON's single braces
        // stay literal.
        using var tree = Expand($$"""{ "objects": [ { "include": "Piece.json", "with": { "keys": {{value}} } } ] }""");

        // One unreadable value leaves no roots at all, not a partial tree.
        Assert.Empty(tree.Roots);
        // Expected texts are matched as starts, so a row may leave out the tail of a message, and
        // further problems do not fail the test.
        foreach (var problem in problems)
        {
            Assert.Contains(tree.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each row holds the file's text, the start of the main message, and the full text of a second
    /// message, or an empty string where the row expects none in particular.
    /// </summary>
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
        { """{ "objects": [ { "include": "One.json", "components": [] } ] }""", "assets/Bad.json: #0: an include takes only include, name, with, each, children, tag, active, position, rotation, scale; found 'components'", "" },
    };

    /// <summary>
    /// Covers faults in the file's own shape as well as includes that cannot be carried out; the
    /// place in a message is an object path such as "A/#0", the first child of A, which has no
    /// name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_or_include_is_reported_with_its_place(string json, string problem, string alsoReported)
    {
        // Two.json breaks the rule that an included file has exactly one root; One.json keeps it,
        // so its row can fail only for the 'components' key. Missing.json is never written.
        assets.With("Two.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""")
            .With("One.json", """{ "objects": [ { "name": "A" } ] }""");

        // The name matters: the row that includes "Bad.json" is a file including itself only
        // because the text is saved under that name.
        using var tree = Expand(json, "Bad.json");

        Assert.Contains(tree.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        if (alsoReported.Length > 0)
        {
            // Compares the whole message, unlike the check by its start above.
            Assert.Contains(alsoReported, tree.Problems);
        }

        Assert.Empty(tree.Roots);
    }

    /// <summary>
    /// A method, because two rows need long lists built first. The second column is a fragment
    /// looked for anywhere in a message, so a row may leave out the file name.
    /// </summary>
    public static TheoryData<string, string> HostileFiles()
    {
        // One entry more than the limit allows, so the row also shows that the limit is enforced
        // just past its edge.
        var manyEach = string.Join(", ", Enumerable.Range(0, SceneExpander.MaxObjects + 1).Select(i => $$"""{ "name": "{{i}}" }"""));
        // All on a single object, so the object count stays at one and only the component limit
        // can be reached.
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
            { """{ "objects": [ { "include": "Doubler0.json", "with": { "text": "0123456789" } } ] }""", "parameters paste in more than" },
        };
    }

    /// <summary>Data made to break the expander: each is one load error, never a crash, a hang or a flood of memory.</summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Hostile_scene_data_is_one_load_error(string json, string problem)
    {
        // Small valid templates for the rows to include, so that the damaged text, key, path or
        // count is the fault that is found.
        assets.With("One.json", """{ "objects": [ { "name": "A" } ] }""")
            .With("Piece.json", """{ "parameters": { "label": "" }, "objects": [ { "name": "P", "components": [ { "type": "LoaderSample", "Label": "${label}" } ] } ] }""");

        // Each level includes the next twice, once handing its text on doubled: 2^30 times the text by the end.
        for (var level = 0; level < 30; level++)
        {
            // In the branch that doubles, ten characters become 20, then 40, and after level 20
            // they are 10 × 2^21 = 20,971,520. The two includes in each file would also make 2^30
            // copies of the last one. The expander therefore has to stop while it is pasting, not
            // measure a finished tree.
            assets.With($"Doubler{level}.json", $$"""{ "parameters": { "text": null }, "objects": [ { "name": "D", "children": [ { "include": "Doubler{{level + 1}}.json", "with": { "text": "${text}${text}" } }, { "include": "Doubler{{level + 1}}.json", "with": { "text": "${text}" } } ] } ] }""");
        }

        // Ends the chain: level 29 includes this file, which includes nothing and puts the text it
        // was handed into a component.
        assets.With("Doubler30.json", """{ "parameters": { "text": null }, "objects": [ { "name": "End", "components": [ { "type": "LoaderSample", "Label": "$text" } ] } ] }""");

        using var tree = Expand(json, "Bad.json");

        Assert.Contains(tree.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        // Passing a limit discards everything, including the objects that were built before it was
        // reached.
        Assert.Empty(tree.Roots);
    }

    [Fact]
    public void A_file_that_is_not_utf8_text_is_one_load_error()
    {
        // 0xC3 opens a two-byte UTF-8 character and must be followed by a byte from 0x80 to 0xBF;
        // 0x28 is "(", so the sequence is broken. The bytes are written directly because a C#
        // string could not carry them through a UTF-8 writer.
        File.WriteAllBytes(Path.Combine(assets.Root, "Bad.json"), [.. "{ \"objects\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]);

        using var tree = Expander().Expand("Bad.json", PlainFileOpener.Instance);

        // Compares the whole list, so the bad bytes must not cause a second, JSON error as well.
        Assert.Equal(["assets/Bad.json: not UTF-8 text"], tree.Problems);
    }

    /// <summary>
    /// The top file itself is absent here, so there is one message and no "cannot include" beside
    /// it, as there would be for a missing include.
    /// </summary>
    [Fact]
    public void A_missing_file_is_reported()
    {
        using var tree = Expander().Expand("Nowhere/Scene.json", PlainFileOpener.Instance);
        Assert.Equal(["assets/Nowhere/Scene.json: file not found"], tree.Problems);
    }
}
