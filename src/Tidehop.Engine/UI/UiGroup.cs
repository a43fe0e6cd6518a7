using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// Controls a whole UI subtree at once: <see cref="Alpha"/> multiplies the alpha of everything below (and nested
/// groups multiply further), <see cref="Interactable"/> false switches off every control below, and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree as if it were not there.
/// A group with <see cref="IgnoreParentGroups"/> stops the groups above it from having a say.
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    private bool blocksRaycasts = true, ignoreParentGroups;

    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts != value) UiChanges.Bump(); blocksRaycasts = value; } }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (ignoreParentGroups != value) UiChanges.Bump(); ignoreParentGroups = value; } }

    /// <summary>The product of the alphas of every enabled group on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup g && g.Enabled && !g.IsDestroyed) { a *= g.alpha; stop |= g.IgnoreParentGroups; }
            if (stop) break;
        }
        return a;
    }

    /// <summary>False when any enabled group on the object or its ancestors is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.Interactable) return false;
                    stop |= g.IgnoreParentGroups;
                }
            if (stop) break;
        }
        return true;
    }

    /// <summary>False when any enabled group on the object or its ancestors lets the pointer through.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.BlocksRaycasts) return false;
                    stop |= g.IgnoreParentGroups;
                }
            if (stop) break;
        }
        return true;
    }
}
