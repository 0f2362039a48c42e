/*
 * Turns the JSON objects of a scene file into ObjectNode trees. ReadObject checks the name, passes
 * an element with "include" to ReadInclude, and otherwise builds a node, going down through
 * ReadChildren, which calls it back for each child. ReadPlacement reads the keys that plain
 * objects and includes share, so both follow the same rules. Component entries are only collected
 * here; SceneBinder checks and binds them later. The two counters belong to the Run and so add up
 * over the whole load, not per file or parent.
 */
using System.Numerics;
using System.Text.Json;

namespace Threadly.Engine.Data;

internal sealed partial class SceneExpander
{
    /// <summary>Objects one load may create; the whole game is a few thousand.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Components one load may create.</summary>
    public const int MaxComponents = 40_000;

    private sealed partial class Run
    {
        /// <summary>
        /// Raised through Count before a node is built. An include element adds nothing itself,
        /// since ReadObject hands it on before counting.
        /// </summary>
        private int objectCount;
        private int componentCount;

        /// <summary>Reads one object of the data into <paramref name="into"/>: none on a problem, several for an include with "each".</summary>
        private void ReadObject(JsonElement element, FileScope scope, string? parentPath, int index, List<ObjectNode> into)
        {
            string PathOf(string name) => parentPath is null ? name : parentPath + "/" + name;
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(scope, PathOf($"#{index}"), $"an object must be a JSON object, found {DataText.Show(element)}");
                return;
            }

            // Done before the include test, so a bad name also stops an include. A missing name
            // passes as null, because an include may take its name from the file it loads.
            if (!ReadName(element, scope, PathOf($"#{index}"), out var name))
            {
                return;
            }

            if (element.TryGetProperty("include", out var include))
            {
                ReadInclude(element, include, name, scope, parentPath, index, into);
                return;
            }

            if (name is null)
            {
                Problem(scope, PathOf($"#{index}"), "an object needs a \"name\"");
                return;
            }

            // Counted before the components and children are read, so a parent uses up its place
            // ahead of its descendants.
            if (!Count(ref objectCount, MaxObjects, "objects", scope, PathOf(name)))
            {
                return;
            }

            var node = new ObjectNode { Scope = scope, PathInFile = PathOf(name), Name = name };
            foreach (var property in element.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "name":
                        break;
                    case "components":
                        if (property.Value.ValueKind != JsonValueKind.Array)
                        {
                            Problem(scope, node.PathInFile, $"\"components\" must be an array, found {DataText.Show(property.Value)}");
                            break;
                        }

                        foreach (var component in property.Value.EnumerateArray())
                        {
                            if (!Count(ref componentCount, MaxComponents, "components", scope, node.PathInFile))
                            {
                                // Leaves without adding the node, so the half-read object and any
                                // children already read under it are dropped.
                                return;
                            }

                            // The element is kept as it is, so the JsonDocument behind it must not
                            // be disposed before SceneBinder has read it.
                            node.Components.Add(component);
                        }

                        break;
                    case "children":
                        ReadChildren(property.Value, scope, node);
                        break;
                    default:
                        if (!ReadPlacement(node, property, scope, node.PathInFile))
                        {
                            Problem(scope, node.PathInFile, $"unknown key '{property.Name}'");
                        }

                        break;
                }
            }

