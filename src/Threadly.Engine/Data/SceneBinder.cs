using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Threadly.Engine.Data;

/// <summary>
/// The second half of loading: the <see cref="SceneExpander"/>'s plain tree in, scene objects and their components
/// out. It binds by reflection: each component's "type" to a class of the given assemblies (by simple name), each
/// key to a public field or settable property, each value to the member's type, "@path" texts to objects and
/// components, and event lists to public operations. Binding runs in three passes: every object is created
/// inactive, then every component field is set (references resolve here, so they may point at later objects),
/// then each object's active flag is set as the data says, children before parents and the roots last, so that
/// wake-ups see complete fields. Every problem is gathered into one <see cref="SceneDataException"/>, and a tree
/// that fails leaves nothing behind in the scene.
/// </summary>
internal sealed partial class SceneBinder
{
    private readonly ComponentTypes types;

    public SceneBinder(ComponentTypes types) => this.types = types;

    /// <summary>
    /// Builds <paramref name="roots"/> as roots of the scene (or as children of <paramref name="parent"/>)
    /// and returns the new objects in order.
    /// </summary>
    /// <exception cref="SceneDataException">A type, member, value, reference or operation the data names does not exist or does not fit.</exception>
    public SceneObject[] Bind(Scene scene, IReadOnlyList<ObjectNode> roots, SceneObject? parent) => new Run(this, scene).Bind(roots, parent);

    /// <summary>The state of one call to <see cref="Bind"/>.</summary>
    private sealed partial class Run
    {
        private readonly SceneBinder binder;
        private readonly Scene scene;
        private readonly List<string> problems = [];
        private readonly List<SceneObject> createdRoots = [];
        private readonly Dictionary<ObjectNode, SceneObject> created = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component Component, JsonElement Entry, ObjectNode Owner)> pendingFields = [];

        public Run(SceneBinder binder, Scene scene)
        {
            this.binder = binder;
            this.scene = scene;
        }

        public SceneObject[] Bind(IReadOnlyList<ObjectNode> roots, SceneObject? parent)
        {
            try
            {
                foreach (var node in roots)
                {
                    Create(node, parent, isRoot: true);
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
                            problems.Add(owner.Problem("ClipPlayer: " + problem));
                        }
                    }
                }

                if (problems.Count > 0)
                {
                    throw new SceneDataException(problems.ToArray());
                }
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

        /// <summary>The object made for <paramref name="node"/>.</summary>
        private SceneObject Made(ObjectNode node) => created[node];

        private void Create(ObjectNode node, SceneObject? parent, bool isRoot)
        {
            var obj = scene.CreateObject(node.Name, parent);
            if (isRoot)
            {
                createdRoots.Add(obj);
            }

            // Inactive until every field is set, so nothing wakes up half-configured.
            obj.SetActive(false);
            created[node] = obj;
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
                Create(child, obj, isRoot: false);
            }
        }

        [UnconditionalSuppressMessage(Reflected.Trimming, "IL2072", Justification = Reflected.Kept)]
        private void AddComponent(SceneObject obj, JsonElement entry, ObjectNode node)
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                problems.Add(node.Problem($"a component must be an object with a \"type\", found {DataText.Show(entry)}"));
                return;
            }

            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                problems.Add(node.Problem($"a component needs a \"type\" naming its class: {DataText.Show(entry)}"));
                return;
            }

            var type = binder.types.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                problems.Add(node.Problem(problem!));
                return;
            }

            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                problems.Add(node.Problem($"{type.Name} could not be made: {e.InnerException.Message}"));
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
                    problems.Add(owner.Problem($"{type.Name} has no public field or settable property '{property.Name}'"));
                    continue;
                }

                try
                {
                    ApplyMember(component, member, property.Value, owner);
                }
                catch (DataValueException e)
                {
                    problems.Add(owner.Problem($"{type.Name}.{member.Name}{e.At}: {e.Message}"));
                }
            }
        }

        /// <summary>Children first and the roots last, so the subtree wakes once, complete, when its root turns on.</summary>
        private void Activate(ObjectNode node)
        {
            foreach (var child in node.Children)
            {
                Activate(child);
            }

            Made(node).SetActive(node.Active);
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
    }
}
