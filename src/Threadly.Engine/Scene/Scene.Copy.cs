/*
 * Duplicates a scene object with its subtree in two passes. CopyTree first clones objects and
 * components and records every original with its clone in two maps. Only when the maps are
 * complete can RemapFields redirect references, since a field may point to an object cloned later.
 * CopyValue decides per value what is remapped, duplicated, cleared or kept, over the fields
 * FindCopyFields picks by reflection and CopyFields caches. Copy then places the root while it is
 * inactive, registers colliders and activates it last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Threadly.Engine.Data;

namespace Threadly.Engine;

public sealed partial class Scene
{
    /// <summary>
    /// Shared by all scenes, which may run on different threads, hence the concurrent map. Entries
    /// depend only on the component type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopyFields = new();

    /// <summary>
    /// Copies <paramref name="template"/> and its subtree. References inside the copy (to objects or
    /// components of the template's subtree, in fields, arrays, lists and event bindings) point into the
    /// copy; references to anything outside stay as they are. The copy is placed under
    /// <paramref name="parent"/> (keeping its world placement when asked) and is active if the template was.
    /// </summary>
    public SceneObject Copy(SceneObject template, SceneObject? parent = null, bool keepWorldPlacement = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Only finished destruction is refused; a template still waiting for the end-of-frame
        // commit can be copied.
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot copy '{template.Name}': it has been destroyed");
        }

        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyTree(template, null, objects, components);
        object? Remap(object? value) => value switch
        {
            SceneObject o when objects.TryGetValue(o, out var mapped) => mapped,
            Component c when components.TryGetValue(c, out var mapped) => mapped,
            _ => value,
        };

        // OnCopied follows its own component's remap directly, so components later in this loop
        // may still refer to the template's objects at that moment.
        foreach (var (_, copy) in components)
        {
            RemapFields(copy, Remap);
            copy.OnCopied();
        }

        // Place the copy inactive, then activate it, so its lifecycle starts in its final place.
        var wasActive = root.ActiveSelf;
        root.SetActiveSelfSilently(false);
        var templateWorld = template.WorldPosition;
        var templateRotation = template.WorldRotation;
        var templateScale = template.WorldScale;
        roots.Add(root);
        // With no parent yet, local values are world values. A template at local (1, 0) under a
        // plain parent at (10, 0) gives the root (11, 0), which SetParent can then preserve.
        root.LocalPosition = templateWorld;
        root.LocalRotation = templateRotation;
        root.LocalScale = new System.Numerics.Vector3(templateScale.X, templateScale.Y, template.LocalScale.Z);
        if (parent is not null)
        {
            root.SetParent(parent, keepWorldPlacement);
            // Here the world values set above are replaced by the template's own transform, and
            // the root is silenced again so that SetActive below is still a real change.
            if (!keepWorldPlacement)
            {
                root.CopyTransformFrom(template);
                root.SetActiveSelfSilently(false);
            }
        }

        // CopyTree fills ComponentList directly and so bypasses OnComponentAdded, which registers
        // colliders otherwise.
        foreach (var (_, copy) in components)
        {
            if (copy is Physics.Collider collider)
            {
                Physics.Register(collider);
            }
        }

        if (wasActive)
        {
            root.SetActive(true);
        }

        return root;
    }

    /// <summary>
    /// Adds parents to allObjects before their children, which keeps creation order for the Find
    /// methods. A copy without a parent is in no child list or root list until Copy adds it.
    /// </summary>
    private SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(this, source.Name);
        allObjects.Add(copy);
        copy.CopyTransformFrom(source);
        copy.SetParentForCopy(parent);
        parent?.ChildList.Add(copy);
        objects[source] = copy;
        foreach (var component in source.ComponentList)
        {
            var clone = component.CloneForCopy();
            clone.Attach(copy);
            copy.ComponentList.Add(clone);
            components[component] = clone;
        }

        foreach (var child in source.ChildList)
        {
            // A skipped child never enters the maps, so references to it stay unchanged.
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, objects, components);
            }
        }

        return copy;
    }

    private static void RemapFields(Component copy, Func<object?, object?> remap)
    {
        foreach (var field in CopyFields.GetOrAdd(copy.GetType(), FindCopyFields))
        {
            var value = field.GetValue(copy);
            field.SetValue(copy, CopyValue(value, field.FieldType, remap));
        }
    }

    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2072", Justification = Reflected.Kept)]
    private static object? CopyValue(object? value, Type declared, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap(value);
            case EventList events:
                return events.CopyWith(remap);
            case Delegate:
                // Code subscribers belong to the original; the copy starts without them.
                return null;
            // The clone is shallow and only scene references and event lists are replaced: {inner,
            // outside, null} becomes {copy of inner, outside, null}. Nested arrays or lists remain
            // shared.
            case Array array:
                var copied = (Array)array.Clone();
                for (var i = 0; i < copied.Length; i++)
                {
                    var element = copied.GetValue(i);
                    if (element is SceneObject or Component or EventList)
                    {
                        copied.SetValue(CopyValue(element, array.GetType().GetElementType()!, remap), i);
                    }
                }

                return copied;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list)
                {
                    newList.Add(element is SceneObject or Component or EventList ? CopyValue(element, declared, remap) : element);
                }

                return newList;
            // Other objects, such as dictionaries, are neither duplicated nor searched for
            // references.
            default:
                return value;
        }
    }

    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2070", Justification = Reflected.Kept)]
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2075", Justification = Reflected.Kept)]
    private static FieldInfo[] FindCopyFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately; DeclaredOnly prevents duplicates.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType)
                {
                    continue;
                }

                // Writable reference fields other than strings pass; readonly ones pass only if
                // NeedsCopy accepts them. A readonly List is kept, a readonly Dictionary skipped.
                if (f.FieldType == typeof(string) || f.IsInitOnly && !NeedsCopy(f.FieldType))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return [.. fields];
    }

    /// <summary>
    /// Judges the declared type, not the value: a readonly field declared as IList is not matched
    /// even when it holds a List.
    /// </summary>
    private static bool NeedsCopy(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t.IsArray
        || t == typeof(EventList) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
