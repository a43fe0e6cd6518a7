using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// Controls a whole UI subtree at once: <see cref="Alpha"/> multiplies the alpha of everything below (and nested
/// groups multiply further), <see cref="Interactable"/> false switches off every control below, and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree as if it were not there.
/// A group with <see cref="IgnoreParentGroups"/> stops the groups above it from having a say.
/// A <see cref="IsModal"/> group is an overlay: while it shows, it owns the pointer, the selection and the back
/// input (see <see cref="UiSystem.InputOwner"/>).
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            float clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != alpha) UiChanges.BumpLook(SceneObject);
            alpha = clamped;
        }
    }

    public bool Interactable { get => interactable; set { if (interactable != value) UiChanges.BumpLook(SceneObject); interactable = value; } }

    private bool interactable = true;
    private bool blocksRaycasts = true, ignoreParentGroups;

    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts != value) UiChanges.Bump(SceneObject); blocksRaycasts = value; } }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (ignoreParentGroups != value) UiChanges.Bump(SceneObject); ignoreParentGroups = value; } }

    private bool isModal;

    /// <summary>
    /// True for an overlay (a dialog, a pause or loading screen): while its subtree is active and its alpha is
    /// above 0 (fading in, shown or fading out), nothing drawn under it can be hovered, pressed, selected or
    /// navigated to, and the back input goes to a <see cref="BackHandler"/> inside it. The topmost one owns input.
    /// </summary>
    public bool IsModal { get => isModal; set { if (isModal != value) UiChanges.Bump(SceneObject); isModal = value; } }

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
