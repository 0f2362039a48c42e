/*
 * Puts the root object of another scene file in the place of an "include" element. ReadObject
 * hands such an element to ReadInclude, which calls IncludeOnce once, or once per usable entry of
 * "each". IncludeOnce gathers the "with" values into an IncludeValues, has ReadFile build the
 * file's roots from them, and then writes the include's own keys over the single root. EnterFile
 * and LeaveFile keep the stack of files being read, which stops loops and overdeep nesting.
 * Failures are noted as problems and yield no object, so reading goes on and more problems can be
 * found in one load.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threadly.Engine.Data;

internal sealed partial class SceneExpander
{
    /// <summary>How deep includes may nest.</summary>
    public const int MaxIncludeDepth = 32;

    /// <summary>
    /// These names fill the message in IncludeOnce. What is accepted is decided by the switch there
    /// and by ReadPlacement, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] IncludeKeys = ["include", "name", "with", "each", "children", "tag", "active", "position", "rotation", "scale"];

    private sealed partial class Run
    {
        // The files being read, outermost first: an include of one of them would never end.
        private readonly List<string> includeStack = [];

        /// <summary>Starts reading a file inside the ones being read; false, with a problem noted, when it includes itself or nests too deep.</summary>
        private bool EnterFile(string fullPath, string display)
        {
            // Only files still on the stack count, so a file may be included again once it has
            // been left. With a.json and b.json open, an include of a.json is refused as "a.json
            // -> b.json -> a.json".
            if (includeStack.Contains(fullPath, StringComparer.Ordinal))
            {
                Problems.Add($"{display}: includes itself ({string.Join(" -> ", includeStack.Select(Path.GetFileName))} -> {Path.GetFileName(fullPath)})");
                return false;
            }

            // Tested before the push, so the stack holds at most 32 paths.
            if (includeStack.Count >= MaxIncludeDepth)
            {
                Problems.Add($"{display}: includes nest deeper than {MaxIncludeDepth} files");
                return false;
            }

            includeStack.Add(fullPath);
            return true;
        }

        /// <summary>
        /// Must follow an EnterFile that returned true. After a false one nothing was pushed, and
        /// this would drop the enclosing file's path.
        /// </summary>
        private void LeaveFile() => includeStack.RemoveAt(includeStack.Count - 1);

        /// <summary>
        /// Loads the single root of another file in this place, once, or once for each entry of "each"
        /// (whose keys override the include's own); the include's keys override the root's.
        /// </summary>
        private void ReadInclude(JsonElement element, JsonElement include, string? name, FileScope scope, string? parentPath, int index, List<ObjectNode> into)
        {
            string PathOf(string n) => parentPath is null ? n : parentPath + "/" + n;
            // A nameless include is known by its position: the third child of "Room" is reported
            // as "Room/#2".
            var path = PathOf(name ?? $"#{index}");
            if (include.ValueKind != JsonValueKind.String || include.GetString()!.Length == 0)
            {
                Problem(scope, path, $"\"include\" must name a file, found {DataText.Show(include)}");
                return;
            }

            var relative = include.GetString()!;
            if (!element.TryGetProperty("each", out var each))
            {
                if (IncludeOnce(relative, element, entry: null, name, scope, path) is { } node)
                {
                    into.Add(node);
                }

                return;
            }

            if (each.ValueKind != JsonValueKind.Array)
            {
                Problem(scope, path, $"\"each\" must be an array of objects, found {DataText.Show(each)}");
                return;
            }

            var entryIndex = 0;
            foreach (var entry in each.EnumerateArray())
            {
                if (limitReached)
                {
                    return;
                }

                // The index advances before the checks, so a rejected entry still uses up its
                // number and the later ones are reported at their true position in the array.
                var entryPath = $"{path}/each[{entryIndex++}]";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    Problem(scope, entryPath, $"an entry of \"each\" must be an object, found {DataText.Show(entry)}");
                    continue;
                }

                if (!ReadName(entry, scope, entryPath, out var entryName))
                {
                    continue;
                }

                if (entry.TryGetProperty("include", out _) || entry.TryGetProperty("each", out _))
                {
                    Problem(scope, entryPath, "an entry of \"each\" cannot have its own \"include\" or \"each\"");
                    continue;
                }

                // The entry's name wins over the include's. With neither, the copy keeps the name
                // its own file gives it, and problems are reported under the "each[n]" path
                // instead.
                var finalName = entryName ?? name;
                if (IncludeOnce(relative, element, entry, finalName, scope, finalName is null ? entryPath : PathOf(finalName)) is { } node)
                {
                    into.Add(node);
                }
            }
        }

        private ObjectNode? IncludeOnce(string relative, JsonElement element, JsonElement? entry, string? name, FileScope scope, string path)
        {
            var arguments = new IncludeValues();
            // The include's values go in first so that the entry's can replace them: "with" {"hp":
            // 1, "speed": 2} and an entry's {"hp": 5} give hp 5 and speed 2.
            var argumentsOk = AddArguments(element, arguments, scope, path);
            if (entry is { } e)
            {
                // The &= operator does not short-circuit, so the entry's values are checked, and
                // their problems noted, even when the include's own have already failed.
                argumentsOk &= AddArguments(e, arguments, scope, path);
            }

            if (!argumentsOk)
            {
                return null;
            }

            var roots = ReadFile(relative, arguments, scope, path);
            if (roots is null)
            {
                Problem(scope, path, $"cannot include '{relative}'");
                return null;
            }

            if (roots.Count != 1)
            {
                Problem(scope, path, $"'{relative}' must have exactly one root object to be included; it has {roots.Count}");
                return null;
            }

            // The node is changed in place from here on, so two includes must not be given the
            // same one.
            var node = roots[0];
            node.Name = name ?? node.Name;
            // The include's keys are applied before the entry's. A placement key in both ends with
            // the entry's value, while "children" add up: a root with two children, one more from
            // the include and one from the entry ends with four.
            foreach (var source in entry is { } over ? new[] { element, over } : [element])
            {
                foreach (var property in source.EnumerateObject())
                {
                    switch (property.Name)
                    {
                        // These were dealt with before the file was read.
                        case "include" or "name" or "with" or "each":
                            break;
                        case "children":
                            ReadChildren(property.Value, scope, node);
                            break;
                        default:
                            // "components" ends up here too and is refused: an include can place,
                            // tag and extend the root but not give it components.
                            if (!ReadPlacement(node, property, scope, path))
                            {
                                Problem(scope, path, $"an include takes only {string.Join(", ", IncludeKeys)}; found '{property.Name}'");
                            }

                            break;
                    }
                }
            }

            return node;
        }

        /// <summary>Copies an element's "with" into <paramref name="arguments"/>, later keys overriding earlier ones.</summary>
        private bool AddArguments(JsonElement element, IncludeValues arguments, FileScope scope, string path)
        {
            if (!element.TryGetProperty("with", out var with))
            {
                return true;
            }

            if (with.ValueKind != JsonValueKind.Object)
            {
                Problem(scope, path, $"\"with\" must be an object of parameter values, found {DataText.Show(with)}");
                return false;
            }

            var ok = true;
            foreach (var property in with.EnumerateObject())
            {
                // A plain value is stored as written. An object holding the ValueFileKey key is
                // replaced by what ReadValueFile returns for it, and a null from there fails the
                // whole include, though the loop goes on to check the remaining values.
                if (property.Value.ValueKind != JsonValueKind.Object || !property.Value.TryGetProperty(ValueFileKey, out _))
                {
                    arguments.Set(property.Name, property.Value);
                }
                else if (ReadValueFile(property.Value, property.Name, scope, path) is { } value)
                {
                    arguments.Set(property.Name, value);
                }
                else
                {
                    ok = false;
                }
            }

            return ok;
        }
    }

    /// <summary>An include's "with" values as written, in order; turned into values only when a file is expanded with them.</summary>
    private sealed class IncludeValues
    {
        private readonly OrderedDictionary<string, JsonElement> values = new(StringComparer.Ordinal);

        /// <summary>
        /// Replacing a value keeps the position its name first had, so an override does not change
        /// the order that Key writes.
        /// </summary>
        public void Set(string name, JsonElement value) => values[name] = value;

        /// <summary>The values as one text, the same for the same values written the same way.</summary>
        public string Key()
        {
            var key = new System.Text.StringBuilder();
            foreach (var (name, value) in values)
            {
                var raw = value.GetRawText();
                // The length prefixes keep neighbouring texts from running together: x = 10 is
                // written "1:x2:10". The raw text is compared, so 1 and 1.0 give different keys,
                // as do the same values set in another order.
                key.Append(name.Length).Append(':').Append(name).Append(raw.Length).Append(':').Append(raw);
            }

            return key.ToString();
        }

        /// <summary>Fresh values: a value may hold comments and trailing commas, as anywhere in a scene file.</summary>
        public JsonObject ToJsonObject()
        {
            var result = new JsonObject();
            foreach (var (name, value) in values)
            {
                // Parsed anew on each call because a JsonNode can have only one parent, so nodes
                // could not be shared between two results. A JSON null parses to a null reference
                // and is stored as a null value.
                result[name] = JsonNode.Parse(value.GetRawText(), documentOptions: SceneExpander.JsonOptions);
            }

            return result;
        }
    }
}
