/*
 * Opens the game at each of four scenes in turn, then moves on to the shop, and counts the
 * services that should exist once per app. Both a missing service and a doubled one fail the
 * count.
 */
using Tidehop.Game.Ads;
using Tidehop.Game.Analytics;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Tests.Flow;

/// <summary>Whichever scene the app opens first sets up the one-per-app services the start scene does, once.</summary>
public sealed class FirstSceneServicesTests
{
    [Theory]
    [InlineData("Boot")]
    [InlineData("Menu")]
    [InlineData("Shop")]
    [InlineData("Race")]
    public void The_first_scene_sets_up_ads_version_check_analytics_sound_and_screens_once(string first)
    {
        using var host = GameTestHost.InScene(first, seed: 7);
        host.Host.StepSeconds(2f);
        // The second load, which also happens when the shop came first, would expose services set
        // up again on a scene change.
        host.World.Scenes.LoadSceneAsync(ShopScene.Name);
        host.Host.StepSeconds(2f);
        Assert.Equal(1, host.World.CountActive<GameAdsManagerGoogle>());
        Assert.Equal(1, host.World.CountActive<ShowIfRightVersion>());
        Assert.Equal(1, host.World.CountActive<AmplitudeManager>());
        Assert.Equal(1, host.World.CountActive<GameSoundManager>());
        Assert.Equal(1, host.World.CountActive<GameUIManager>());
        Assert.Single(host.Events("open_app"));
    }
}
