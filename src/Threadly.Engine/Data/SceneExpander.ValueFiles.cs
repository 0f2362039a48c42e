using System.Text.Json;

namespace Threadly.Engine.Data;

internal sealed partial class SceneExpander
{
    /// <summary>The one key of a value kept in a file of its own: <c>{ "$file": "Clips/ShirtScissors.json" }</c>.</summary>
    private const string ValueFileKey = "$file";

    private sealed partial class Run
    {
        // Each value file parsed once a load, however many includes pass it on.
        private readonly Dictionary<string, JsonDocument> valueFiles = new(StringComparer.Ordinal);

        /// <summary>
        /// The value a "with" names by <c>{ "$file": "path" }</c>: the JSON that file under the assets holds (comments and
        /// trailing commas allowed), checked as a scene file is, and taken as it is, never expanded further. Null, with
        /// the problems noted, when the file cannot be read. A value in a file lets generated data (an animation's
        /// keys, say) sit apart from the screen it fills, in a file of its own.
        /// </summary>
        private JsonElement? ReadValueFile(JsonElement value, string parameter, FileScope scope, string path)
        {
            var site = $"\"with\" value '{parameter}'";
            var count = 0;
            foreach (var _ in value.EnumerateObject())
            {
                count++;
            }

            if (count != 1 || value.GetProperty(ValueFileKey) is not { ValueKind: JsonValueKind.String } nameValue || nameValue.GetString()!.Length == 0)
            {
                Problem(scope, path, $"{site}: a value from a file is {{ \"{ValueFileKey}\": \"path\" }} alone, found {DataText.Show(value)}");
                return null;
            }

            var relative = nameValue.GetString()!;
            var display = expander.DisplayName(relative);
            if (ResolveInAssets(relative) is not { } fullPath)
            {
                Problem(scope, path, $"{site}: '{display}' is not a path inside the assets folder");
                return null;
            }

            if (valueFiles.TryGetValue(fullPath, out var known))
            {
                return known.RootElement;
            }

            if (!texts.TryGetValue(fullPath, out var text))
            {
                text = ReadText(fullPath, display);
                if (text is null)
                {
                    Problem(scope, path, $"{site}: cannot read '{relative}'");
                    return null;
                }

                texts[fullPath] = text;
            }

            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(text.Text, JsonOptions);
            }
            catch (JsonException e)
            {
                Problems.Add($"{display}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                Problem(scope, path, $"{site}: cannot read '{relative}'");
                return null;
            }

            Documents.Add(document);
            valueFiles[fullPath] = document;
            return document.RootElement;
        }
    }
}
