namespace Tidehop.Engine.Navigation;

/// <summary>What a path search found.</summary>
public enum NavPathStatus
{
    /// <summary>No search has been made (or the path was cleared).</summary>
    None,

    /// <summary>A path leads all the way to the destination.</summary>
    Complete,

    /// <summary>
    /// The destination cannot be reached: it lies off the mesh (outside it or inside a hole), or in a part of
    /// the walkable area that no polygon chain connects to the start.
    /// </summary>
    Unreachable,
}
