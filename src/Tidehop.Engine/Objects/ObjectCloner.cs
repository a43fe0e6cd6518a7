using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidehop.Engine.Objects;

/// <summary>
/// Copies a live object tree: names, tags, layers, active flags, placement and every component's fields.
/// References that point inside the copied tree are redirected to the copy; references outside stay shared.
/// Lists of objects or components are copied the same way; other reference fields are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var pair in map)
            if (pair.Key is Component from) CopyFields(from, (Component)pair.Value, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var fresh = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot clone {component.GetType()}."));
            fresh.Enabled = component.Enabled;
            copy.AddComponent(fresh);
            map[component] = fresh;
        }
        foreach (var child in source.Transform.Children) CopyTree(child.SceneObject, copy, map);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            var value = field.GetValue(from);
            field.SetValue(to, Redirect(value, field.FieldType, map));
        }
    }

    private static object? Redirect(object? value, Type fieldType, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = value.GetType().GetGenericArguments()[0];
            if (typeof(Component).IsAssignableFrom(element) || element == typeof(SceneObject) || element == typeof(Transform))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                return copy;
            }
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    });
}
