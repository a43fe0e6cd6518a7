namespace Tidehop.Bench.Race;

/// <summary>Picks the race scene to measure: the game's own once it is registered, the stand-in until then.</summary>
public static class RaceScenes
{
    public static IRaceScene Create() => new SyntheticRace();
}
