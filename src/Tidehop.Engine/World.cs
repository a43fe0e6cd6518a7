using System.Runtime.ExceptionServices;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.Services;

namespace Tidehop.Engine;

/// <summary>
/// One engine instance: the loaded scenes and their objects, the frame loop, time, routines and the systems
/// (physics, input, audio, UI) that hosts plug in. Every piece of changing state belongs to a world, so tests
/// can run many worlds side by side. What is static is the thread's current world (<see cref="Current"/>, the
/// world whose frame is running on this thread), a per-thread scratch list, and caches that depend only on
/// types or values and read the same for every world: per-type hook masks, cloned fields, message and routine
/// method lookups, <see cref="UI.NumberText"/>'s shared number strings and the font metrics read per font file.
/// The world's work is split by responsibility over several files: services and systems, object creation
/// and destruction, the hooks of the object life cycle, the type registries behind scene search, the frame
/// loop, and contact delivery.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;

    // Made once: a lambda written at the call would allocate a new delegate every frame.
    private readonly Action<Exception> reportMainThreadError;

    public World(Log? log = null, int? seed = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        reportMainThreadError = e => ReportHookException(e, null, "main-thread work");
        current ??= this;
    }

    /// <summary>The world whose frame runs on this thread (or the last one made current here).</summary>
    public static World? Current => current;

    /// <summary>Makes this world the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Counts the changes that can move this world's UI; the UI pass is reused while it stands still.</summary>
    internal long UiVersion;

    /// <summary>Counts the changes that alter how this world's UI looks without moving it (colours, tints, group alphas, control states): the end-of-frame pass is skipped while neither count moved.</summary>
    internal long UiLookVersion;

    /// <summary>
    /// Counts the changes that can alter what an ordered search (<see cref="FindAll{T}(List{T})"/>) returns:
    /// components registered or removed, objects activated, deactivated or destroyed, parents, sibling and root
    /// order, components' order on their object, scenes loaded or unloaded. The render collector keeps its ordered
    /// renderer list while it stands still.
    /// </summary>
    internal long SearchVersion;

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public LayerTable Layers { get; } = new();

    /// <summary>When set, an exception thrown by a hook is rethrown after it is logged (tests use this); otherwise the frame goes on.</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Called once per frame after the frame's hooks, to draw. The desktop front end sets it.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>
    /// True while <see cref="Draw"/> runs. Drawing reads the objects; creating, cloning, adding components,
    /// activating, re-parenting and destroying at once are refused then (see <see cref="RefuseWhileDrawing"/>).
    /// </summary>
    public bool IsDrawing { get; private set; }

    /// <summary>Throws, saying where to make the change instead, when called while the frame is drawn.</summary>
    internal void RefuseWhileDrawing(string change)
    {
        if (IsDrawing)
            throw new InvalidOperationException($"Objects cannot be {change} while the frame is drawn. Make the change in a frame hook " +
                "(OnUpdate or OnLateUpdate), a routine or a system's frame end, which all run before drawing.");
    }

    /// <summary>Logs an exception thrown by game code; rethrows it when <see cref="RethrowHookExceptions"/> is set.</summary>
    public void ReportHookException(Exception e, Component? c, string where)
    {
        Log.Error($"Exception in {where}{(c != null ? " of " + c : "")}: {e}");
        if (RethrowHookExceptions) ExceptionDispatchInfo.Capture(e).Throw();
    }
}
