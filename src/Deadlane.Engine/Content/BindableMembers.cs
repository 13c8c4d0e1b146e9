using System.Collections.Concurrent;
using System.Reflection;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Content;

/// <summary>One public instance field or settable property that content may set by its exact name.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BindableMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        Required = field.IsDefined(typeof(RequiredAttribute), true);
        NotEmpty = field.IsDefined(typeof(NotEmptyAttribute), true);
    }

    public BindableMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Required = property.IsDefined(typeof(RequiredAttribute), true);
        NotEmpty = property.IsDefined(typeof(NotEmptyAttribute), true);
    }

    public string Name { get; }
    public Type Type { get; }
    public bool Required { get; }
    public bool NotEmpty { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>
/// The members of a component or data asset type that content can set, found once per type: public
/// instance fields that are not read-only and public properties with a public getter and setter, declared
/// on the type or an ancestor below <see cref="Component"/> / <see cref="DataAsset"/> (the engine's own
/// bookkeeping is not content). A member hidden by a derived one with the same name gives way to it.
/// </summary>
internal static class BindableMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, BindableMember>> cache = new();

    public static IReadOnlyDictionary<string, BindableMember> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(DataAsset) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
                if (!f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, new BindableMember(f));
            foreach (var p in x.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.GetGetMethod() is not null && p.GetSetMethod() is not null)
                    members.TryAdd(p.Name, new BindableMember(p));
        }
        return members;
    });
}
