namespace Tidehop.Bench.Race;

/// <summary>Picks the race scene to measure: the game's own once it is there, the stand-in until then (or with --synthetic).</summary>
public static class RaceScenes
{
    public static IRaceScene Create(bool forceSynthetic = false) =>
        !forceSynthetic && GameRace.TryCreate() is { } game ? game : new SyntheticRace();
}
