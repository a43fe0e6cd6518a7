using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>The UI pass's layout half: which canvases draw, in what order, and where every rectangle lies; it fills the pointer targets and the draw list.</summary>
public sealed partial class UiSystem
{
    private void CollectCanvases(World world)
    {
        canvases.Clear();
        var all = world.Registered<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            UiNode.Of(c.SceneObject); // an inactive canvas counts as UI too, so its activation is noticed
            if (!c.IsActiveAndEnabled) continue;
            if (HasCanvasAbove(c)) continue; // nested: drawn with its root
            // Insertion by sorting order, then scene order (a later canvas draws on top).
            int at = canvases.Count;
            while (at > 0 && Before(world, c, canvases[at - 1])) at--;
            canvases.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var above = UiNode.Of(t.SceneObject).Canvas;
            if (above != null && !above.IsDestroyed) return true;
        }
        return false;
    }

    private static bool Before(World world, Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : world.CompareOrder(a, b) < 0;

    private bool hideSubtrees;

    /// <summary>
    /// True when an enabled group ignores the groups above it: a part of a transparent subtree can then show, so
    /// the pass goes through transparent subtrees as well.
    /// </summary>
    private static bool AnyGroupIgnoringParents(World world)
    {
        var groups = world.Registered<UiGroup>();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = (UiGroup)groups[i];
            if (g.IgnoreParentGroups && g.Enabled && !g.IsDestroyed) return true;
        }
        return false;
    }

    private static bool AnyLayout(World world)
    {
        var layouts = world.Registered<LayoutGroup>();
        for (int i = 0; i < layouts.Count; i++)
            if (layouts[i].Enabled && !layouts[i].IsDestroyed) return true;
        return false;
    }

    private static void ApplyLayouts(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ApplyLayouts(children[i].SceneObject);
        var node = UiNode.Of(obj);
        if ((node.All & UiNode.Kind.Layout) == 0) return;
        var parts = node.Parts;
        for (int i = 0; i < parts.Length; i++)
            if (node.Kinds[i] == UiNode.Kind.Layout && parts[i].Enabled && !parts[i].IsDestroyed) ((LayoutGroup)parts[i]).Apply();
    }

    /// <summary>
    /// Where the nearest rectangle above an object lies: window pixel = <see cref="Origin"/> + <see cref="Scale"/>
    /// times a point in its units, and its own rectangle in those units. The pass hands it down the tree, so each
    /// rectangle is placed from its parent's in a few multiplications instead of walking up to the canvas.
    /// </summary>
    private readonly struct Placement(Vector2 origin, Vector2 scale, Rect rect)
    {
        public readonly Vector2 Origin = origin;
        public readonly Vector2 Scale = scale;
        public readonly Rect Rect = rect;
        public readonly bool Exists = true;
    }

    private void CollectCanvas(Canvas canvas)
    {
        var obj = canvas.SceneObject;
        canvas.PreparePass(canvas.ScreenSize);
        // A canvas under a plain rectangle (rare) is placed in it; groups above the canvas still switch controls off.
        RectTransform? parentRect = null;
        for (var t = obj.Transform.Parent; t != null && parentRect == null; t = t.Parent)
            if (UiNode.Of(t.SceneObject).Rect is { IsDestroyed: false } r) parentRect = r;
        Placement above = default;
        if (parentRect != null)
        {
            parentRect.GetScreenTransform(out var origin, out var scale);
            above = new Placement(origin, scale, parentRect.Rect);
        }
        var parentObj = obj.Transform.Parent?.SceneObject;
        bool interactable = parentObj == null || UiGroup.AllowsInteraction(parentObj);
        Collect(canvas, obj, 1f, true, interactable, false, default, in above);
    }

    /// <summary>Places the rectangle of <paramref name="rect"/> from the placement of the nearest rectangle above.</summary>
    private static Placement Place(RectTransform rect, Canvas? ownCanvas, Canvas passCanvas, in Placement parent)
    {
        if (ownCanvas != null && !parent.Exists)
        {
            // The root of a canvas covers the window and ignores its anchors and its own scale.
            if (ownCanvas != passCanvas) ownCanvas.PreparePass(ownCanvas.ScreenSize);
            float f = ownCanvas.PassScale;
            var size = ownCanvas.PassSize;
            var pivot = Vector2.Zero;
            return new Placement(Vector2.Zero, new Vector2(f, f), new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
        }
        var parentSize = parent.Exists ? parent.Rect.Size : Vector2.Zero;
        var own = (rect.AnchorMax - rect.AnchorMin) * parentSize + rect.SizeDelta;
        var p = rect.Pivot;
        var local = rect.AnchoredPosition;
        Vector2 origin = Vector2.Zero, scale = Vector2.One;
        if (parent.Exists)
        {
            var pr = parent.Rect;
            var aMin = pr.Min + rect.AnchorMin * pr.Size;
            var aMax = pr.Min + rect.AnchorMax * pr.Size;
            local = aMin + (aMax - aMin) * p + rect.AnchoredPosition;
            origin = parent.Origin;
            scale = parent.Scale;
        }
        origin += scale * local;
        var ls = rect.Transform.LocalScale;
        scale *= new Vector2(ls.X, ls.Y);
        return new Placement(origin, scale, new Rect(-p.X * own.X, -p.Y * own.Y, own.X, own.Y));
    }

    private void Collect(Canvas canvas, SceneObject obj, float alpha, bool blocks, bool interactable, bool clipped, Rect clip, in Placement parent)
    {
        var node = UiNode.Of(obj); // before the activity test: an inactive object's activation must be noticed
        if (!obj.ActiveInHierarchy) return;
        node.HiddenRoot = false;
        var parts = node.Parts;
        var kinds = node.Kinds;
        bool overlay = false;
        if ((node.All & UiNode.Kind.Group) != 0)
        {
            bool levelAllows = true, levelStops = false, modal = false;
            for (int i = 0; i < parts.Length; i++)
            {
                if (kinds[i] != UiNode.Kind.Group) continue;
                var g = (UiGroup)parts[i];
                if (!g.Enabled || g.IsDestroyed) continue;
                if (g.IgnoreParentGroups) { alpha = 1f; blocks = true; }
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                levelAllows &= g.Interactable;
                levelStops |= g.IgnoreParentGroups;
                modal |= g.IsModal;
            }
            interactable = levelAllows && (levelStops || interactable);
            // Fully transparent and letting the pointer through: nothing below is drawn or hit. Left out, and its
            // changes go uncounted until a change on this object or above can make it seen.
            if (alpha <= 0f && !blocks && hideSubtrees)
            {
                node.HiddenRoot = true;
                return;
            }
            // A shown overlay (fading in, shown or fading out) owns input; a later one is drawn on top and wins.
            overlay = modal && alpha > 0f;
            if (overlay)
            {
                collectOwner = obj;
                collectStart = targets.Count;
                collectEnd = int.MaxValue;
                collectOverlays.Add(obj);
            }
        }

        var placement = parent;
        int drawnBefore = drawList.Count;
        var rect = node.Rect;
        if (rect != null && !rect.IsDestroyed)
        {
            placement = Place(rect, node.Canvas is { IsDestroyed: false } cv ? cv : null, canvas, in parent);
            var r = placement.Rect;
            var a = placement.Origin + placement.Scale * r.Min;
            var b = placement.Origin + placement.Scale * r.Max;
            var screen = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            bool caught = false, control = false;
            if ((node.All & (UiNode.Kind.Selectable | UiNode.Kind.Scroll)) != 0)
            {
                for (int i = 0; i < parts.Length; i++)
                {
                    var kind = kinds[i];
                    if (kind != UiNode.Kind.Selectable && kind != UiNode.Kind.Scroll) continue;
                    var c = parts[i];
                    if (c.IsDestroyed || !c.Enabled) continue;
                    control = true;
                    if (kind != UiNode.Kind.Selectable) continue;
                    var s = (Selectable)c;
                    s.ShowsFocus = obj == focusObject;
                    var target = Component.Exists(s.TargetGraphic) ? s.TargetGraphic : node.FirstGraphic;
                    if (target != null && !target.IsDestroyed) target.Tint = s.StateColorWith(interactable);
                }
            }
            if ((node.All & UiNode.Kind.Graphic) != 0)
            {
                float drawScale = MathF.Abs(placement.Scale.Y);
                for (int i = 0; i < parts.Length; i++)
                {
                    if (kinds[i] != UiNode.Kind.Graphic) continue;
                    var gr = (Graphic)parts[i];
                    if (gr.IsDestroyed || !gr.Enabled) continue;
                    var color = gr.Color * gr.Tint;
                    drawList.Add(new UiDrawItem(gr, screen, color.WithAlpha(color.A * alpha), drawScale, clipped, clip, canvas));
                    caught |= gr.RaycastTarget;
                }
            }
            if (blocks && (caught || control)) targets.Add(new Target(obj, screen, clipped, clip));
            if (node.Mask is { Enabled: true, IsDestroyed: false })
            {
                clip = clipped ? clip.Intersect(screen) : screen;
                clipped = true;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(canvas, children[i].SceneObject, alpha, blocks, interactable, clipped, clip, in placement);
        if (overlay && collectOwner == obj) collectEnd = targets.Count;
        if (obj == ringObject && rect != null && !rect.IsDestroyed && obj.GetComponent<Selectable>() is not { DrawsFocusRing: false })
        {
            // Round everything the control draws (a slider's handle sticks out of its bar), drawn after the
            // control's own pictures and texts and under anything drawn later.
            var r = placement.Rect;
            var a = placement.Origin + placement.Scale * r.Min;
            var b = placement.Origin + placement.Scale * r.Max;
            Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
            for (int i = drawnBefore; i < drawList.Count; i++)
            {
                var d = drawList[i];
                if (d.Graphic is Label || d.Color.A <= 0.001f) continue;
                min = Vector2.Min(min, d.ScreenRect.Min);
                max = Vector2.Max(max, d.ScreenRect.Max);
            }
            collectFocus = new FocusRing(Rect.FromMinMax(min, max), MathF.Abs(placement.Scale.Y), alpha, drawList.Count, canvas, IsHover: obj != focusObject);
        }
    }
}
