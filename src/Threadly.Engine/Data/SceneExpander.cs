using System.Text.Json;
using System.Text.Json.Nodes;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Data;

/// <summary>
/// The first half of loading: scene data in, a plain tree of <see cref="ObjectNode"/>s out. It reads a file and
/// the files it includes (checked: inside the assets folder, UTF-8, valid Unicode, within the limits), binds
/// each file's parameters from its include's "with", stamps "each", and reads every object's name, placement,
/// children and component entries. It knows no types: whether a component's type, field or reference exists is
/// the <see cref="SceneBinder"/>'s to find out. Every problem names its file and, where there is one, its object;
/// all are gathered, and the tree is empty when there is any.
/// </summary>
internal sealed partial class SceneExpander
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string assetsRoot;
    private readonly string assetsLabel;
    private readonly SceneFileCache files;

    /// <param name="assetsRoot">The folder that scene paths and includes are relative to.</param>
    /// <param name="files">Files already checked and expanded, kept between loads.</param>
    public SceneExpander(string assetsRoot, SceneFileCache files)
    {
        this.assetsRoot = Path.GetFullPath(assetsRoot);
        this.files = files;
        assetsLabel = Path.GetFileName(this.assetsRoot.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    public string AssetsRoot => assetsRoot;

    /// <summary>
    /// The objects of <paramref name="relativePath"/> with everything it includes, read through
    /// <paramref name="opener"/>. Dispose the result once its tree is built into objects.
    /// </summary>
    public ExpandedScene Expand(string relativePath, IFileOpener opener)
    {
        var run = new Run(this, opener);
        var roots = run.ReadFile(relativePath);
        return run.Problems.Count > 0
            ? new ExpandedScene([], run.Problems, run.Documents)
            : new ExpandedScene(roots!, [], run.Documents);
    }

    /// <summary>A file's name for messages: control characters (a NUL in an include, say) shown as '?'.</summary>
    private string DisplayName(string relativePath) =>
        (assetsLabel.Length == 0 ? "" : assetsLabel + "/") + new string([.. relativePath.Replace('\\', '/').Select(static c => char.IsControl(c) ? '?' : c)]);

    /// <summary>The state of one expansion.</summary>
    private sealed partial class Run
    {
        private readonly SceneExpander expander;
        private readonly IFileOpener opener;
        private readonly Dictionary<string, SceneFileCache.CheckedText> texts = new(StringComparer.Ordinal);
        private bool limitReached;

        public Run(SceneExpander expander, IFileOpener opener)
        {
            this.expander = expander;
            this.opener = opener;
        }

        public List<string> Problems { get; } = [];

        /// <summary>The documents this expansion parsed and the cache did not take: the result disposes them.</summary>
        public List<JsonDocument> Documents { get; } = [];

        /// <summary>
        /// Reads a file's root objects, parameters bound and includes resolved; null (with a problem
        /// noted) when the file cannot be read. <paramref name="arguments"/> are an include's "with".
        /// </summary>
        public List<ObjectNode>? ReadFile(string relativePath, IncludeValues? arguments = null, FileScope? site = null, string? sitePath = null)
        {
            var display = expander.DisplayName(relativePath);
            if (limitReached)
            {
                return null;
            }

            if (ResolveInAssets(relativePath) is not { } fullPath)
            {
                Problems.Add($"{display}: a scene file is named by a path inside the assets folder, without NUL characters");
                return null;
            }

            if (!EnterFile(fullPath, display))
            {
                return null;
            }

            try
            {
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

                var scope = new FileScope(display);
                var nodes = new List<ObjectNode>();
                var index = 0;
                // A file whose parameters were put in is kept as its objects' array alone.
                var objects = document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement : document.RootElement.GetProperty("objects");
                foreach (var element in objects.EnumerateArray())
                {
                    var first = nodes.Count;
                    ReadObject(element, scope, parentPath: null, index++, nodes);
                    for (var i = first; i < nodes.Count; i++)
                    {
                        scope.Roots.Add((nodes[i].Name, nodes[i]));
                    }
                }

                return nodes;
            }
            finally
            {
                LeaveFile();
            }
        }

        /// <summary>
        /// A file's objects with its parameters bound from <paramref name="arguments"/>: from the cache when the
        /// same text was expanded with the same values before (and its pasted-in text still fits the limit), else
        /// parsed here; null with the problems noted. Only an expansion without problems is kept.
        /// </summary>
        private JsonDocument? ExpandFile(SceneFileCache.CheckedText text, IncludeValues? arguments, string display, FileScope? site, string? sitePath)
        {
            var key = arguments?.Key() ?? "";
            if (expander.files.FindExpansion(text, key) is { } known && FitsPastedText(known.ExpandedChars))
            {
                return known.Document;
            }

            var problemsBefore = Problems.Count;
            var charsBefore = expandedChars;
            var document = Parse(text.Text, arguments?.ToJsonObject(), display, site, sitePath);
            if (document is null)
            {
                return null;
            }

            if (Problems.Count == problemsBefore && !limitReached)
            {
                expander.files.AddExpansion(text, key, document, expandedChars - charsBefore);
            }
            else
            {
                Documents.Add(document);
            }

            return document;
        }

        /// <summary>A file's text parsed, checked for its two keys and its parameters put in; null with the problems noted.</summary>
        private JsonDocument? Parse(string text, JsonObject? arguments, string display, FileScope? site, string? sitePath)
        {
            JsonObject rootObject;
            try
            {
                if (JsonNode.Parse(text, documentOptions: JsonOptions) is not JsonObject parsed)
                {
                    Problems.Add($"{display}: a scene file is {{ \"objects\": [ ... ] }}");
                    return null;
                }

                rootObject = parsed;
            }
            catch (JsonException e)
            {
                Problems.Add($"{display}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                return null;
            }

            if (rootObject["objects"] is not JsonArray objectsNode)
            {
                Problems.Add($"{display}: a scene file is {{ \"objects\": [ ... ] }}");
                return null;
            }

            foreach (var (key, _) in rootObject)
            {
                if (key is not ("objects" or "parameters"))
                {
                    Problems.Add($"{display}: unknown key '{key}' (a scene file has \"objects\" and optionally \"parameters\")");
                }
            }

            var values = BindParameters(rootObject, arguments, display, site, sitePath);
            if (values is null)
            {
                return null;
            }

            if (values.Count == 0 && !text.Contains('$', StringComparison.Ordinal))
            {
                // Nothing to substitute: read the text itself, so messages quote it as written.
                return JsonDocument.Parse(text, JsonOptions);
            }

            var before = Problems.Count;
            Substitute(objectsNode, values, display);
            return Problems.Count > before ? null : JsonDocument.Parse(objectsNode.ToJsonString());
        }

        private void Problem(FileScope scope, string path, string text) => Problems.Add(scope.Problem(path, text));

        /// <summary>
        /// Notes the first limit passed; from then on reading stops, so a runaway file costs no more than the limit.
        /// </summary>
        private void Exceeded(string where, string text)
        {
            if (!limitReached)
            {
                limitReached = true;
                Problems.Add($"{where}: {text}");
            }
        }
    }
}
