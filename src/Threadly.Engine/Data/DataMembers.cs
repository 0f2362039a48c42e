using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threadly.Engine.Data;

/// <summary>One public field or property that scene data can fill.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public DataMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanWrite = !field.IsInitOnly && !field.IsLiteral;
        Nullability = new NullabilityInfoContext().Create(field);
    }

    public DataMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanWrite = property.SetMethod is { IsPublic: true };
        Nullability = new NullabilityInfoContext().Create(property);
    }

    /// <summary>What the code declares about null in this member and, for arrays and lists, in its elements.</summary>
    public NullabilityInfo Nullability { get; }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>False for read-only members; those can still be filled in place when they hold a list or a data object.</summary>
    public bool CanWrite { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        try
        {
            if (field is not null)
            {
                field.SetValue(target, value);
            }
            else
            {
                property!.SetValue(target, value);
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // A setter that refuses the value (a range check, say) is a data problem, not a crash.
            throw new DataValueException($"{e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }
}

/// <summary>The members of each type that scene data can name, found once per type.</summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> Maps = new();

    public static Dictionary<string, DataMember> Of(Type type) => Maps.GetOrAdd(type, Build);

    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2070", Justification = Reflected.Kept)]
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2075", Justification = Reflected.Kept)]
    private static Dictionary<string, DataMember> Build(Type type)
    {
        var map = new Dictionary<string, DataMember>(StringComparer.Ordinal);

        // Most derived first, so a member hidden with 'new' resolves to the one the type itself declares.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                {
                    map.TryAdd(p.Name, new DataMember(p));
                }
            }

            foreach (var f in t.GetFields(flags))
            {
                map.TryAdd(f.Name, new DataMember(f));
            }
        }

        return map;
    }
}
