using Tidehop.Engine;
using Tidehop.Game.Scenes;

namespace Tidehop.Game;

/// <summary>
/// The game's entry for hosts: the start scene's name and <see cref="Register"/>, which sets up a new world
/// (layers, one-per-app services) and registers every scene. Hosts call it through
/// <c>EngineHostOptions.Installers.Add(GameEntry.Register)</c>.
/// </summary>
public static class GameEntry
{
    public const string StartScene = BootScene.Name;

    public static void Register(World world)
    {
        GameHostSetup.Install(world);
        world.Scenes.Register(BootScene.Name, BootScene.Build);
        world.Scenes.Register(MenuScene.Name, MenuScene.Build);
        world.Scenes.Register(ShopScene.Name, ShopScene.Build);
        world.Scenes.Register(KitsScene.Name, KitsScene.Build);
        world.Scenes.Register(CameraRigScene.Name, CameraRigScene.Build);
        RaceScene.Register(world);
    }
}
