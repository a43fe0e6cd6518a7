using Tidehop.Engine.Scenes;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "Boot", the start scene: builds the app's services (<see cref="AppServices"/>: the persistent UI root with its
/// loading screen shown, the sound manager and the ads), sends "open_app", starts the version check and moves on to "Menu" behind the loading screen.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string NextScene = MenuScene.Name;

    public static void Build(Scene scene)
    {
        AppServices.Ensure(scene, loadingShown: true);
        scene.CreateObject("Boot").AddComponent<LoadingMain>().sceneName = NextScene;
    }
}
