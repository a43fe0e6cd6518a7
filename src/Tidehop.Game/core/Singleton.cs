using Tidehop.Engine;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Core;

/// <summary>
/// Base of the one-per-app services. <see cref="Instance"/> finds the one live instance in the loaded scenes, or
/// creates it on an object of its own that survives scene loads. Once any instance of <typeparamref name="T"/>
/// has been destroyed the type is shut down: <see cref="Instance"/> returns null from then on, so code running
/// while the app closes cannot bring a service back to life.
/// </summary>
/// <remarks>The state below is static per closed type: Singleton&lt;A&gt; and Singleton&lt;B&gt; do not share it.</remarks>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        SingletonState.Register(ResetStatics);
    }

    private static void ResetStatics()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }

    /// <summary>The live instance (found or created), or null once the type has been shut down. Never throws.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            string typeName = typeof(T).Name;
            if (applicationIsQuitting)
            {
                world?.Log.Warning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (!Exists(_instance))
                {
                    // Without a running world there is nothing to search or create in.
                    if (world == null) return null;

                    _instance = world.FindFirst<T>();
                    if (world.CountActive<T>() > 1)
                    {
                        world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }

                    if (_instance == null)
                    {
                        var singleton = world.CreateObject("(singleton) " + typeName);
                        _instance = singleton.AddComponent<T>();
                        world.DontDestroyOnLoad(singleton);
                        world.Log.Info("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        world.Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// Shuts the type down. Sealed so that no service can skip it; services that need their own clean-up override
    /// <see cref="OnSingletonDestroyed"/>.
    /// </summary>
    protected sealed override void OnDestroyed()
    {
        applicationIsQuitting = true;
        OnSingletonDestroyed();
    }

    /// <summary>Runs when this instance is destroyed, after the type has been shut down.</summary>
    protected virtual void OnSingletonDestroyed() { }
}
