using Tidehop.Engine.Input;
using Tidehop.Game.Scenes;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>The test-bed scenes a player can start with --scene: Escape leads back to the menu, as on every screen.</summary>
public sealed class TestBedBackTests
{
    [Theory]
    [InlineData(KitsScene.Name)]
    [InlineData(CameraRigScene.Name)]
    public void Escape_goes_back_to_the_menu(string scene)
    {
        using var host = GameTestHost.InScene(scene, seed: 3);
        host.Host.StepSeconds(1f);
        host.Host.Input.TapKey(Key.Escape);
        host.Host.Step(2);
        host.Host.StepSeconds(2f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
    }
}
