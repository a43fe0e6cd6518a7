using Tidehop.Engine.Scenes;
using Tidehop.Game.Ads;
using Tidehop.Game.Analytics;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;

namespace Tidehop.Game.Scenes;

/// <summary>
/// "Boot", the start scene: builds the persistent UI root (its loading screen starts shown), the sound
/// manager and the ads, sends "open_app" and moves on to "Menu" behind the loading screen.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string NextScene = MenuScene.Name;

    public static void Build(Scene scene)
    {
        UiRoot.Build(scene);
        SoundSetup.Create(scene);
        scene.CreateObject("Analytics").AddComponent<AmplitudeManager>();
        AdsSetup.Ensure(scene);
        scene.CreateObject("Boot").AddComponent<LoadingMain>().sceneName = NextScene;
    }
}
