using Tidehop.Engine.Objects;

namespace Tidehop.Game.Race;

/// <summary>
/// One line of the block table: a block template, its weight in the draw and the distance window in which it may
/// be drawn. A window whose two ends are equal is open-ended: eligible from that distance on.
/// </summary>
[Serializable]
public sealed class RaceBlockItem
{
    public IObjectSource? block;
    public int probability;
    public float distanceToEnable;
    public float distanceToDisable;

    /// <summary>True when the line may be drawn at distance <paramref name="d"/>.</summary>
    public bool IsEligible(float d) =>
        (distanceToEnable <= d && d <= distanceToDisable) || (distanceToEnable == distanceToDisable && d >= distanceToEnable);
}
