using Tidehop.Engine;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Scenes;

/// <summary>A stand-in "Race" scene, registered only while the game has no race scene of its own.</summary>
public static class RacePlaceholderScene
{
    public const string Name = "Race";

    public static void RegisterIfMissing(World world)
    {
        if (!world.Scenes.IsKnown(Name)) world.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene) => ShopScene.ComingSoon(scene, "Race", "The race is being built.\nCome back soon!", UiTheme.PlayIcon);
}
