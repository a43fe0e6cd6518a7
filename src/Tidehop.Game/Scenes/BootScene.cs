using Tidehop.Engine.Scenes;
using Tidehop.Game.Ads;
using Tidehop.Game.Analytics;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
using Tidehop.Game.Shop;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "Boot", the start scene: builds the persistent UI root (its loading screen starts shown), the sound
/// manager and the ads, sends "open_app", starts the version check and moves on to "Menu" behind the loading screen.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string NextScene = MenuScene.Name;

    public static void Build(Scene scene)
    {
        var manager = UiRoot.Build(scene);
        ShopServices.Ensure(scene);
        SoundSetup.Create(scene);
        BuildVersionCheck(scene, manager);
        // The app's analytics component lives for the whole run: outside a race it reports the menu's website
        // and update links (the race brings its own for the race events).
        var analytics = scene.CreateObject("Analytics");
        analytics.AddComponent<DontDestroy>();
        analytics.AddComponent<AmplitudeManager>();
        AdsSetup.Ensure(scene);
        scene.CreateObject("Boot").AddComponent<LoadingMain>().sceneName = NextScene;
    }

    /// <summary>The version check outlives this scene, which moves on before the document can arrive.</summary>
    private static void BuildVersionCheck(Scene scene, GameUIManager manager)
    {
        var settings = scene.World?.GetService<VersionCheckSettings>() ?? new VersionCheckSettings();
        var obj = scene.CreateObject("VersionCheck");
        obj.AddComponent<DontDestroy>();
        var check = obj.AddComponent<ShowIfRightVersion>();
        check.versionUrl = settings.VersionUrl;
        check.downloadUrl = settings.DownloadUrl;
        check.requestTimeoutSeconds = (float)settings.RequestTimeout.TotalSeconds;
        var screen = UiRoot.UpdateScreen(manager.SceneObject);
        check.updateLink = screen?.link;
        check.messageLabel = screen?.message;
    }
}
