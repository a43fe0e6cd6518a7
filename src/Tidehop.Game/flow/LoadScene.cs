using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Flow;

/// <summary>
/// Moves between scenes behind the "LoadingScreen": a replacing load after an optional delay, or an additive
/// load that first unloads any loaded scene of the same name. The routines go on after the scene change they
/// cause, so this component must sit on an object that survives scene changes.
/// </summary>
public sealed class LoadScene : Component
{
    public const string LoadingScreenName = "LoadingScreen";

    /// <summary>The scene <see cref="OnLoad"/> loads.</summary>
    public string sceneName = "";

    /// <summary>The screen manager, taken before the first frame (and again on use if it was not there yet).</summary>
    public GameUIManager? manager;

    private GameUIManager? Manager => Exists(manager) ? manager : manager = FindFirst<GameUIManager>();

    protected override void OnStart() => manager = FindFirst<GameUIManager>();

    public void OnLoad() => StartRoutine(LoadScreenDelayed(sceneName, 0f));
    public void LoadThisScene(string scene) => StartRoutine(LoadScreenDelayed(scene, 0.3f));
    public void LoadThisScene1s(string scene) => StartRoutine(LoadScreenDelayed(scene, 1f));
    public void LoadThisScene2S(string scene) => StartRoutine(LoadScreenDelayed(scene, 2f));
    public void LoadThisScene3S(string scene) => StartRoutine(LoadScreenDelayed(scene, 3f));
    public void LoadThisSceneAditive(string scene) => StartRoutine(SceneSwitch(scene));

    /// <summary>Replacing load: show the loading screen, wait its fade-in, switch the scene, wait 0.5 s, hide it.</summary>
    public IEnumerator LoadScreenDelayed(string scene, float delay)
    {
        Log.Info("Fading Out to : " + scene);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Manager?.Show(LoadingScreenName);
        Log.Info("Loading : " + scene);
        yield return new WaitForSeconds(FadeInSeconds());
        RequireWorld.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        yield return new WaitForSeconds(0.5f);
        Log.Info("Loaded : " + scene);
        Manager?.Hide(LoadingScreenName);
    }

    /// <summary>Additive load: behind the loading screen, unload every loaded scene named <paramref name="name"/>, then add it.</summary>
    public IEnumerator SceneSwitch(string name)
    {
        Manager?.Show(LoadingScreenName);
        yield return new WaitForSeconds(FadeInSeconds());
        var scenes = RequireWorld.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            if (scenes.GetSceneAt(i).Name != name) continue;
            yield return scenes.UnloadSceneAsync(name);
        }
        yield return scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
        Manager?.Hide(LoadingScreenName);
    }

    /// <summary>
    /// The loading screen's whole fade-in, 1 / changeSpeed (endless for a speed of 0). Without a manager or a
    /// loading screen there is no fade to wait for, so the load goes on at once.
    /// </summary>
    private float FadeInSeconds()
    {
        var screen = Manager?.GetScreen(LoadingScreenName);
        if (screen == null)
        {
            Log.Warning("No loading screen to fade; loading without it");
            return 0f;
        }
        return screen.changeSpeed > 0f ? 1f / screen.changeSpeed : float.PositiveInfinity;
    }
}
