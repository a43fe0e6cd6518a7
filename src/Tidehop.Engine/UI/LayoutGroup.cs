using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Arranges the rectangles of its object's active children in hierarchy order. The UI system applies every
/// layout once before it routes input and once before drawing (children's layouts first); call
/// <see cref="Apply"/> to place the children at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding padding;
    private UiAlignment childAlignment = UiAlignment.UpperLeft;
    private bool resizeToFit;

    public Padding Padding { get => padding; set => Set(ref padding, value); }
    public UiAlignment ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    /// <summary>Grow or shrink this rectangle along the layout's main axis to fit the children (for scroll contents).</summary>
    public bool ResizeToFit { get => resizeToFit; set => Set(ref resizeToFit, value); }

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Places the children now.</summary>
    public abstract void Apply();

    /// <summary>Stores a setting; a change lets the next frame's UI pass lay out again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value)) UiChanges.Bump(SceneObject);
        field = value;
    }

    /// <summary>Puts a child's rectangle so that its top-left corner is at (<paramref name="left"/>, <paramref name="fromTop"/>) inside this one.</summary>
    protected static void Place(RectTransform child, float left, float fromTop, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(left + pivot.X * size.X, -(fromTop + (1f - pivot.Y) * size.Y));
    }

    /// <summary>Counts the active children that carry a rectangle.</summary>
    protected int CountChildren()
    {
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<RectTransform>() != null) n++;
        return n;
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places children in a grid of equal cells, row by row from the top-left corner. With
/// <see cref="GridConstraint.FixedColumnCount"/> the grid has <see cref="ConstraintCount"/> columns; with
/// <see cref="GridConstraint.Flexible"/> as many as fit the width.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f), spacing;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }
    public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, value); }

    public override void Apply()
    {
        int count = CountChildren();
        var rect = RectTransform;
        var size = rect.Size;
        int columns, rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = Math.Max(1, ConstraintCount);
            rows = (count + columns - 1) / columns;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            columns = Math.Max(1, (count + rows - 1) / rows);
        }
        else
        {
            float room = size.X - Padding.Left - Padding.Right + Spacing.X;
            columns = Math.Max(1, (int)MathF.Floor((room + 0.001f) / MathF.Max(1f, CellSize.X + Spacing.X)));
            rows = (count + columns - 1) / columns;
        }
        int usedColumns = Math.Min(columns, Math.Max(count, 1));
        float gridW = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;

        if (ResizeToFit)
        {
            if (Constraint == GridConstraint.FixedRowCount) rect.SetSize(0, Padding.Left + Padding.Right + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X);
            else rect.SetSize(1, Padding.Top + Padding.Bottom + gridH);
            size = rect.Size;
        }

        float startX = Padding.Left + (size.X - Padding.Left - Padding.Right - gridW) * UiAlignmentMath.Horizontal(ChildAlignment);
        float startY = Padding.Top + (size.Y - Padding.Top - Padding.Bottom - gridH) * UiAlignmentMath.FromTop(ChildAlignment);

        int index = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            int col = index % columns, row = index / columns;
            Place(child, startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
            index++;
        }
    }
}

/// <summary>
/// Places children one after another, left to right (<see cref="HorizontalLayout"/>) or top to bottom
/// (<see cref="VerticalLayout"/>), each keeping its own size unless <see cref="ControlChildSize"/> stretches it
/// across the layout.
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    private float spacing;
    private bool controlChildSize;

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Stretch each child across the cross axis (height of a row, width of a column).</summary>
    public bool ControlChildSize { get => controlChildSize; set => Set(ref controlChildSize, value); }

    protected abstract bool IsVertical { get; }

    public override void Apply()
    {
        var rect = RectTransform;
        var children = Transform.Children;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            var s = child.Size;
            total += IsVertical ? s.Y : s.X;
            n++;
        }
        total += Math.Max(0, n - 1) * Spacing;
        if (ResizeToFit)
        {
            if (IsVertical) rect.SetSize(1, Padding.Top + Padding.Bottom + total);
            else rect.SetSize(0, Padding.Left + Padding.Right + total);
        }
        var size = rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float h = UiAlignmentMath.Horizontal(ChildAlignment), v = UiAlignmentMath.FromTop(ChildAlignment);
        float cursor = IsVertical ? Padding.Top + (innerH - total) * v : Padding.Left + (innerW - total) * h;

        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            var s = child.Size;
            if (IsVertical)
            {
                if (ControlChildSize) s.X = innerW;
                Place(child, Padding.Left + (innerW - s.X) * h, cursor, s);
                cursor += s.Y + Spacing;
            }
            else
            {
                if (ControlChildSize) s.Y = innerH;
                Place(child, cursor, Padding.Top + (innerH - s.Y) * v, s);
                cursor += s.X + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayout : StackLayout
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayout : StackLayout
{
    protected override bool IsVertical => true;
}
