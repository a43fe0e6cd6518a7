using System.Collections.Concurrent;

namespace Tidehop.Engine.Services;

/// <summary>
/// Values kept per (type, name): the type by reference, the name ordinally. Thread-safe; a lookup allocates
/// nothing. One table of names per type rather than one table keyed by a (type, name) pair: a dictionary keyed by
/// a pair asks for the pair's default comparer even when given its own, and that comparer is made by reflection
/// and compiled just in time (three methods at start-up).
/// </summary>
internal sealed class TypeNameCache<TValue>
{
    private readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, TValue>> byType = new();

    public bool TryGetValue(Type type, string name, out TValue value)
    {
        if (byType.TryGetValue(type, out var names) && names.TryGetValue(name, out var found))
        {
            value = found;
            return true;
        }
        value = default!;
        return false;
    }

    public void Set(Type type, string name, TValue value) => NamesOf(type)[name] = value;

    /// <summary>The value kept for (<paramref name="type"/>, <paramref name="name"/>), made by <paramref name="create"/>
    /// the first time. Two threads asking at once may both make one; the first kept is the one every caller gets.</summary>
    public TValue GetOrAdd(Type type, string name, Func<Type, string, TValue> create)
    {
        var names = NamesOf(type);
        if (names.TryGetValue(name, out var found)) return found;
        return names.GetOrAdd(name, create(type, name));
    }

    private ConcurrentDictionary<string, TValue> NamesOf(Type type) =>
        byType.TryGetValue(type, out var names) ? names : byType.GetOrAdd(type, new ConcurrentDictionary<string, TValue>());
}
