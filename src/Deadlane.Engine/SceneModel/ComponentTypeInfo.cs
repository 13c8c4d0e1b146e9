/*
 * Finds by reflection whether a component type overrides the frame and fixed-step hooks, and keeps
 * the answer per type in a thread-safe cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Deadlane.Engine.SceneModel;

/// <summary>Which hooks a component type overrides, found once per type so frames skip the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public bool HasUpdate { get; }
    public bool HasFixedStep { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasFixedStep = Overrides(type, nameof(Component.OnFixedStep));
    }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetMethod yields the most derived version, so an override in an intermediate base class
        // counts too. The base definition check rejects an unrelated method that merely hides the
        // hook's name.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
