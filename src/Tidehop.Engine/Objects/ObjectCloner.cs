using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidehop.Engine.Objects;

/// <summary>A value that a clone must not share with its original and knows how to copy itself (callback lists).</summary>
internal interface ICopiedOnClone
{
    /// <summary>A copy whose contents went through <paramref name="redirect"/>.</summary>
    object CopyForClone(Func<object?, object?> redirect);
}

/// <summary>
/// Marks a component field the engine keeps about the component's place in a system (physics registration,
/// ids, cached placements): a clone starts without it, as a fresh component does, instead of a copy of the
/// original's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Copies a live object tree: names, tags, layers, active flags, placement and every component's fields (but those
/// an engine system keeps about the component, marked <see cref="NotClonedAttribute"/>).
/// References that point inside the copied tree are redirected to the copy; references outside stay shared.
/// Collections (arrays, lists, dictionaries, sets, queues, stacks, callback lists) are copied, with their
/// comparers and order, and their items go through the same redirection, so changing a clone's collection never
/// changes the original's. Two fields that shared a collection share its one copy. Delegates bound to a component
/// of the tree call the copy's component. Other objects (records, templates, resources) stay shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        // Copying fields adds the copied collections to the map, so the component pairs are taken first.
        var pairs = new List<(Component From, Component To)>();
        foreach (var pair in map)
            if (pair.Key is Component from) pairs.Add((from, (Component)pair.Value));
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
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
            field.SetValue(to, Redirect(field.GetValue(from), map));
    }

    private static object? Redirect(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string: return value;
            case Array array: return CopyArray(array, map);
            case Delegate callback: return RedirectDelegate(callback, map);
            case ICopiedOnClone own:
            {
                var copy = own.CopyForClone(item => Redirect(item, map));
                map[value] = copy;
                return copy;
            }
        }
        return CopyCollection(value, map) ?? value;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        map[array] = copy;
        var element = array.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string)) return copy;
        if (array.Rank == 1)
        {
            int start = array.GetLowerBound(0);
            for (int i = 0; i < array.Length; i++) copy.SetValue(Redirect(array.GetValue(start + i), map), start + i);
            return copy;
        }
        var index = new int[array.Rank];
        for (int d = 0; d < index.Length; d++) index[d] = array.GetLowerBound(d);
        for (long n = 0; n < array.LongLength; n++)
        {
            copy.SetValue(Redirect(array.GetValue(index), map), index);
            for (int d = index.Length - 1; d >= 0; d--)
            {
                if (++index[d] <= array.GetUpperBound(d)) break;
                index[d] = array.GetLowerBound(d);
            }
        }
        return copy;
    }

    private static Delegate RedirectDelegate(Delegate callback, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in callback.GetInvocationList())
        {
            var target = part.Target;
            var redirected = target != null && !part.Method.IsStatic && map.TryGetValue(target, out var copyTarget)
                ? Delegate.CreateDelegate(part.GetType(), copyTarget, part.Method)
                : part;
            result = Delegate.Combine(result, redirected);
        }
        return result ?? callback;
    }

    /// <summary>
    /// A copy of a generic collection with the same comparer, or null for anything that is not one (or is read
    /// only, and so safe to share).
    /// </summary>
    private static object? CopyCollection(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        if (!type.IsGenericType || value is not IEnumerable items) return null;
        var definition = type.GetGenericTypeDefinition();

        if (definition == typeof(Queue<>) || definition == typeof(Stack<>))
        {
            var element = type.GetGenericArguments()[0];
            var buffer = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in items) buffer.Add(Redirect(item, map));
            // A stack lists its top first; pushed back in reverse it keeps its order.
            if (definition == typeof(Stack<>)) ArrayList.Adapter(buffer).Reverse();
            var copy = Activator.CreateInstance(type, buffer)!;
            map[value] = copy;
            return copy;
        }

        var collection = FindInterface(type, typeof(ICollection<>));
        if (collection == null) return null;
        if ((bool)collection.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!) return null;
        var made = Construct(type, value);
        if (made == null) return null;
        map[value] = made;
        if (value is IDictionary dictionary && made is IDictionary target)
        {
            foreach (DictionaryEntry entry in dictionary) target.Add(Redirect(entry.Key, map)!, Redirect(entry.Value, map));
            return made;
        }
        var add = collection.GetMethod(nameof(ICollection<int>.Add))!;
        var argument = new object?[1];
        foreach (var item in items)
        {
            argument[0] = Redirect(item, map);
            add.Invoke(made, argument);
        }
        return made;
    }

    /// <summary>An empty collection of the same type, given the source's comparer when it has one.</summary>
    private static object? Construct(Type type, object source)
    {
        var comparer = type.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public);
        if (comparer != null)
        {
            var withComparer = type.GetConstructor(new[] { comparer.PropertyType });
            if (withComparer != null) return withComparer.Invoke(new[] { comparer.GetValue(source) });
        }
        return type.GetConstructor(Type.EmptyTypes)?.Invoke(null);
    }

    private static Type? FindInterface(Type type, Type genericInterface)
    {
        foreach (var candidate in type.GetInterfaces())
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == genericInterface) return candidate;
        return null;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((!f.IsInitOnly || !f.FieldType.IsValueType) && !f.IsDefined(typeof(NotClonedAttribute), false)) fields.Add(f);
        return fields.ToArray();
    });
}