            into.Add(node);
        }

        /// <summary>Reads an optional "name": false (with a problem noted) when it is there but not a usable name.</summary>
        private bool ReadName(JsonElement element, FileScope scope, string path, out string? name)
        {
            name = null;
            if (!element.TryGetProperty("name", out var nameValue))
            {
                return true;
            }

            // The slash is refused because paths join names with it: an object named "A/B" could
            // not be told from a child B of A.
            if (nameValue.ValueKind == JsonValueKind.String && nameValue.GetString()!.Length > 0 && !nameValue.GetString()!.Contains('/', StringComparison.Ordinal))
            {
                name = nameValue.GetString();
                return true;
            }

            Problem(scope, path, $"\"name\" must be a non-empty text without '/', found {DataText.Show(nameValue)}");
            return false;
        }

        /// <summary>
        /// Appends to the node's children and does not clear them, which is how an include adds to
        /// those its root already has. The index counts positions in this array, including elements
        /// that fail, and serves to name nameless ones such as "#0".
        /// </summary>
        private void ReadChildren(JsonElement children, FileScope scope, ObjectNode node)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Problem(scope, node.PathInFile, $"\"children\" must be an array, found {DataText.Show(children)}");
                return;
            }

            var childIndex = 0;
            foreach (var childElement in children.EnumerateArray())
            {
                ReadObject(childElement, scope, node.PathInFile, childIndex++, node.Children);
            }
        }

        /// <summary>Reads tag, active, position, rotation or scale; false when the key is none of them.</summary>
        private bool ReadPlacement(ObjectNode node, JsonProperty property, FileScope scope, string path)
        {
            var value = property.Value;
            try
            {
                switch (property.Name)
                {
                    case "tag":
                        // A JSON null is refused like any other non-text, so an include cannot use
                        // it to clear the tag its root came with.
                        node.Tag = value.ValueKind == JsonValueKind.String ? value.GetString() : throw new DataValueException($"expected text, found {DataText.Show(value)}");
                        return true;
                    case "active":
                        node.Active = value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new DataValueException($"expected true or false, found {DataText.Show(value)}"),
                        };
                        return true;
                    case "position":
                        // A missing z becomes 0 for a position but 1 for a scale, which leaves
                        // depth unscaled: [2, 3] reads as (2, 3, 0) here and as (2, 3, 1) under
                        // "scale".
                        node.Position = ReadVector(value, 0f);
                        return true;
                    case "rotation":
                        node.Rotation = ReadFloat(value);
                        return true;
                    case "scale":
                        if (value.ValueKind == JsonValueKind.Number)
                        {
                            // One number scales all three axes, z included: 2 gives (2, 2, 2),
                            // unlike [2, 2], which leaves z at 1.
                            var s = ReadFloat(value);
                            node.Scale = new Vector3(s, s, s);
                        }
                        else
                        {
                            node.Scale = ReadVector(value, 1f);
                        }

                        return true;
                    default:
                        return false;
                }
            }
            catch (DataValueException e)
            {
                Problem(scope, path, $"{property.Name}: {e.Message}");
                // True although the value was bad, because the key itself is known; false would
                // make the caller report it as an unknown key as well. The node keeps what it had,
                // since the assignment comes after the conversion that threw.
                return true;
            }
        }

        /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="defaultZ"/>.</summary>
        private static Vector3 ReadVector(JsonElement value, float defaultZ)
        {
            // The -1 stands for "not an array", so that one test refuses both a wrong type and a
            // wrong length.
            var n = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
            if (n is not (2 or 3))
            {
                throw new DataValueException($"expected [x, y] or [x, y, z], found {DataText.Show(value)}");
            }

            return new Vector3(ReadFloat(value[0]), ReadFloat(value[1]), n == 3 ? ReadFloat(value[2]) : defaultZ);
        }

        private static float ReadFloat(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw new DataValueException($"expected a number, found {DataText.Show(value)}");
            }

            var f = (float)value.GetDouble();
            // A number can fit a double and still overflow here: 1e39 becomes infinity as a float
            // and is refused before it can reach an object's placement.
            return float.IsFinite(f) ? f : throw new DataValueException($"{DataText.Show(value)} is too large for a float");
        }

        /// <summary>Counts one more object or component; false, with one problem noted, past <paramref name="max"/>.</summary>
        private bool Count(ref int count, int max, string what, FileScope scope, string path)
        {
            // The 20,000th object still passes and the 20,001st fails. The counter is not set
            // back, so later calls for the same limit fail too.
            if (++count <= max)
            {
                return true;
            }

            Exceeded(scope.DisplayName + ": " + path, $"one load may create at most {max} {what}");
            return false;
        }
    }
}
