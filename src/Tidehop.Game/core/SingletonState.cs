namespace Tidehop.Game.Core;

/// <summary>
/// Keeps the reset of every <see cref="Singleton{T}"/> type whose static state has been set up, so that a new game
/// host (a headless test, a fresh desktop world) starts with no cached service and no shut-down flag.
/// </summary>
internal static class SingletonState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Called once per closed singleton type, when its static state is first set up.</summary>
    internal static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Forgets every cached instance and lowers every shut-down flag.</summary>
    internal static void ResetAll()
    {
        lock (Gate)
            for (int i = 0; i < Resets.Count; i++) Resets[i]();
    }
}
