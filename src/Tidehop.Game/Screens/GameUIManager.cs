using Tidehop.Engine.Objects;

namespace Tidehop.Game.Screens;

/// <summary>
/// Holds every screen by its object's name for the whole run of the app. The first manager survives scene
/// changes; a later copy destroys its own object as soon as it is created. Screens are registered once, before
/// the manager's first frame; screens that later scenes bring are not reachable by name.
/// </summary>
public sealed class GameUIManager : Component
{
    public Dictionary<string, UIScreenDisplay> screens = new(StringComparer.Ordinal);

    /// <summary>False until the screens are registered.</summary>
    public bool started;

    private readonly List<UIScreenDisplay> found = new();

    protected override void OnCreated()
    {
        var world = RequireWorld;
        if (world.CountActive<GameUIManager>() > 1 && !started) world.DestroyImmediate(SceneObject);
    }

    protected override void OnStart()
    {
        var world = RequireWorld;
        world.Clock.TargetFrameRate = 60;
        world.DontDestroyOnLoad(SceneObject);
        screens = new Dictionary<string, UIScreenDisplay>(StringComparer.Ordinal);
        world.FindAll(found);
        for (int i = 0; i < found.Count; i++)
        {
            string name = found[i].SceneObject.Name;
            if (!screens.TryAdd(name, found[i]))
            {
                // Names must be unique: registration stops here and the manager stays unstarted.
                Log.Error("Screen name already registered: " + name);
                found.Clear();
                return;
            }
            Log.Info("Adding screen: " + name);
        }
        found.Clear();
        started = true;
    }

    public void Show(string screenName)
    {
        Log.Info("Showing Screen: " + screenName);
        if (screens.TryGetValue(screenName, out var screen) && Exists(screen)) screen.Show();
        else Log.Error("Screen doesn't exists: " + screenName);
    }

    public void Hide(string screenName)
    {
        if (screens.TryGetValue(screenName, out var screen) && Exists(screen)) screen.Hide();
    }

    public UIScreenDisplay? GetScreen(string name) =>
        screens.TryGetValue(name, out var screen) && Exists(screen) ? screen : null;

    /// <summary>Ends the application (bound to the menu's Quit button).</summary>
    public void ExitGame() => RequireWorld.App.Quit();
}
