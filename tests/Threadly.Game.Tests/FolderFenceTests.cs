using System.Reflection;
using System.Reflection.Emit;
using Threadly.Engine;
using Threadly.Game.Data;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests;

/// <summary>
/// The game's folders are rooms with doors: each folder is a namespace, and what it may use of the others is
/// the table below. The test reads the compiled game (every type's base and interfaces, its fields, properties,
/// events, signatures and locals, and every type, field and method its code names) and fails on each use the
/// table does not allow, naming the user and what it used.
/// </summary>
public sealed class FolderFenceTests
{
    private const string Root = "Threadly.Game";

    /// <summary>
    /// What each folder may use besides itself and the engine. "Data" opens a whole folder; "Shell.SoundManager"
    /// opens one type of it (how one screen folder reaches into another, each for the reason beside it).
    /// Navigation and data are the floor: navigation uses no other folder, and data uses navigation alone (its
    /// managers are scene singletons). The root (GameSetup) wires the game together and may use every folder.
    /// </summary>
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["Navigation"] = [],
        ["Data"] = ["Navigation"],
        ["Ads"] = ["Navigation", "Data"],
        ["Workshop"] = ["Navigation", "Data",
            "Shell.SoundManager"], // the tools' sounds
        ["Dressup"] = ["Navigation", "Data",
            "Shell.SoundManager", // the camera's click
            "Ads.AdvertisementManager"], // the advertisement after the final screen
        ["Shell"] = ["Navigation", "Data",
            "Dressup.CaptureGalleryScreenshot"], // the settings menu's camera button takes a gallery photo
        ["Closet"] = ["Navigation", "Data",
            "Dressup.CaptureGalleryScreenshot", // the album's name and how its photos are named
            "Dressup.MyScrollView", // the album pages like the dress-up pickers
            "Shell.GrownUpsGate"], // the grown-ups' gate before a photo is deleted
    };

    private static readonly Assembly Game = typeof(GameSetup).Assembly;

    [Fact]
    public void No_folder_uses_a_folder_or_type_its_fence_does_not_open()
    {
        var crossings = Crossings(Game.GetTypes()).ToList();
        Assert.True(crossings.Count == 0, "uses across the folders' fences:\n" + string.Join("\n", crossings));
    }

    [Theory]
    [InlineData("src/Threadly.Game", Root)]
    [InlineData("tests/Threadly.Game.Tests", Root + ".Tests")]
    public void Every_file_declares_the_namespace_of_its_folder(string folder, string rootNamespace)
    {
        // The fence reads namespaces, so a file whose namespace is not its folder's would walk round it.
        var top = Path.Combine(GameHost.RepositoryRoot(), folder);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(top, "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(top, file).Replace('\\', '/');
            if (path.StartsWith("obj/", StringComparison.Ordinal) || path.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }

            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var expected = slash < 0 ? rootNamespace : $"{rootNamespace}.{char.ToUpperInvariant(path[0])}{path[1..slash]}";
            var declared = File.ReadLines(file).FirstOrDefault(static l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (declared != $"namespace {expected};")
            {
                wrong.Add($"{path}: {declared ?? "no namespace"}, not {expected}");
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void Scene_data_can_name_every_component_type_by_its_simple_name_alone()
    {
        // The scene loader looks component types up by simple name in the engine and the game; folders are not
        // part of the name, so two types of one name in two folders would make the name ambiguous.
        var twice = GameSetup.Assemblies.SelectMany(static a => a.GetExportedTypes())
            .Where(static t => typeof(Component).IsAssignableFrom(t))
            .GroupBy(static t => t.Name)
            .Where(static g => g.Count() > 1)
            .Select(static g => string.Join(", ", g.Select(static t => t.FullName)))
            .ToList();
        Assert.Empty(twice);
    }

    [Fact]
    public void The_fence_sees_a_use_made_only_inside_a_method_body()
    {
        // A call in a body, a closure's captured field and a local: none shows in any signature.
        var crossings = Crossings([typeof(Reaches), .. typeof(Reaches).GetNestedTypes(BindingFlags.NonPublic)], fixtureFolder: "Navigation").ToList();
        Assert.Contains(crossings, c => c.Contains("Reaches.CallsUp", StringComparison.Ordinal) && c.Contains("SoundManager.get_Instance", StringComparison.Ordinal));
        Assert.Contains(crossings, c => c.Contains("Reaches.HoldsInALocal", StringComparison.Ordinal) && c.Contains("GrownUpsGate", StringComparison.Ordinal));
        Assert.Contains(crossings, c => c.Contains("Reaches+", StringComparison.Ordinal) && c.Contains("GameManager", StringComparison.Ordinal));
        Assert.DoesNotContain(crossings, c => c.Contains("StaysHome", StringComparison.Ordinal));
    }

    /// <summary>Read as if it lay in navigation: it reaches the shell and data only in its bodies.</summary>
    private static class Reaches
    {
        public static void CallsUp() => SoundManager.Instance?.PlayMuteSound();

        public static bool HoldsInALocal(SceneObject obj)
        {
            var gate = obj.GetComponent<GrownUpsGate>();
            return gate is not null;
        }

        public static Func<bool> Captures()
        {
            var manager = GameManager.Required;
            return () => manager.isSoundPaused;
        }

        public static int StaysHome() => GameNavigationController.Instance?.Stack.Count ?? 0;
    }

    /// <summary>Each use by <paramref name="types"/> that crosses a fence, as a line naming the user and what it used.</summary>
    private static IEnumerable<string> Crossings(IEnumerable<Type> types, string? fixtureFolder = null)
    {
        foreach (var type in types)
        {
            var from = fixtureFolder ?? FolderOf(type.Namespace);
            if (from is not { } folder || folder.Length == 0)
            {
                continue; // the root wires everything; compiler-made helpers belong to no folder
            }

            foreach (var (user, used, member) in Uses(type))
            {
                foreach (var t in Expand(used))
                {
                    if (FolderOf(t.Namespace) is { Length: > 0 } to && to != folder && !Opens(folder, to, t))
                    {
                        yield return $"{type.FullName}.{user} uses {t.FullName}{(member is null ? "" : "." + member)}: {folder} may use {Describe(folder)}";
                    }
                }
            }
        }
    }

    private static bool Opens(string from, string to, Type used)
    {
        var outer = used;
        while (outer.DeclaringType is { } declaring)
        {
            outer = declaring;
        }

        return MayUse.TryGetValue(from, out var doors) && (doors.Contains(to) || doors.Contains($"{to}.{outer.Name}"));
    }

    private static string Describe(string folder) =>
        MayUse.TryGetValue(folder, out var doors) && doors.Length > 0 ? string.Join(", ", doors) : "no other folder";

    /// <summary>The folder of a namespace: "" for the root, null for what is not the game's.</summary>
    private static string? FolderOf(string? ns)
    {
        if (ns == Root)
        {
            return "";
        }

        if (ns is null || !ns.StartsWith(Root + ".", StringComparison.Ordinal))
        {
            return null;
        }

        var rest = ns[(Root.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>A type and the types it is made of: element types and generic arguments.</summary>
    private static IEnumerable<Type> Expand(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var t in Expand(type.GetElementType()!))
            {
                yield return t;
            }

            yield break;
        }

        if (type.IsGenericParameter)
        {
            yield break;
        }

        yield return type;
        if (type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                foreach (var t in Expand(argument))
                {
                    yield return t;
                }
            }
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Every use a type makes: (where in the type, the type used, the member used if any).</summary>
    private static IEnumerable<(string User, Type Used, string? Member)> Uses(Type type)
    {
        if (type.BaseType is { } baseType)
        {
            yield return ("(base)", baseType, null);
        }

        foreach (var face in type.GetInterfaces())
        {
            yield return ("(interface)", face, null);
        }

        foreach (var field in type.GetFields(Declared))
        {
            yield return (field.Name, field.FieldType, null);
        }

        foreach (var property in type.GetProperties(Declared))
        {
            yield return (property.Name, property.PropertyType, null);
        }

        foreach (var e in type.GetEvents(Declared))
        {
            yield return (e.Name, e.EventHandlerType!, null);
        }

        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
            {
                yield return (method.Name, info.ReturnType, null);
            }

            foreach (var parameter in method.GetParameters())
            {
                yield return (method.Name, parameter.ParameterType, null);
            }

            foreach (var use in BodyUses(method))
            {
                yield return (method.Name, use.Type, use.Member);
            }
        }
    }

    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static FolderFenceTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            (code.Size == 1 ? OneByte : TwoByte)[code.Value & 0xff] = code;
        }
    }

    /// <summary>The locals of a method's body and every type, field and method its instructions name.</summary>
    private static IEnumerable<(Type Type, string? Member)> BodyUses(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null)
        {
            yield break;
        }

        foreach (var local in body.LocalVariables)
        {
            yield return (local.LocalType, null);
        }

        var il = body.GetILAsByteArray() ?? [];
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            var code = il[at] == 0xfe ? TwoByte[il[at + 1]] : OneByte[il[at]];
            at += code.Size;
            switch (code.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                    switch (member)
                    {
                        case Type used:
                            yield return (used, null);
                            break;
                        case MethodInfo { IsGenericMethod: true } generic:
                            yield return (generic.DeclaringType!, generic.Name);
                            foreach (var argument in generic.GetGenericArguments())
                            {
                                yield return (argument, null);
                            }

                            break;
                        case { DeclaringType: { } owner }:
                            yield return (owner, member.Name);
                            break;
                    }

                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
