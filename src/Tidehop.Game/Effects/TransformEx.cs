using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>Hierarchy helpers.</summary>
public static class TransformEx
{
    /// <summary>
    /// Requests destruction of every child of <paramref name="transform"/> (each with its subtree) and returns it,
    /// so calls chain. The children go at the end of the frame: right after the call they are still there.
    /// </summary>
    public static Transform ClearChild(this Transform transform)
    {
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).SceneObject.Destroy();
        return transform;
    }
}
