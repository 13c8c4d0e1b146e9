using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Copies an object tree for GameRuntime.Instantiate.
/// Contract: the copy has the same names, tags, layers, active flags, local poses and components with
/// the same field values; a reference to an object, transform or component inside the copied tree points
/// at its counterpart in the copy, a reference outside it is kept. Arrays and lists are copied, not
/// shared. The copy belongs to no scene and has run no hooks.
/// </summary>
internal static class SceneObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFieldCache = new();
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Unlike FieldsOf, this keeps delegate fields, so that Remap can clear one marked [NotCopied].
    /// Value types and strings are left out because the memberwise clone already holds them.
    /// </summary>
    private static FieldInfo[] RecordFieldsOf(Type type) => recordFieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    fields.Add(f);
        return fields.ToArray();
    });

    public static SceneObject Clone(SceneObject template) =>
        Clone(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>Copies the tree and fills <paramref name="map"/> with every object, transform and component of it and its counterpart in the copy.</summary>
    public static SceneObject Clone(SceneObject template, Dictionary<object, object> map)
    {
        var copy = CopyTree(template, map);
        foreach (var (original, clone) in map)
            if (original is Component) RemapFields((Component)clone, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a reference to it keeps pointing at the
            // original.
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            // The new object has no scene, so it is inactive in the hierarchy and attaching runs
            // no hooks.
            copy.AttachComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            object? value = field.GetValue(clone);
            if (value is null) continue;
            object? mapped = Remap(value, field.FieldType, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(clone, mapped);
        }
    }

    private static object? Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is SceneObject or Transform or Component)
            return map.TryGetValue(value, out var counterpart) ? counterpart : value;
        if (value is ICopiedWithOwner record)
        {
            // MemberwiseClone is protected, hence the reflection call. The copy is not entered in
            // the map, so a record reached through two fields is copied twice.
            var copy = memberwiseClone.Invoke(record, null)!;
            foreach (var field in RecordFieldsOf(copy.GetType()))
            {
                // [NotCopied] fields are caches of the original (a resolved call): the copy starts without them.
                if (field.IsDefined(typeof(NotCopiedAttribute), false)) { field.SetValue(copy, null); continue; }
                // An unmarked delegate stays shared, with the target it was bound to in the
                // original.
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                object? inner = field.GetValue(copy);
                if (inner is null) continue;
                object? mapped = Remap(inner, field.FieldType, map);
                if (!ReferenceEquals(mapped, inner)) field.SetValue(copy, mapped);
            }
            return copy;
        }
        // With a mapped to a2 and x outside the tree, [a, x, null] becomes [a2, x, null], in an
        // array of the same element type.
        if (value is Array { Rank: 1 } source)
        {
            var copy = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
            for (int i = 0; i < source.Length; i++)
            {
                object? element = source.GetValue(i);
                copy.SetValue(element is null ? null : Remap(element, element.GetType(), map), i);
            }
            return copy;
        }
        // Only List<T> itself matches; a class derived from it falls through and stays shared.
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var element in list) copy.Add(element is null ? null : Remap(element, element.GetType(), map));
            return copy;
        }
        // Other values, such as dictionaries and unmarked classes, stay shared with the template,
        // and references inside them are not remapped.
        return value;
    }

    /// <summary>
    /// GetFields on a derived type omits its bases' private fields, so the chain is walked level by
    /// level. It stops before Component, whose own state CloneForCopy and AttachComponent set.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        return fields.ToArray();
    });
}
