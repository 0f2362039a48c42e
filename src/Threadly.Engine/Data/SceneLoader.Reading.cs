/*
 * Turns a scene file into a list of ObjectNode trees. ReadFile checks the limits, the path and the
 * chain of open includes, gets the text, and asks ExpandFile for a JSON document, which comes from
 * the cache or from Parse. ReadObject then reads each element, going down through ReadChildren and
 * handing includes to ReadInclude. The include stack, the counters and the problem list are shared
 * across nested files, so a nested read must leave the stack as it found it. Mistakes in the data
 * are noted as problems, and reading goes on where it can, so one load can report several.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threadly.Engine.Data;

public sealed partial class SceneLoader
{
    private static readonly string[] IncludeKeys = ["include", "name", "with", "each", "children", "tag", "active", "position", "rotation", "scale"];

    private sealed partial class Run
    {
        /// <summary>
        /// Reads a file's root objects, parameters bound and includes resolved; null (with a problem
        /// noted) when the file cannot be read. <paramref name="arguments"/> are an include's "with".
        /// </summary>
        private List<ObjectNode>? ReadFile(string relativePath, IncludeValues? arguments = null, FileScope? site = null, string? sitePath = null)
        {
            var display = loader.DisplayName(relativePath);
            // Nothing is noted here, because Exceeded already noted the one problem when the limit
            // was passed.
            if (OutsideLimits())
            {
                return null;
            }

            // The resolved path is also the key for includeStack and texts, so "a/../b.json" and
            // "b.json" count as the same file.
            if (ResolveInAssets(relativePath) is not { } fullPath)
            {
                problems.Add($"{display}: a scene file is named by a path inside the assets folder, without NUL characters");
                return null;
            }

            // The stack holds only the files being read right now, so a file may be included twice
            // side by side but not from within itself. This comes before the depth test so that a
            // loop is reported with its chain of file names.
            if (includeStack.Contains(fullPath, StringComparer.Ordinal))
            {
                problems.Add($"{display}: includes itself ({string.Join(" -> ", includeStack.Select(Path.GetFileName))} -> {Path.GetFileName(fullPath)})");
                return null;
            }

            // The stack does not hold this file yet: with 32 files open, the 33rd is refused.
            if (includeStack.Count >= MaxIncludeDepth)
            {
                problems.Add($"{display}: includes nest deeper than {MaxIncludeDepth} files");
                return null;
            }

            // A file included again is not read from disk again. A failed read is not stored, so
            // the next include of that file tries again and notes its own problem.
            if (!texts.TryGetValue(fullPath, out var text))
            {
                text = ReadText(fullPath, display);
                if (text is null)
                {
                    return null;
                }

                texts[fullPath] = text;
            }

            if (ExpandFile(text, arguments, display, site, sitePath) is not { } document)
            {
                return null;
            }

            // Each reading gets its own scope, so two includes of one file keep separate lists of
            // roots.
            var scope = new FileScope(display);
            var nodes = new List<ObjectNode>();
            includeStack.Add(fullPath);
            var index = 0;
            // Parse returns the bare "objects" array after substituting and the whole file
            // otherwise, so both shapes must be accepted.
            foreach (var element in (document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement : document.RootElement.GetProperty("objects")).EnumerateArray())
            {
                // One element may add no node, one or several, so the roots it added are those
                // from this position on. The index counts elements instead, so "#2" in a message
                // is the third one written, even if an earlier one failed.
                var first = nodes.Count;
                ReadObject(element, scope, parentPath: null, index++, nodes);
                for (var i = first; i < nodes.Count; i++)
                {
                    scope.Roots.Add((nodes[i].Name, nodes[i]));
                }
            }

            // Takes this file off the stack again, so that a later sibling may include it without
            // being taken for a loop.
            includeStack.RemoveAt(includeStack.Count - 1);
            return nodes;
        }

        /// <summary>
        /// A file's objects with its parameters bound from <paramref name="arguments"/>: from the cache when the
        /// same text was expanded with the same values before (and its pasted-in text still fits the limit), else
        /// parsed here; null with the problems noted. Only an expansion without problems is kept.
        /// </summary>
        private JsonDocument? ExpandFile(SceneFileCache.CheckedText text, IncludeValues? arguments, string display, FileScope? site, string? sitePath)
        {
            var key = arguments?.Key() ?? "";
            // A cached expansion is charged as if it were made afresh, so the limit does not
            // depend on what the cache holds. With 16,000,000 characters spent, a cached expansion
            // of 1,000,000 would pass 16,777,216; it is then parsed again, and Expand notes the
            // problem on the way.
            if (loader.files.FindExpansion(text, key) is { } known && !limitReached && expandedChars + known.ExpandedChars <= MaxExpandedChars)
            {
                expandedChars += known.ExpandedChars;
                return known.Document;
            }

            // Problems and characters from earlier files are already in these totals, so only the
            // change since here belongs to this expansion.
            var problemsBefore = problems.Count;
            var charsBefore = expandedChars;
            var document = Parse(text.Text, arguments?.ToJsonObject(), display, site, sitePath);
            if (document is null)
            {
                return null;
            }

            // A document may come back although a problem was noted, as for an unknown top-level
            // key. Caching it would hide that problem on the next load, so the run's own list
            // holds it instead.
            if (problems.Count == problemsBefore && !limitReached)
            {
                loader.files.AddExpansion(text, key, document, expandedChars - charsBefore);
            }
            else
            {
                documents.Add(document);
            }

            return document;
        }

        /// <summary>
        /// Returns the whole file when there is nothing to substitute, else only its "objects"
        /// array with the values pasted in. Null means a problem was noted.
        /// </summary>
        private JsonDocument? Parse(string text, JsonObject? arguments, string display, FileScope? site, string? sitePath)
        {
            JsonObject rootObject;
            // Only syntax errors are caught here; ReadText has already refused repeated keys,
            // which JsonObject would answer with a different exception.
            try
            {
                if (JsonNode.Parse(text, documentOptions: JsonOptions) is not JsonObject parsed)
                {
                    problems.Add($"{display}: a scene file is {{ \"objects\": [ ... ] }}");
                    return null;
                }

                rootObject = parsed;
            }
            catch (JsonException e)
            {
                // LineNumber counts from zero, so one is added for the reader.
                problems.Add($"{display}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                return null;
            }

            if (rootObject["objects"] is not JsonArray objectsNode)
            {
                problems.Add($"{display}: a scene file is {{ \"objects\": [ ... ] }}");
                return null;
            }

            // An unknown key is noted without stopping, so mistakes further on are reported in the
            // same load.
            foreach (var (key, _) in rootObject)
            {
                if (key is not ("objects" or "parameters"))
                {
                    problems.Add($"{display}: unknown key '{key}' (a scene file has \"objects\" and optionally \"parameters\")");
                }
            }

            // Called even for a file without a "parameters" block, because arguments given to such
            // a file must be reported.
            var values = BindParameters(rootObject, arguments, display, site, sitePath);
            if (values is null)
            {
                return null;
            }

            // Without any values a '$' still needs the walk below: "$$" has to become "$", and an
            // undeclared "$name" has to be reported.
            if (values.Count == 0 && !text.Contains('$', StringComparison.Ordinal))
            {
                // Nothing to substitute: read the text itself, so messages quote it as written.
                return JsonDocument.Parse(text, JsonOptions);
            }

            var before = problems.Count;
            Substitute(objectsNode, values, display);
            // A grown problem count is the only sign that substituting failed. The changed tree is
            // written out and parsed again because ReadObject works on JsonElement, not on
            // JsonNode.
            return problems.Count > before ? null : JsonDocument.Parse(objectsNode.ToJsonString());
        }

        /// <summary>Reads one object of the data into <paramref name="into"/>: none on a problem, several for an include with "each".</summary>
        private void ReadObject(JsonElement element, FileScope scope, string? parentPath, int index, List<ObjectNode> into)
        {
            // A child's path is "Ship/Gun", a root's just "Ship"; "#0" stands in for the name
            // until a usable one is known.
            string PathOf(string name) => parentPath is null ? name : parentPath + "/" + name;
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(scope, PathOf($"#{index}"), $"an object must be a JSON object, found {Show(element)}");
                return;
            }

            // A missing name passes with null here, since only a plain object must have one; that
            // is checked after the include branch.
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

            // Counted before the node is made: the 20,000th object passes, and the next one stops
            // the load.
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
                            Problem(scope, node.PathInFile, $"\"components\" must be an array, found {Show(property.Value)}");
                            break;
                        }

                        foreach (var component in property.Value.EnumerateArray())
                        {
                            if (!Count(ref componentCount, MaxComponents, "components", scope, node.PathInFile))
                            {
                                // The node joins the list only at the end of the method, so
                                // returning here drops the whole object.
                                return;
                            }

                            // The element is a view into its JsonDocument, which must therefore
                            // stay undisposed for as long as the components are read.
                            node.Components.Add(component);
                        }

                        break;
                    case "children":
                        ReadChildren(property.Value, scope, node);
                        break;
                    default:
                        // A known key with a bad value also returns true, its problem already
                        // noted, so it is not reported again as unknown.
                        if (!ReadPlacement(node, property, scope, node.PathInFile))
                        {
                            Problem(scope, node.PathInFile, $"unknown key '{property.Name}'");
                        }

                        break;
                }
            }

            // An object with a bad placement or an unknown key is still added; the problem list,
            // not a missing node, tells of the mistake.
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

            // '/' is refused because paths join names with it: an object "a/b" would look like a
            // child b of a.
            if (nameValue.ValueKind == JsonValueKind.String && nameValue.GetString()!.Length > 0 && !nameValue.GetString()!.Contains('/', StringComparison.Ordinal))
            {
                name = nameValue.GetString();
                return true;
            }

            Problem(scope, path, $"\"name\" must be a non-empty text without '/', found {Show(nameValue)}");
            return false;
        }

        private void ReadChildren(JsonElement children, FileScope scope, ObjectNode node)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Problem(scope, node.PathInFile, $"\"children\" must be an array, found {Show(children)}");
                return;
            }

            var childIndex = 0;
            foreach (var childElement in children.EnumerateArray())
            {
                // Children go straight into the parent's list by the same rules as root objects,
                // so an include among them may add several.
                ReadObject(childElement, scope, node.PathInFile, childIndex++, node.Children);
            }
        }

        /// <summary>Reads tag, active, position, rotation or scale; false when the key is none of them.</summary>
        private bool ReadPlacement(ObjectNode node, JsonProperty property, FileScope scope, string path)
        {
            var value = property.Value;
            // The value readers throw from deep inside an expression, and the catch below adds the
            // object's path and the key. The throw comes before the assignment, so the node keeps
            // the value it had.
            try
            {
                switch (property.Name)
                {
                    case "tag":
                        node.Tag = value.ValueKind == JsonValueKind.String ? value.GetString() : throw new DataValueException($"expected text, found {Show(value)}");
                        return true;
                    case "active":
                        node.Active = value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new DataValueException($"expected true or false, found {Show(value)}"),
                        };
                        return true;
                    case "position":
                        // A position [4, 5] becomes (4, 5, 0), while a scale [2, 3] becomes (2, 3,
                        // 1): a z of 0 would flatten the object.
                        node.Position = ReadVector(value, 0f);
                        return true;
                    case "rotation":
                        node.Rotation = ReadFloat(value);
                        return true;
                    case "scale":
                        // A single number scales all axes alike: 2 becomes (2, 2, 2).
                        if (value.ValueKind == JsonValueKind.Number)
                        {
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
                return true;
            }
        }

        /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="defaultZ"/>.</summary>
        private static Vector3 ReadVector(JsonElement value, float defaultZ)
        {
            // Anything but an array gets -1, so one test refuses both a wrong type and a wrong
            // length.
            var n = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
            if (n is not (2 or 3))
            {
                throw new DataValueException($"expected [x, y] or [x, y, z], found {Show(value)}");
            }

            return new Vector3(ReadFloat(value[0]), ReadFloat(value[1]), n == 3 ? ReadFloat(value[2]) : defaultZ);
        }

        private static float ReadFloat(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw new DataValueException($"expected a number, found {Show(value)}");
            }

            // A number beyond float's range, such as 1e39, turns into infinity in the cast, so the
            // check has to come after it.
            var f = (float)value.GetDouble();
            return float.IsFinite(f) ? f : throw new DataValueException($"{Show(value)} is too large for a float");
        }
    }
}
