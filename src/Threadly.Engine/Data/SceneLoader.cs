using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Threadly.Engine.Data;

/// <summary>
/// Builds scene objects from JSON scene data under an assets folder. A file is
/// <c>{ "objects": [ OBJECT, ... ] }</c>; see docs/scene-data.md for the format. Loading runs in three passes:
/// every object is created inactive, then every component field is set (references and event bindings
/// resolve here), then each object's active flag is set as the data says, children before parents and
/// the file's roots last, so that wake-ups see complete fields. Every problem found is reported in one
/// <see cref="SceneDataException"/>, and a file that fails leaves nothing behind in the scene.
/// </summary>
public sealed partial class SceneLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string assetsRoot;
    private readonly string assetsLabel;
    private readonly ComponentTypes types;
    private readonly SceneFileCache files;

    /// <param name="assetsRoot">The folder that scene paths and includes are relative to.</param>
    /// <param name="assemblies">Where component types are looked up by simple name; the engine's own is always included.</param>
    /// <param name="files">Files already checked and expanded, shared with other loaders on the same thread; by default this loader's own.</param>
    public SceneLoader(string assetsRoot, IEnumerable<Assembly> assemblies, SceneFileCache? files = null)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        ArgumentNullException.ThrowIfNull(assemblies);
        this.files = files ?? new SceneFileCache();
        this.assetsRoot = Path.GetFullPath(assetsRoot);
        assetsLabel = Path.GetFileName(this.assetsRoot.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        types = new ComponentTypes(assemblies.Prepend(typeof(Component).Assembly).Distinct());
    }

    public string AssetsRoot => assetsRoot;

    /// <summary>
    /// Loads the objects of <paramref name="relativePath"/> as roots of the scene (or as children of
    /// <paramref name="parent"/>) and returns them in file order.
    /// </summary>
    /// <exception cref="SceneDataException">The file is missing, malformed, or names something that does not exist.</exception>
    public IReadOnlyList<SceneObject> Load(Scene scene, string relativePath, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(relativePath);
        scene.MakeCurrent();
        files.BeginLoad();
        try
        {
            using var run = new Run(this, scene);
            return run.Load(relativePath, parent);
        }
        finally
        {
            files.EndLoad();
        }
    }

    /// <summary>A file's name for messages: control characters (a NUL in an include, say) shown as '?'.</summary>
    private string DisplayName(string relativePath) =>
        (assetsLabel.Length == 0 ? "" : assetsLabel + "/") + new string([.. relativePath.Replace('\\', '/').Select(static c => char.IsControl(c) ? '?' : c)]);

    /// <summary>The state of one call to <see cref="Load"/>.</summary>
    private sealed partial class Run : IDisposable
    {
        private readonly SceneLoader loader;
        private readonly Scene scene;
        private readonly List<string> problems = [];
        // The documents this load parsed and the cache did not take: disposed when the load ends.
        private readonly List<JsonDocument> documents = [];
        private readonly List<string> includeStack = [];
        private readonly Dictionary<string, SceneFileCache.CheckedText> texts = new(StringComparer.Ordinal);
        private readonly List<SceneObject> createdRoots = [];
        private readonly List<(Component Component, JsonElement Entry, ObjectNode Owner)> pendingFields = [];

        public Run(SceneLoader loader, Scene scene)
        {
            this.loader = loader;
            this.scene = scene;
        }

        public SceneObject[] Load(string relativePath, SceneObject? parent)
        {
            var roots = ReadFile(relativePath);
            ThrowIfProblems();
            try
            {
                foreach (var node in roots!)
                {
                    Create(node, parent, isLoadRoot: true);
                }

                foreach (var (component, entry, owner) in pendingFields)
                {
                    ApplyFields(component, entry, owner);
                }

                // Clip events call operations by name: check them now, not when the clip reaches them.
                foreach (var (component, _, owner) in pendingFields)
                {
                    if (component is Animation.ClipPlayer player)
                    {
                        foreach (var problem in player.FindEventProblems())
                        {
                            Problem(owner.Scope, owner.PathInFile, "ClipPlayer: " + problem);
                        }
                    }
                }

                ThrowIfProblems();
            }
            catch
            {
                RemoveCreated();
                throw;
            }

            foreach (var node in roots)
            {
                Activate(node);
            }

            return createdRoots.ToArray();
        }

        public void Dispose()
        {
            foreach (var document in documents)
            {
                document.Dispose();
            }
        }

        private void ThrowIfProblems()
        {
            if (problems.Count > 0)
            {
                throw new SceneDataException(problems.ToArray());
            }
        }

        private void Problem(FileScope scope, string path, string text) => problems.Add($"{scope.DisplayName}: {path}: {text}");

        private void Create(ObjectNode node, SceneObject? parent, bool isLoadRoot)
        {
            var obj = scene.CreateObject(node.Name, parent);
            if (isLoadRoot)
            {
                createdRoots.Add(obj);
            }

            // Inactive until every field is set, so nothing wakes up half-configured.
            obj.SetActive(false);
            node.Created = obj;
            if (node.Tag is not null)
            {
                obj.Tag = node.Tag;
            }

            obj.LocalPosition = node.Position ?? obj.LocalPosition;
            obj.LocalRotation = node.Rotation ?? obj.LocalRotation;
            obj.LocalScale = node.Scale ?? obj.LocalScale;

            foreach (var entry in node.Components)
            {
                AddComponent(obj, entry, node);
            }

            foreach (var child in node.Children)
            {
                Create(child, obj, isLoadRoot: false);
            }
        }

        [UnconditionalSuppressMessage(Reflected.Trimming, "IL2072", Justification = Reflected.Kept)]
        private void AddComponent(SceneObject obj, JsonElement entry, ObjectNode node)
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Problem(node.Scope, node.PathInFile, $"a component must be an object with a \"type\", found {Show(entry)}");
                return;
            }

            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Problem(node.Scope, node.PathInFile, $"a component needs a \"type\" naming its class: {Show(entry)}");
                return;
            }

            var type = loader.types.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                Problem(node.Scope, node.PathInFile, problem!);
                return;
            }

            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Problem(node.Scope, node.PathInFile, $"{type.Name} could not be made: {e.InnerException.Message}");
                return;
            }

            obj.AddComponent(component);
            pendingFields.Add((component, entry, node));
        }

        private void ApplyFields(Component component, JsonElement entry, ObjectNode owner)
        {
            var type = component.GetType();
            var members = DataMembers.Of(type);
            foreach (var property in entry.EnumerateObject())
            {
                if (property.NameEquals("type"))
                {
                    continue;
                }

                if (!members.TryGetValue(property.Name, out var member))
                {
                    Problem(owner.Scope, owner.PathInFile, $"{type.Name} has no public field or settable property '{property.Name}'");
                    continue;
                }

                try
                {
                    ApplyMember(component, member, property.Value, owner);
                }
                catch (DataValueException e)
                {
                    Problem(owner.Scope, owner.PathInFile, $"{type.Name}.{member.Name}{e.At}: {e.Message}");
                }
            }
        }

        /// <summary>Children first and the file's roots last, so the subtree wakes once, complete, when its root turns on.</summary>
        private static void Activate(ObjectNode node)
        {
            foreach (var child in node.Children)
            {
                Activate(child);
            }

            node.Created!.SetActive(node.Active);
        }

        /// <summary>
        /// Takes a failed load's objects out of the scene at once. None of them was ever active, so no
        /// behaviour woke up and nothing needs its destroy callbacks.
        /// </summary>
        private void RemoveCreated()
        {
            foreach (var root in createdRoots)
            {
                root.DetachFromParentForDestroy();
                root.Walk(static o => o.IsDestroyed = true);
            }

            scene.Physics.RemoveDestroyed();
        }

        private static string Show(JsonElement value)
        {
            var text = value.ValueKind == JsonValueKind.Undefined ? "nothing" : value.GetRawText();
            return text.Length <= 60 ? text : text[..57] + "...";
        }
    }
}
