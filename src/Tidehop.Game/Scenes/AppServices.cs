using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Analytics;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
using Tidehop.Game.Shop;
namespace Tidehop.Game.Scenes;

/// <summary>
/// The one-per-app services the app's first scene sets up, whichever scene that is: the persistent UI root with
/// every named screen, the outfit services, the sound manager, the version check, the app's analytics, the ads and
/// the window's stored size.
/// The start scene builds them with its loading screen shown; a scene opened first by name builds them with it
/// hidden; every later scene finds them and builds nothing.
/// </summary>
public static class AppServices
{
    /// <summary>True when the app's services already exist (in the world or among <paramref name="scene"/>'s objects).</summary>
    public static bool Exist(Scene scene)
    {
        if (scene.World?.FindFirst<GameUIManager>() != null) return true;
        for (int i = 0; i < scene.RootObjects.Count; i++)
            if (scene.RootObjects[i].GetComponent<GameUIManager>() != null) return true;
        return false;
    }

    /// <summary>Builds the services into <paramref name="scene"/> unless they exist; returns the screen manager built, or null.</summary>
    public static GameUIManager? Ensure(Scene scene, bool loadingShown = false)
    {
        if (Exist(scene)) return null;
        var manager = UiRoot.Build(scene);
        if (!loadingShown)
        {
            // Opened directly there is no scene load to hide the loading screen, so it starts hidden.
            var loading = manager.Transform.Find(LoadScene.LoadingScreenName)?.SceneObject.GetComponent<UiGroup>();
            if (loading != null) loading.Alpha = 0f;
        }
        ShopServices.Ensure(scene);
        SoundSetup.Create(scene);
        BuildVersionCheck(scene, manager);
        // The app's analytics component lives for the whole run: outside a race it reports the menu's website
        // and update links (the race brings its own for the race events).
        var analytics = scene.CreateObject("Analytics");
        analytics.AddComponent<DontDestroy>();
        analytics.AddComponent<AmplitudeManager>();
        AdsSetup.Ensure(scene);
        var window = scene.CreateObject("Window");
        window.AddComponent<DontDestroy>();
        window.AddComponent<StoredWindow>();
        return manager;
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
