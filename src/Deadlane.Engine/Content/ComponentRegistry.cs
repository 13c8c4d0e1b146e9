using System.Reflection;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Content;

/// <summary>
/// The component types content may name, found by simple class name ("DoorHinge") in the assemblies
/// registered at start-up (the engine's own always; then the game's). A full name ("MyGame.World.DoorHinge")
/// also works and settles a clash.
/// Contract: concrete, non-generic classes deriving from <see cref="Component"/> with a public parameterless
/// constructor are listed; a name that matches none, or more than one, is not resolved, with the reason.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly TypeIndex index = new(typeof(Component));

    public ComponentRegistry(params Assembly[] assemblies)
    {
        AddAssembly(typeof(Component).Assembly);
        foreach (var a in assemblies) AddAssembly(a);
    }

    public void AddAssembly(Assembly assembly) => index.AddAssembly(assembly);
    public void Add(Type type) => index.Add(type);

    public IEnumerable<Type> Types => index.Types;

    /// <summary>The type named <paramref name="name"/>, or null with the reason (unknown or ambiguous).</summary>
    public Type? Find(string name, out string? problem) => index.Find(name, "component type", out problem);

    /// <summary>The type named <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> with the reason otherwise.</summary>
    public Type Resolve(string name) => Find(name, out string? problem) ?? throw new KeyNotFoundException(problem);
}

/// <summary>Concrete subclasses of one base type by simple and full name, from whole assemblies.</summary>
internal sealed class TypeIndex
{
    private readonly Type baseType;
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = new();

    public TypeIndex(Type baseType) => this.baseType = baseType;

    public IEnumerable<Type> Types => byFullName.Values;

    public void AddAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null && Qualifies(t)) Add(t);
    }

    public void Add(Type type)
    {
        if (!Qualifies(type)) throw new ArgumentException($"{type.FullName} is not a concrete {baseType.Name} with a public parameterless constructor", nameof(type));
        string full = type.FullName ?? type.Name;
        if (byFullName.ContainsKey(full)) return;
        byFullName[full] = type;
        if (!bySimpleName.TryGetValue(type.Name, out var list)) bySimpleName[type.Name] = list = new List<Type>();
        list.Add(type);
    }

    private bool Qualifies(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && baseType.IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) is not null;

    public Type? Find(string name, string kind, out string? problem)
    {
        problem = null;
        if (bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"{MessageText.Quote(name)} names more than one {kind} ({string.Join(", ", list.Select(t => t.FullName))}); give the full name";
            return null;
        }
        if (byFullName.TryGetValue(name, out var exact)) return exact;
        problem = $"{MessageText.Quote(name)} is not a known {kind}";
        return null;
    }
}
