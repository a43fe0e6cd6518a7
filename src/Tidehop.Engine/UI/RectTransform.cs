using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// A UI rectangle placed inside its parent's rectangle. The anchors (0..1 shares of the parent) give the area the
/// rectangle is attached to; <see cref="SizeDelta"/> is the size added to that area, <see cref="Pivot"/> the point
/// of the rectangle that sits at <see cref="AnchoredPosition"/> from the anchor point. Rectangles follow their
/// parent when the window changes, and the object's <see cref="Transform.LocalScale"/> scales a rectangle (and its
/// children) around its pivot. All positions use a lower-left origin, y up, like the input.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    // A layout that places a child where it already is changes nothing, so the next frame can reuse the pass; nor
    // does a rectangle moving inside a hidden screen (an animation running behind it).
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value) UiChanges.BumpUnlessHidden(SceneObject);
        field = value;
    }

    /// <summary>The nearest rectangle above this one, or null at the root of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = UiNode.Of(t.SceneObject).Rect;
                if (r != null && !r.IsDestroyed) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this rectangle belongs to (on its own object or an ancestor).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>True for the rectangle of a root canvas: it covers the window and ignores its own anchors.</summary>
    private bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = UiNode.Of(SceneObject).Canvas;
        if (canvas != null && canvas.IsDestroyed) canvas = null;
        return canvas != null && ParentRect == null;
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot(out var canvas)) return canvas!.Size;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own units, relative to its pivot (so <c>Min = -Pivot * Size</c>).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var pivot = IsCanvasRoot(out _) ? Vector2.Zero : Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the anchor reference point lies in the parent's units, relative to the parent's pivot.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var aMin = pr.Min + AnchorMin * pr.Size;
        var aMax = pr.Min + AnchorMax * pr.Size;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>
    /// The pivot's position relative to the parent rectangle's pivot, in the parent's units. Setting it moves the
    /// rectangle by changing <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 LocalPosition
    {
        get => IsCanvasRoot(out _) ? Vector2.Zero : AnchorReference() + AnchoredPosition;
        set { if (!IsCanvasRoot(out _)) AnchoredPosition = value - AnchorReference(); }
    }

    /// <summary>The lower-left corner relative to the anchor area's lower-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the anchor area's upper-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; return this; }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Makes the rectangle exactly <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (AnchorMax - AnchorMin) * (ParentRect?.Size ?? Vector2.Zero);

    /// <summary>Sets the size along one axis (0 = x, 1 = y) with the current anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var s = Size;
        if (axis == 0) s.X = size; else s.Y = size;
        SetSize(s);
    }

    /// <summary>The mapping from this rectangle's units to window pixels: pixel = origin + scale * local.</summary>
    public void GetScreenTransform(out Vector2 origin, out Vector2 scale)
    {
        if (IsCanvasRoot(out var canvas))
        {
            float f = canvas!.ScaleFactor;
            origin = Vector2.Zero;
            scale = new Vector2(f, f);
            return;
        }
        var parent = ParentRect;
        if (parent != null) parent.GetScreenTransform(out origin, out scale);
        else { origin = Vector2.Zero; scale = Vector2.One; }
        origin += scale * LocalPosition;
        var local = Transform.LocalScale;
        scale *= new Vector2(local.X, local.Y);
    }

    /// <summary>The rectangle in window pixels, lower-left origin (the same space as pointer positions).</summary>
    public Rect ScreenRect
    {
        get
        {
            GetScreenTransform(out var origin, out var scale);
            var r = Rect;
            var a = origin + scale * r.Min;
            var b = origin + scale * r.Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Same as <see cref="ScreenRect"/>.</summary>
    public Rect GetWorldRect() => ScreenRect;

    /// <summary>The rectangle in canvas units (window pixels divided by the canvas scale).</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = ScreenRect;
            float f = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X / f, r.Y / f, r.Width / f, r.Height / f);
        }
    }

    /// <summary>True when a window pixel position lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);
}
