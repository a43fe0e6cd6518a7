using System.Collections.Concurrent;

namespace Tidehop.Engine;

/// <summary>
/// A number for each type, given once per process and the same for every world: a world keeps what it holds
/// per type (services, the registries behind scene search) in arrays indexed by it, read in a few instructions
/// where a dictionary keyed by the type hashes and compares.
/// </summary>
internal static class TypeSlot
{
    private static readonly ConcurrentDictionary<Type, int> numbers = new();
    private static int next;

    public static int Of(Type type) => numbers.GetOrAdd(type, static _ => Interlocked.Increment(ref next) - 1);

    /// <summary>Stores <paramref name="value"/> at <paramref name="slot"/>, growing the array to reach it.</summary>
    public static void Put<T>(ref T?[] slots, int slot, T? value)
    {
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        slots[slot] = value;
    }
}

/// <summary>The slot number of <typeparamref name="T"/>.</summary>
internal static class TypeSlot<T>
{
    public static readonly int Number = TypeSlot.Of(typeof(T));
}
