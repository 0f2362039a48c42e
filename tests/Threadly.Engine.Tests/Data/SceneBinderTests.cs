using System.Numerics;
using System.Text.Json;
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

/// <summary>
/// The second half of loading alone: trees written here as the expander hands them over, bound into objects and
/// components by reflection, with every problem naming its file and object and nothing left behind on failure.
/// </summary>
public sealed class SceneBinderTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so scene and tree start empty
    /// every time and the rows of a theory cannot see each other's objects.
    /// </summary>
    private readonly Scene scene = new(EngineServices.InMemory());
    /// <summary>
    /// The path is only a display name that problems begin with; nothing is opened there.
    /// </summary>
    private readonly TestTree tree = new("assets/Screens/Bad.json");

    /// <summary>
    /// Component types are looked up in two assemblies: the engine's, for names such as
    /// ParticleEmitter, and this one, for the Loader fixtures. With no parent, the bound roots
    /// become roots of the scene, and they come back in the order given.
    /// </summary>
    private SceneObject[] Bind(params ObjectNode[] roots) =>
        new SceneBinder(new ComponentTypes([typeof(Component).Assembly, typeof(TestAssets).Assembly])).Bind(scene, roots, parent: null);

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        // The values sit on edges: Big does not fit an int, Small is the largest byte, Speed is a
        // whole number going into a float, and the two enums are given once by name and once by
        // number.
        Bind(tree.Root("Root", """
            [ {
                "type": "LoaderSample",
                "Count": 3, "Speed": 1, "Weight": 2.5, "Big": 5000000000, "Small": 255, "Flag": true,
                "Label": "hello", "Maybe": null, "MaybeCount": null,
                "Mood": "Happy", "Other": 2,
                "Offset": [1, 2], "Target": [3, 4],
                "Tint": "#ff000080", "Shade": [0, 0.5, 1],
                "Numbers": [1, 2, 3], "Names": ["a", "b"], "Moods": ["Cross", "Calm"],
                "Key": { "Time": 0.5, "Value": [1, 2, 3], "Inner": [ { "Time": 1 } ] },
                "Keys": [ { "Time": 1 }, { "Time": 2 } ],
                "Range": { "Min": -1, "Max": 1 }
            } ]
            """));

        var s = scene.Find("Root")!.GetComponent<LoaderSample>()!;
        Assert.Equal((3, 1f, 2.5, 5_000_000_000L, (byte)255, true), (s.Count, s.Speed, s.Weight, s.Big, s.Small, s.Flag));
        // Maybe and MaybeCount start as "set" and 3, so they are null here only if the binder
        // wrote the null instead of skipping it.
        Assert.Equal(("hello", (string?)null, (int?)null), (s.Label, s.Maybe, s.MaybeCount));
        Assert.Equal((LoaderMood.Happy, LoaderMood.Cross), (s.Mood, s.Other));
        // Two numbers are enough for a Vector3; z becomes 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 0)), (s.Offset, s.Target));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255. The colour below gives three
        // numbers and gets an alpha of 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.Tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), s.Shade);
        Assert.Equal([1, 2, 3], s.Numbers);
        Assert.Equal(["a", "b"], s.Names);
        Assert.Equal([LoaderMood.Cross, LoaderMood.Calm], s.Moods);
        Assert.Equal((0.5f, new Vector3(1, 2, 3), 1f), (s.Key!.Time, s.Key.Value, s.Key.Inner.Single().Time));
        // Keys has a getter only, yet its elements arrive; ReadOnlyNumber, a getter-only int, is
        // refused as read-only in the table of bad components.
        Assert.Equal([1f, 2f], s.Keys.Select(k => k.Time));
        // LoaderRange is a struct, so values set by reflection land in a boxed copy; unless that
        // copy is stored back into the field, both numbers stay 0.
        Assert.Equal((-1f, 1f), (s.Range.Min, s.Range.Max));
    }

    [Fact]
    public void Objects_get_their_placement_tag_and_active_flag_children_waking_with_their_root()
    {
        var a = tree.Root("A", children: tree.Object("A/B"));
        (a.Tag, a.Position, a.Rotation, a.Scale) = ("Player", new Vector3(10, 20, 0), 45f, new Vector3(2, 2, 2));
        // One inactive child under an active root and one inactive root: the flags are compared
        // through ActiveSelf, so B's must be its own and not A's.
        a.Children[0].Active = false;
        var c = tree.Root("C");
        c.Active = false;

        var roots = Bind(a, c);

        Assert.Equal(["A", "C"], roots.Select(r => r.Name));
        Assert.Equal(("Player", new Vector3(10, 20, 0), 45f, new Vector3(2, 2, 2)), (roots[0].Tag, roots[0].LocalPosition, roots[0].LocalRotation, roots[0].LocalScale));
        Assert.Equal((true, false, false), (roots[0].ActiveSelf, roots[0].FindChild("B")!.ActiveSelf, roots[1].ActiveSelf));
    }

    [Fact]
    public void References_resolve_relative_to_the_object_the_file_and_the_scene()
    {
        // Made before binding and not part of the tree, so it can be reached only through "@@",
        // which searches the scene and not the file.
        scene.CreateObject("Manager").AddComponent<LoaderMarker>().Note = "outside";
        Bind(
            tree.Root("Root", children:
            [
                tree.Object("Root/Holder", """
                    [ { "type": "LoaderSample",
                        "Ref": "@.",
                        "Objects": ["@./Inner/Deep", "@../Sibling", "@Root/Sibling", "@Other", "@@Manager", "@.."],
                        "Slots": [null, "@."],
                        "Marker": "@@Manager" } ]
                    """, tree.Object("Root/Holder/Inner", children: tree.Object("Root/Holder/Inner/Deep"))),
                tree.Object("Root/Sibling"),
            ]),
            tree.Root("Other"));

        var holder = scene.Find("Root/Holder")!;
        var s = holder.GetComponent<LoaderSample>()!;
        Assert.Same(holder, s.Ref);
        Assert.Equal(["Root/Holder/Inner/Deep", "Root/Sibling", "Root/Sibling", "Other", "Manager", "Root"], s.Objects.Select(o => o.Path));
        // Slots is declared with SceneObject? elements and so keeps its null; the same null in
        // Objects is a problem.
        Assert.Equal([null, holder], s.Slots);
        Assert.Equal("outside", s.Marker!.Note);
    }

    [Fact]
    public void A_files_roots_are_found_by_the_names_its_tree_gives_them_not_by_what_an_include_renamed()
    {
        // An include renames a template's root ("Card" to "Left"); the template's own "@Card/Face" still works.
        var template = new TestTree("assets/Card.json");
        // Root records the node in the template's scope as "Card". The rename on the next line
        // changes only the node's Name, so the scope still finds it under the old one, while the
        // scene shows it as "Left".
        var card = template.Root("Card", """[ { "type": "LoaderSample", "Ref": "@Card/Face" } ]""", template.Object("Card/Face"));
        card.Name = "Left";

        var left = Bind(tree.Root("Table", children: card)).Single().FindChild("Left")!;

        Assert.Same(left.FindChild("Face"), left.GetComponent<LoaderSample>()!.Ref);
    }

    [Fact]
    public void Awake_sees_complete_fields_even_for_references_to_later_objects()
    {
        // Last comes after First, so a binder that woke First as soon as it was built would leave
        // RefAtAwake null. CountAtAwake starts at -1, which tells an Awake that never ran from one
        // that ran too early.
        Bind(tree.Root("First", """[ { "type": "LoaderSample", "Count": 9, "Ref": "@Last" } ]"""), tree.Root("Last"));

        var s = scene.Find("First")!.GetComponent<LoaderSample>()!;
        Assert.Equal(9, s.CountAtAwake);
        Assert.Same(scene.Find("Last"), s.RefAtAwake);
    }

    [Fact]
    public void Bindings_go_to_the_first_component_with_the_operation_or_to_the_named_one()
    {
        // The marker comes first but has no Ping, so the unnamed binding must pass over it to the
        // receiver. LoaderOtherReceiver has a Ping too and is reached only by being named.
        Bind(
            tree.Root("Panel", """[ { "type": "LoaderMarker" }, { "type": "LoaderReceiver" }, { "type": "LoaderOtherReceiver" } ]"""),
            tree.Root("Button", """
                [ { "type": "LoaderSample", "OnDone": [
                    { "target": "@Panel", "call": "Ping" },
                    { "target": "@Panel", "call": "Ping", "component": "LoaderOtherReceiver" },
                    { "target": "@Panel", "call": "Take", "arg": "@." }
                ] } ]
                """));

        var button = scene.Find("Button")!;
        var panel = scene.Find("Panel")!;
        button.GetComponent<LoaderSample>()!.OnDone.Invoke(scene);

        Assert.Equal(["Panel.Ping", "Panel.Take"], panel.GetComponent<LoaderReceiver>()!.Calls);
        // "@." in an argument is the object that holds the binding, here the button, and not the
        // target panel.
        Assert.Same(button, panel.GetComponent<LoaderReceiver>()!.LastArgument);
        Assert.Equal(1, panel.GetComponent<LoaderOtherReceiver>()!.Pings);
    }

    /// <summary>
    /// Each row is one component's JSON and the start of the problem it must give, without the file
    /// and object. The theory below puts the JSON on Root/Child, so rows that mention Root, Fine or
    /// Child depend on the tree built there. List positions count from 0. Answer is refused as an
    /// operation although it is public: it returns an int, unlike Ping and Take.
    /// </summary>
    public static TheoryData<string, string> BadComponents => new()
    {
        { """{ "type": "LoaderSampel" }""", "unknown component type 'LoaderSampel'" },
        { """{ "type": "LoaderTicker" }""", "LoaderTicker asks for per-frame calls (IUpdate) but is not a behaviour" },
        { """[ "LoaderSample" ]""", "a component must be an object with a \"type\", found [ \"LoaderSample\" ]" },
        { """{ "Count": 1 }""", "a component needs a \"type\" naming its class: { \"Count\": 1 }" },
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
        { """{ "type": "LoaderSample", "Objects": [ "@Nowhere/*" ] }""", "LoaderSample.Objects[0]: no object at '@Nowhere'" },
        { """{ "type": "LoaderMarkers", "Markers": [ "@Root/*" ] }""", "LoaderMarkers.Markers[0]: 'Fine', a child of @Root, has no LoaderMarker" },
        { """{ "type": "LoaderSample", "Marker": "@." }""", "LoaderSample.Marker: 'Child' (@.) has no LoaderMarker" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "OnPlayClicked" } ] }""", "LoaderSample.OnDone: Root has no public operation 'OnPlayClicked'" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Answer" } ] }""", "LoaderSample.OnDone: Root has no public operation 'Answer'" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Ping", "component": "LoaderMarker" } ] }""", "LoaderSample.OnDone: Root has no component LoaderMarker" },
        { """{ "type": "LoaderSample", "OnDone": [ { "target": "@Root", "call": "Ping", "arg": "@Ghost" } ] }""", "LoaderSample.OnDone: no object at '@Ghost'" },
        { """{ "type": "ParticleEmitter", "MaxParticles": 16777217 }""", "ParticleEmitter.MaxParticles: ArgumentOutOfRangeException" },
    };

    [Theory]
    [MemberData(nameof(BadComponents))]
    public void A_bad_component_names_file_object_and_problem_and_leaves_nothing_behind(string component, string problem)
    {
        var bystander = scene.CreateObject("Bystander");
        var root = tree.Root("Root", """[ { "type": "LoaderReceiver" } ]""",
            tree.Object("Root/Fine", """[ { "type": "LoaderMarkers" } ]"""),
            tree.Object("Root/Child", $"[ {component} ]"));

        var e = Assert.Throws<SceneDataException>(() => Bind(root));

        // Only the start is compared, so a row may stop before details such as the rest of an
        // exception's text.
        Assert.StartsWith("assets/Screens/Bad.json: Root/Child: " + problem, e.Message, StringComparison.Ordinal);
        Assert.Single(e.Problems);
        // The object that was there before must survive, and alone: LiveObjects would also show an
        // object that was created but is no longer under a root, and the search below includes
        // inactive ones.
        Assert.Same(bystander, Assert.Single(scene.Roots));
        Assert.Same(bystander, Assert.Single(scene.LiveObjects));
        Assert.Null(scene.FindFirst<LoaderReceiver>(includeInactive: true));
    }

    [Fact]
    public void Every_problem_is_reported_at_once_types_before_values()
    {
        // A comes first in the tree, yet B's unknown type leads the list, because types are looked
        // up for the whole tree before any value is read. Within A the problems follow the order
        // of the JSON.
        var e = Assert.Throws<SceneDataException>(() => Bind(
            tree.Root("A", """[ { "type": "LoaderSample", "Count": "x", "Flag": 1 } ]"""),
            tree.Root("B", """[ { "type": "Unknown" } ]""")));

        Assert.Equal(
            [
                "assets/Screens/Bad.json: B: unknown component type 'Unknown'",
                "assets/Screens/Bad.json: A: LoaderSample.Count: expected a number, found \"x\"",
                "assets/Screens/Bad.json: A: LoaderSample.Flag: expected true or false, found 1",
            ],
            e.Problems);
        Assert.Equal(string.Join('\n', e.Problems), e.Message);
        Assert.Empty(scene.Roots);
    }
}

