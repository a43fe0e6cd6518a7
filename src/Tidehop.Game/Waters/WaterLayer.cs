using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Waters;

/// <summary>
/// One layer of the race's backdrop (sky, clouds, islands, sea, seabed, waves) in each of the waters, indexed by
/// <see cref="ChangingWaters.Reef"/>, <see cref="ChangingWaters.Kelp"/> and <see cref="ChangingWaters.Night"/>.
/// Later waters draw above earlier ones. An opaque layer keeps the old picture whole under the new one while
/// it fades in; a see-through one fades the old out as the new fades in.
/// </summary>
public sealed class WaterLayer
{
    public readonly SpriteRenderer?[] byWater = new SpriteRenderer?[ChangingWaters.Count];
    public bool opaque;
}
