namespace Tidehop.Engine.Services;

/// <summary>
/// Compares (type, name) keys: the type by reference, the name ordinally, as the tuple's own comparer does. Given
/// to the caches keyed so, their lookups do not go through the tuple's default comparer, whose hash method over
/// reference types is not compiled ahead of time and was compiled just in time for the first texture loaded.
/// </summary>
internal sealed class TypeNameComparer : IEqualityComparer<(Type, string)>
{
    public static readonly TypeNameComparer Instance = new();

    public bool Equals((Type, string) x, (Type, string) y) => ReferenceEquals(x.Item1, y.Item1) && string.Equals(x.Item2, y.Item2);

    public int GetHashCode((Type, string) key) =>
        (key.Item1?.GetHashCode() ?? 0) * -1521134295 + (key.Item2 == null ? 0 : StringComparer.Ordinal.GetHashCode(key.Item2));
}