/// <summary>Trees for the binder, written as the expander hands them over: one file's objects by their paths in it.</summary>
internal sealed class TestTree(string displayName)
{
    /// <summary>
    /// Shared by all nodes of this tree; a second TestTree stands for a second file with roots of
    /// its own.
    /// </summary>
    private readonly FileScope scope = new(displayName);

    /// <summary>A root of the file: "@Name/..." references find it.</summary>
    public ObjectNode Root(string name, string components = "[]", params ObjectNode[] children)
    {
        var node = Object(name, components, children);
        scope.Roots.Add((name, node));
        return node;
    }

    /// <summary>An object at <paramref name="path"/> in the file, named by its last part, with components as JSON.</summary>
    public ObjectNode Object(string path, string components = "[]", params ObjectNode[] children)
    {
        // "Root/Holder/Inner" is named "Inner"; with no slash LastIndexOf gives -1 and the whole
        // path is the name. Nothing checks the path against the actual nesting, so callers must
        // keep the two in step.
        var node = new ObjectNode { Scope = scope, PathInFile = path, Name = path[(path.LastIndexOf('/') + 1)..] };
        using var document = JsonDocument.Parse(components);
        // The document is disposed when this method returns, and its elements with it, so the node
        // needs clones that outlive it. The JSON must be an array, or EnumerateArray throws.
        node.Components.AddRange(document.RootElement.EnumerateArray().Select(static c => c.Clone()));
        node.Children.AddRange(children);
        return node;
    }
}
