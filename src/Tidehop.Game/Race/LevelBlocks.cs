namespace Tidehop.Game.Race;

/// <summary>The block table: an ordered list of lines; the order decides ties in the weighted draw.</summary>
[Serializable]
public sealed class LevelBlocks : List<RaceBlockItem>
{
    public LevelBlocks() { }
    public LevelBlocks(IEnumerable<RaceBlockItem> lines) : base(lines) { }
}
