using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Knows the scene definitions and the loaded scenes. Loads and unloads are asynchronous: requested during a
/// frame, they are carried out at the start of the next frame and their operation completes then, so a routine
/// waiting on one resumes in that frame's routine phase. Objects marked to survive scene loads live in a scene
/// of their own, "DontDestroyOnLoad", which a replacing load leaves alone.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<Request> pending = new();
    private readonly List<Request> processing = new();
    private long loadCounter;
    private Scene? persistent;

    private readonly record struct Request(string Name, bool Unload, LoadSceneMode Mode, SceneOperation Operation);

    internal SceneManager(World world) { this.world = world; }

    /// <summary>Registers a scene that can be loaded by name.</summary>
    public void Register(SceneDefinition definition) => definitions[definition.Name] = definition;

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public bool IsKnown(string name) => definitions.ContainsKey(name);

    public IEnumerable<string> KnownScenes => definitions.Keys;

    /// <summary>Number of loaded scenes (the persistent scene is not counted).</summary>
    public int SceneCount => loaded.Count;

    /// <summary>The loaded scene at <paramref name="index"/> in load order.</summary>
    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The scene that new objects go into: the most recently loaded one that is still loaded.</summary>
    public Scene ActiveScene => loaded.Count > 0 ? loaded[^1] : Persistent;

    /// <summary>The scene of objects that survive replacing loads.</summary>
    public Scene Persistent => persistent ??= new Scene(PersistentSceneName, world) { IsLoaded = true, LoadOrder = long.MaxValue };

    internal bool HasPersistent => persistent != null;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Every scene searches visit, in order: loaded scenes by load order, then the persistent scene.</summary>
    internal void CollectSearchOrder(List<Scene> into)
    {
        into.Clear();
        into.AddRange(loaded);
        if (persistent != null) into.Add(persistent);
    }

    internal int SearchIndexOf(Scene? scene)
    {
        if (scene == null) return int.MaxValue;
        if (scene == persistent) return loaded.Count;
        int i = loaded.IndexOf(scene);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>Asks for a load; it happens at the start of the next frame.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name);
        pending.Add(new Request(name, false, mode, op));
        return op;
    }

    /// <summary>Asks for an unload of the first loaded scene of that name; it happens at the start of the next frame.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name);
        pending.Add(new Request(name, true, LoadSceneMode.Additive, op));
        return op;
    }

    /// <summary>Loads at once (for start-up and tests). Unknown names are logged and ignored.</summary>
    public Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!definitions.TryGetValue(name, out var definition))
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--) UnloadNow(loaded[i]);
        }
        var scene = new Scene(name, world) { LoadOrder = ++loadCounter };
        world.SetBuildingScene(scene);
        try { definition.Build(scene); }
        catch (Exception e) { world.ReportHookException(e, null, $"building scene '{name}'"); }
        finally { world.SetBuildingScene(null); }
        loaded.Add(scene);
        world.SearchVersion++;
        scene.IsLoaded = true;
        // Bring the roots to life together (registered first, then their hooks in order); hooks of objects
        // created meanwhile land in the same scene.
        world.MakeLive(new List<SceneObject>(scene.RootObjects));
        return scene;
    }

    /// <summary>Unloads at once: destroys the scene's objects.</summary>
    public void UnloadNow(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        world.SearchVersion++;
        scene.IsLoaded = false;
        var roots = new List<SceneObject>(scene.RootObjects);
        // Objects that destruction hooks create at the roots belong to the scene going away: they stay detached
        // and are dropped with it, instead of landing in another scene (or the persistent one) for good.
        var previous = world.BuildingScene;
        world.SetBuildingScene(scene);
        try { foreach (var root in roots) world.DestroyImmediate(root); }
        finally { world.SetBuildingScene(previous); }
    }

    /// <summary>Moves an object's root into the persistent scene so that replacing loads keep it.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        Persistent.Add(root);
    }

    /// <summary>Carries out the loads and unloads asked for before this frame.</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        processing.Clear();
        processing.AddRange(pending);
        pending.Clear();
        foreach (var request in processing)
        {
            if (request.Unload)
            {
                var scene = GetSceneByName(request.Name);
                if (scene == null) world.Log.Error($"Scene '{request.Name}' couldn't be unloaded because it is not loaded.");
                else UnloadNow(scene);
                request.Operation.Complete(scene);
            }
            else
            {
                var scene = LoadSceneNow(request.Name, request.Mode);
                request.Operation.Complete(scene);
            }
        }
        processing.Clear();
    }
}

/// <summary>A scene load or unload in progress.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    /// <summary>The loaded scene, or null (unknown name, or an unload).</summary>
    public Scene? Scene { get; private set; }

    internal void Complete(Scene? scene) { Scene = scene; Finish(); }
}
