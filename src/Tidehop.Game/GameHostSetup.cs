using Tidehop.Engine;
using Tidehop.Game.Core;

namespace Tidehop.Game;

/// <summary>Game set-up that every host runs on its new world before the first scene loads.</summary>
public static class GameHostSetup
{
    /// <summary>Defines the game's layers and starts every one-per-app service afresh.</summary>
    public static void Install(World world)
    {
        world.Layers.Define("PLAYER");
        world.Layers.Define("COIN");
        world.Layers.Define("OBSTACLES");
        SingletonState.ResetAll();
    }
}
