using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Screens;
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

    // The routine of each change under way, by kind and scene: a button pressed twice within the fade asks for the
    // same change again, and loading the scene twice would run its start-up (and send its events) twice.
    private readonly Dictionary<(bool additive, string scene), RoutineHandle> loadsUnderWay = new();

    public void OnLoad() => StartLoad(sceneName, 0f);
    public void LoadThisScene(string scene) => StartLoad(scene, 0.3f);
    public void LoadThisScene1s(string scene) => StartLoad(scene, 1f);
    public void LoadThisScene2S(string scene) => StartLoad(scene, 2f);
    public void LoadThisScene3S(string scene) => StartLoad(scene, 3f);
    public void LoadThisSceneAditive(string scene)
    {
        if (IsUnderWay(true, scene)) return;
        loadsUnderWay[(true, scene)] = StartRoutine(SceneSwitch(scene));
    }

    private void StartLoad(string scene, float delay)
    {
        if (IsUnderWay(false, scene)) return;
        loadsUnderWay[(false, scene)] = StartRoutine(LoadScreenDelayed(scene, delay));
    }

    /// <summary>Whether the same change is already being made; if so, says so once for this request.</summary>
    private bool IsUnderWay(bool additive, string scene)
    {
        if (!loadsUnderWay.TryGetValue((additive, scene), out var routine)) return false;
        if (!routine.IsRunning)
        {
            loadsUnderWay.Remove((additive, scene));
            return false;
        }
        Log.Info("Already loading : " + scene);
        return true;
    }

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
    /// The loading screen's whole fade-in, 1 / changeSpeed (endless for a speed of 0). A negative speed gives a
    /// wait that is not positive, which is no wait. Without a manager or a loading screen there is no fade to wait
    /// for, so the load goes on at once.
    /// </summary>
    private float FadeInSeconds()
    {
        var screen = Manager?.GetScreen(LoadingScreenName);
        if (screen == null)
        {
            Log.Warning("No loading screen to fade; loading without it");
            return 0f;
        }
        if (screen.changeSpeed == 0f) return float.PositiveInfinity;
        float seconds = 1f / screen.changeSpeed;
        return seconds > 0f ? seconds : 0f;
    }
}
