using Tidehop.Engine.Objects;

namespace Tidehop.Engine;

/// <summary>Delivery of physics contacts to the components of the objects that touched.</summary>
public sealed partial class World
{
    /// <summary>Kind of physics contact reported by <see cref="DeliverContact"/>.</summary>
    internal enum ContactKind { TriggerBegin2D, CollisionBegin3D }

    private readonly List<Component> contactScratch = new();

    /// <summary>
    /// Reports a contact with <paramref name="other"/> to every enabled component of <paramref name="target"/>.
    /// The components are copied first, since handlers may add, remove, disable or destroy; delivery stops once
    /// the target is destroyed or deactivated. Allocates nothing.
    /// </summary>
    internal void DeliverContact(SceneObject target, Component other, ContactKind kind)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        int start = contactScratch.Count;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++) contactScratch.Add(comps[i]);
        try
        {
            for (int i = start; i < contactScratch.Count; i++)
            {
                if (target.IsDestroyed || !target.ActiveInHierarchy) break;
                var c = contactScratch[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    if (kind == ContactKind.TriggerBegin2D) c.OnTriggerBegin2D(other);
                    else c.OnCollisionBegin3D(other);
                }
                catch (Exception e) { ReportHookException(e, c, kind == ContactKind.TriggerBegin2D ? "trigger hook" : "collision hook"); }
            }
        }
        finally { contactScratch.RemoveRange(start, contactScratch.Count - start); }
    }
}
