namespace Tidehop.Engine;

/// <summary>
/// A part of the engine that the frame loop drives: input at the start of a frame, physics in fixed steps,
/// layout or audio after the frame hooks. Every method is optional.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Runs at the start of a frame, after the main-thread queue and scene loads (input is read here).</summary>
    void OnFrameStart(World world) { }

    /// <summary>Runs in every fixed step after the components' fixed hooks (physics integrates and reports contacts here).</summary>
    void OnFixedStep(World world, float stepSeconds) { }

    /// <summary>Runs after the after-frame hooks, before drawing.</summary>
    void OnFrameEnd(World world) { }
}
