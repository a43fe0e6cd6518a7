using Tidehop.Engine;
using Tidehop.Engine.Objects;
namespace Tidehop.Game.Core;

/// <summary>
/// Base of the one-per-app services. <see cref="Instance"/> finds the one live instance in the loaded scenes, or
/// creates it on an object of its own that survives scene loads. Once any instance of <typeparamref name="T"/>
/// has been destroyed the type is shut down: <see cref="Instance"/> returns null from then on, so code running
/// while the app closes cannot bring a service back to life.
/// </summary>
/// <remarks>
/// The cached instance and the shut-down flag belong to the world (<see cref="World.Current"/> for the getter, the
/// instance's own world for its destruction), one set per closed type: Singleton&lt;A&gt; and Singleton&lt;B&gt;
/// do not share it, and neither do two worlds in one process.
/// </remarks>
public abstract class Singleton<T> : Component where T : Component, new()
{
    /// <summary>One world's state of this service type.</summary>
    private sealed class State
    {
        public T? _instance;
        public readonly object _lock = new();
        public volatile bool applicationIsQuitting;
    }

    /// <summary>The live instance (found or created), or null once the type has been shut down. Never throws.</summary>
    public static T? Instance
    {
        get
        {
            // Without a running world there is nothing to search or create in.
            var world = World.Current;
            if (world == null) return null;
            var state = world.GetOrCreateState<State>();
            string typeName = typeof(T).Name;
            if (state.applicationIsQuitting)
            {
                world.Log.Warning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (state._lock)
            {
                if (!Exists(state._instance))
                {
                    state._instance = world.FindFirst<T>();
                    if (world.CountActive<T>() > 1)
                    {
                        world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return state._instance;
                    }

                    if (state._instance == null)
                    {
                        var singleton = world.CreateObject("(singleton) " + typeName);
                        state._instance = singleton.AddComponent<T>();
                        world.DontDestroyOnLoad(singleton);
                        world.Log.Info("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        world.Log.Info("[Singleton] Using instance already created: " + state._instance.SceneObject.Name);
                    }
                }
                return state._instance;
            }
        }
    }

    /// <summary>
    /// Shuts the type down in this instance's world. Sealed so that no service can skip it; services that need
    /// their own clean-up override <see cref="OnSingletonDestroyed"/>.
    /// </summary>
    protected sealed override void OnDestroyed()
    {
        var world = World ?? World.Current;
        if (world != null) world.GetOrCreateState<State>().applicationIsQuitting = true;
        OnSingletonDestroyed();
    }

    /// <summary>Runs when this instance is destroyed, after the type has been shut down.</summary>
    protected virtual void OnSingletonDestroyed() { }
}
