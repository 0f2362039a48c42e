using System.Numerics;
using System.Text.Json;

namespace Threadly.Engine.Data;

public sealed partial class SceneLoader
{
    private static readonly string[] IncludeKeys = ["include", "name", "tag", "active", "position", "rotation", "scale"];

    private sealed partial class Run
    {
        /// <summary>Reads a file's root objects, includes resolved; null (with a problem noted) when the file cannot be read.</summary>
        private List<ObjectNode>? ReadFile(string relativePath)
        {
            var display = loader.DisplayName(relativePath);
            var fullPath = Path.GetFullPath(Path.Combine(loader.assetsRoot, relativePath));
            if (includeStack.Contains(fullPath, StringComparer.Ordinal))
            {
                problems.Add($"{display}: includes itself ({string.Join(" -> ", includeStack.Select(Path.GetFileName))} -> {Path.GetFileName(fullPath)})");
                return null;
            }

            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(fullPath), JsonOptions);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                problems.Add($"{display}: file not found");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{display}: cannot be read: {e.Message}");
                return null;
            }
            catch (JsonException e)
            {
                problems.Add($"{display}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                return null;
            }

            documents.Add(document);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{display}: a scene file is {{ \"objects\": [ ... ] }}");
                return null;
            }

            foreach (var key in root.EnumerateObject())
            {
                if (!key.NameEquals("objects"))
                {
                    problems.Add($"{display}: unknown key '{key.Name}' (a scene file has only \"objects\")");
                }
            }

            var scope = new FileScope(display);
            var nodes = new List<ObjectNode>();
            includeStack.Add(fullPath);
            var index = 0;
            foreach (var element in objects.EnumerateArray())
            {
                var node = ReadObject(element, scope, parentPath: null, index++);
                if (node is not null)
                {
                    nodes.Add(node);
                    scope.Roots.Add((node.Name, node));
                }
            }

            includeStack.RemoveAt(includeStack.Count - 1);
            return nodes;
        }

        private ObjectNode? ReadObject(JsonElement element, FileScope scope, string? parentPath, int index)
        {
            string PathOf(string name) => parentPath is null ? name : parentPath + "/" + name;
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(scope, PathOf($"#{index}"), $"an object must be a JSON object, found {Show(element)}");
                return null;
            }

            string? name = null;
            if (element.TryGetProperty("name", out var nameValue))
            {
                if (nameValue.ValueKind == JsonValueKind.String && nameValue.GetString()!.Length > 0 && !nameValue.GetString()!.Contains('/', StringComparison.Ordinal))
                {
                    name = nameValue.GetString();
                }
                else
                {
                    Problem(scope, PathOf($"#{index}"), $"\"name\" must be a non-empty text without '/', found {Show(nameValue)}");
                    return null;
                }
            }

            if (element.TryGetProperty("include", out var include))
            {
                return ReadInclude(element, include, name, scope, PathOf(name ?? $"#{index}"));
            }

            if (name is null)
            {
                Problem(scope, PathOf($"#{index}"), "an object needs a \"name\"");
                return null;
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

                        node.Components.AddRange(property.Value.EnumerateArray());
                        break;
                    case "children":
                        if (property.Value.ValueKind != JsonValueKind.Array)
                        {
                            Problem(scope, node.PathInFile, $"\"children\" must be an array, found {Show(property.Value)}");
                            break;
                        }

                        var childIndex = 0;
                        foreach (var childElement in property.Value.EnumerateArray())
                        {
                            var child = ReadObject(childElement, scope, node.PathInFile, childIndex++);
                            if (child is not null)
                            {
                                node.Children.Add(child);
                            }
                        }

                        break;
                    default:
                        if (!ReadPlacement(node, property, scope, node.PathInFile))
                        {
                            Problem(scope, node.PathInFile, $"unknown key '{property.Name}'");
                        }

                        break;
                }
            }

            return node;
        }

        /// <summary>Loads the single root of another file in this place; the include's own keys override the root's.</summary>
        private ObjectNode? ReadInclude(JsonElement element, JsonElement include, string? name, FileScope scope, string path)
        {
            if (include.ValueKind != JsonValueKind.String || include.GetString()!.Length == 0)
            {
                Problem(scope, path, $"\"include\" must name a file, found {Show(include)}");
                return null;
            }

            var relative = include.GetString()!;
            var roots = ReadFile(relative);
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

            var node = roots[0];
            node.Name = name ?? node.Name;
            foreach (var property in element.EnumerateObject())
            {
                if (property.NameEquals("include") || property.NameEquals("name"))
                {
                    continue;
                }

                if (!ReadPlacement(node, property, scope, path))
                {
                    Problem(scope, path, $"an include takes only {string.Join(", ", IncludeKeys)}; found '{property.Name}'");
                }
            }

            return node;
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
                        node.Position = ReadVector(value, 0f);
                        return true;
                    case "rotation":
                        node.Rotation = ReadFloat(value);
                        return true;
                    case "scale":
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

            var f = (float)value.GetDouble();
            return float.IsFinite(f) ? f : throw new DataValueException($"{Show(value)} is too large for a float");
        }
    }
}
