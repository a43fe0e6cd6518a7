using Tidehop.Engine.Audio;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Hosting;

/// <summary>
/// A host for tests and benchmarks: fixed frame time (1/60 s by default), a temporary stored-settings store, a
/// seeded random source, captured log lines and hook exceptions rethrown. Build a scene in a few lines, step
/// frames or seconds, read state.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(int seed = 12345, string? assetsRoot = null, StoredSettings? settings = null, bool rethrow = true)
        : this(new EngineHostOptions { Seed = seed, AssetsRoot = assetsRoot, Settings = settings }, rethrow) { }

    /// <summary>
    /// A host built from <paramref name="options"/> (services and installers included). Lines of the options' log
    /// (a new one when null) are captured too; the seed defaults to 12345.
    /// </summary>
    public HeadlessHost(EngineHostOptions options, bool rethrow = true)
        : this(new CapturedLog(), options, rethrow) { }

    private HeadlessHost(CapturedLog capture, EngineHostOptions options, bool rethrow)
        : base(Prepare(options, capture))
    {
        Logs = capture;
        World.RethrowHookExceptions = rethrow;
    }

    private static EngineHostOptions Prepare(EngineHostOptions options, CapturedLog capture)
    {
        options.Log ??= new Log();
        options.Log.AddSink(capture);
        options.Seed ??= 12345;
        return options;
    }

    /// <summary>Every log line written so far.</summary>
    public CapturedLog Logs { get; }

    /// <summary>Seconds of one frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public HeadlessAppPlatform? HeadlessPlatform => Platform as HeadlessAppPlatform;

    /// <summary>The scripted input source the host reads every frame.</summary>
    public ScriptedInput Input => World.RequireService<ScriptedInput>();

    /// <summary>The silent audio device that records every play.</summary>
    public SilentAudioDevice Audio => World.RequireService<SilentAudioDevice>();

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once in place of the loaded ones.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        World.Scenes.Register(name, build);
        return LoadScene(name);
    }

    /// <summary>Loads a registered scene at once; an unknown name is a test error.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!World.Scenes.IsKnown(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        World.MakeCurrent();
        return World.Scenes.LoadSceneNow(name, mode)!;
    }

    /// <summary>Creates a live object in the active scene with the given components added.</summary>
    public SceneObject Create(string name, params Component[] components)
    {
        World.MakeCurrent();
        var obj = World.CreateObject(name);
        foreach (var c in components) obj.AddComponent(c);
        return obj;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameSeconds);
        }
        return condition();
    }

    /// <summary>First active component of a type in the loaded scenes.</summary>
    public T? Find<T>() where T : class => World.FindFirst<T>();
}
