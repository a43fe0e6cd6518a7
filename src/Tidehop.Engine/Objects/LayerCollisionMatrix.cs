namespace Tidehop.Engine.Objects;

/// <summary>Which pairs of layers ignore each other in a physics world; every pair interacts by default.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] ignoreMasks = new uint[32];

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore) { ignoreMasks[a] |= 1u << b; ignoreMasks[b] |= 1u << a; }
        else { ignoreMasks[a] &= ~(1u << b); ignoreMasks[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>Counts the changes of the table, so a reader that keeps the masks knows when to read them again.</summary>
    internal int Version { get; private set; }

    /// <summary>True when colliders on the two layers do not interact.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (ignoreMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> ignores (no range check: hot path).</summary>
    internal uint IgnoredBy(int layer) => ignoreMasks[layer];

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
    }
}
