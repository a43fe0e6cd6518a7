using Tidehop.Engine;
using Tidehop.Game.Access;

namespace Tidehop.Game;

/// <summary>Game set-up that every host runs on its new world before the first scene loads.</summary>
public static class GameHostSetup
{
    /// <summary>
    /// Defines the game's layers and binds the player's keys before anything reads the input. One-per-app services
    /// start afresh in every world: their state is the world's.
    /// </summary>
    public static void Install(World world)
    {
        world.Layers.Define("PLAYER");
        world.Layers.Define("COIN");
        world.Layers.Define("OBSTACLES");
        PlayerOptions.Of(world);
    }
}
