/*
 * Indexes the concrete, publicly visible component types of some assemblies by simple class name,
 * so that scene data can name them. The constructor fills the index from a scan that is cached per
 * assembly, and Find answers from it with either a type or a problem text. The index is only read
 * once the constructor has returned.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threadly.Engine.Data;

/// <summary>The component types of a set of assemblies, by simple class name.</summary>
internal sealed class ComponentTypes
{
    /// <summary>
    /// Shared by all instances, so a second index over the same assemblies reuses the reflection
    /// scan.
    /// </summary>
    private static readonly ConcurrentDictionary<Assembly, Type[]> PerAssembly = new();

    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in PerAssembly.GetOrAdd(assembly, FindComponentTypes))
            {
                if (!byName.TryGetValue(type.Name, out var list))
                {
                    list = [];
                    byName[type.Name] = list;
                }

                // An assembly listed twice would otherwise make its types ambiguous with
                // themselves.
                if (!list.Contains(type))
                {
                    list.Add(type);
                }
            }
        }
    }

    /// <summary>The one component type named <paramref name="name"/>; a problem text when there is none or more than one.</summary>
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2075", Justification = Reflected.Kept)]
    public Type? Find(string name, out string? problem)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"unknown component type '{name}'";
            return null;
        }

        // Clashing names are reported only when data uses one, so two unrelated classes may share
        // a name until then.
        if (list.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }

        if (list[0].GetConstructor(Type.EmptyTypes) is null)
        {
            problem = $"component type '{name}' has no public constructor taking nothing";
            return null;
        }

        problem = Component.PerFrameProblem(list[0]);
        return problem is null ? list[0] : null;
    }

    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2026", Justification = Reflected.Kept)]
    private static Type[] FindComponentTypes(Assembly assembly)
    {
        IEnumerable<Type> types;
        try
        {
            types = assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception's Types array holds null for types that failed to load; OfType drops
            // those, and IsVisible restores the limit to exported types.
            types = e.Types.OfType<Type>().Where(static t => t.IsVisible);
        }

        return [.. types.Where(static t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t))];
    }
}
