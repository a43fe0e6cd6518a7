using System.Numerics;
using Tidehop.Engine.Hosting;

namespace Tidehop.Bench.Race;

/// <summary>
/// What the race benchmarks need from a race scene: load it, see where the player is, how many coins this race
/// earned, and whether it has ended. The synthetic scene stands in until the game's race scene is registered.
/// </summary>
public interface IRaceScene
{
    string Name { get; }

    /// <summary>Registers the scene (and whatever the game sets up) on a fresh host.</summary>
    void Install(HeadlessHost host);

    /// <summary>Loads the race scene afresh in place of the loaded ones.</summary>
    void Start(HeadlessHost host);

    bool Ended { get; }
    int RaceCoins { get; }
    float Distance { get; }
    Vector2 PlayerPosition { get; }

    /// <summary>Ends the race through the exit control.</summary>
    void Exit();

    /// <summary>The stored coin total, read back from the stored record.</summary>
    int StoredTotalCoins(HeadlessHost host);
}
