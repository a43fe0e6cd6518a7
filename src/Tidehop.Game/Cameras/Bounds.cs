using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>An axis-aligned box: a centre and the half size along each axis.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }
}
