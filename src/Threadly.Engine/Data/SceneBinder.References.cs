using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Threadly.Engine.Data;

internal sealed partial class SceneBinder
{
    /// <summary>
    /// Keyed by type and operation name and shared by all binders; negative answers are kept too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> Operations = new();

    private static readonly string[] BindingKeys = ["target", "call", "arg", "component"];

    /// <summary>Whether <paramref name="type"/> has a public operation <paramref name="name"/> taking nothing or one object.</summary>
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2080", Justification = Reflected.Kept)]
    private static bool HasOperation(Type type, string name) => Operations.GetOrAdd((type, name), static key =>
    {
        // Asking for each parameter list separately keeps other overloads of the name from raising
        // an ambiguous match. The return type must be void, and either form is enough.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var (t, n) = key;
        return t.GetMethod(n, flags, Type.EmptyTypes) is { ReturnType: var a } && a == typeof(void)
            || t.GetMethod(n, flags, [typeof(SceneObject)]) is { ReturnType: var b } && b == typeof(void);
    });

    private sealed partial class Run
    {
        private static string ReadReference(JsonElement value)
        {
            // The pattern needs at least the '@', so Lookup can cut off the first character
            // without a length check.
            if (value.ValueKind == JsonValueKind.String && value.GetString() is ['@', ..] text)
            {
                return text;
            }

            throw Expected("a reference \"@path\"", value);
        }

        /// <summary>
        /// "@." is the owner, "@./A" and "@../A" are relative to it, "@A/B" starts from the roots of the
        /// owner's file, and "@@A/B" from the roots of the whole scene.
        /// </summary>
        private SceneObject ResolveObject(string reference, ObjectNode owner) =>
            Lookup(reference, owner) ?? throw new DataValueException($"no object at '{reference}'");

        private SceneObject? Lookup(string reference, ObjectNode owner)
        {
            var body = reference[1..];
            if (body.StartsWith('@'))
            {
                var (first, rest) = SplitFirst(body[1..]);
                // Several roots may share a name, so one that lacks the rest of the path is passed
                // over and the search goes on.
                foreach (var root in scene.Roots)
                {
                    if (root.Name == first && !root.IsDestroyed && Walk(root, rest) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            }

            // Only whole "." and ".." steps count as relative; a root called ".x" is still looked
            // up by name below.
            if (body is "." or ".." || body.StartsWith("./", StringComparison.Ordinal) || body.StartsWith("../", StringComparison.Ordinal))
            {
                return Walk(Made(owner), body);
            }

            var (rootName, path) = SplitFirst(body);
            // Compares the name stored beside the node, not the live object's name. Nodes with no
            // entry in created are skipped.
            foreach (var (name, node) in owner.Scope.Roots)
            {
                if (name == rootName && created.TryGetValue(node, out var root) && Walk(root, path) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>
        /// "A/B/C" gives ("A", "B/C"), and "A" gives ("A", ""), whose empty tail makes Walk return
        /// the root itself.
        /// </summary>
        private static (string Head, string Tail) SplitFirst(string path)
        {
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? (path, "") : (path[..slash], path[(slash + 1)..]);
        }

        /// <summary>
        /// Empty steps are dropped, so "A//B" equals "A/B" and "" stays at the start. The walk ends
        /// with null at the first step that leads nowhere, such as ".." on an object without a
        /// parent.
        /// </summary>
        private static SceneObject? Walk(SceneObject from, string path)
        {
            SceneObject? o = from;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                o = part switch
                {
                    "." => o,
                    ".." => o.Parent,
                    _ => o.FindChild(part),
                };
                if (o is null)
                {
                    return null;
                }
            }

            return o;
        }

        /// <summary>
        /// The type may also be an interface, since Convert sends interface-typed members here.
        /// </summary>
        private Component ResolveComponent(JsonElement value, Type type, ObjectNode owner)
        {
            var reference = ReadReference(value);
            var obj = ResolveObject(reference, owner);
            return obj.GetComponent(type) ?? throw new DataValueException($"'{obj.Name}' ({reference}) has no {type.Name}");
        }

        /// <summary>Resolves each binding now, so a tap never looks anything up by name.</summary>
        private EventList ReadBindings(JsonElement value, ObjectNode owner, EventList into)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Expected("an array of bindings { \"target\": \"@path\", \"call\": \"Operation\" }", value);
            }

            // Each binding is added as soon as it is read, so those before a faulty entry are
            // already in the list when the exception leaves.
            foreach (var binding in value.EnumerateArray())
            {
                into.Add(ReadBinding(binding, owner));
            }

            return into;
        }

        private EventBinding ReadBinding(JsonElement binding, ObjectNode owner)
        {
            if (binding.ValueKind != JsonValueKind.Object
                || !binding.TryGetProperty("target", out var targetValue)
                || !binding.TryGetProperty("call", out var callValue) || callValue.ValueKind != JsonValueKind.String)
            {
                throw Expected("a binding { \"target\": \"@path\", \"call\": \"Operation\" }", binding);
            }

            // Without this check a misspelt optional key, such as "args", would be ignored and the
            // binding would run without its argument.
            foreach (var key in binding.EnumerateObject())
            {
                if (!BindingKeys.Contains(key.Name, StringComparer.Ordinal))
                {
                    throw new DataValueException($"unknown key '{key.Name}' in a binding (it takes {string.Join(", ", BindingKeys)})");
                }
            }

            var target = ResolveObject(ReadReference(targetValue), owner);
            var operation = callValue.GetString()!;
            SceneObject? argument = null;
            // A null "arg" counts as absent. A null "component" does not: it fails below as not
            // being a type name.
            if (binding.TryGetProperty("arg", out var argValue) && argValue.ValueKind != JsonValueKind.Null)
            {
                argument = ResolveObject(ReadReference(argValue), owner);
            }

            Component? receiver = null;
            if (binding.TryGetProperty("component", out var componentValue))
            {
                var typeName = componentValue.ValueKind == JsonValueKind.String ? componentValue.GetString()! : throw Expected("a component type name", componentValue);
                // The first component with the given class or base class name is the receiver. If
                // it lacks the operation the binding fails, even when a later match has it.
                foreach (var c in target.Components)
                {
                    if (IsNamed(c.GetType(), typeName))
                    {
                        receiver = c;
                        break;
                    }
                }

                if (receiver is null)
                {
                    throw new DataValueException($"{target.Name} has no component {typeName}");
                }

                if (!HasOperation(receiver.GetType(), operation))
                {
                    throw new DataValueException($"{typeName} on {target.Name} has no public operation '{operation}'");
                }
            }
            else
            {
                // With no component named, the order of the target's components decides: the first
                // that has the operation receives the call.
                foreach (var c in target.Components)
                {
                    if (HasOperation(c.GetType(), operation))
                    {
                        receiver = c;
                        break;
                    }
                }

                if (receiver is null)
                {
                    throw new DataValueException($"{target.Name} has no public operation '{operation}'");
                }
            }

            return EventBinding.Create(receiver, operation, argument);
        }

        /// <summary>
        /// Walks up the base classes, so naming a base class also finds a derived component.
        /// Interface names do not match.
        /// </summary>
        private static bool IsNamed(Type type, string name)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                if (t.Name == name)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
