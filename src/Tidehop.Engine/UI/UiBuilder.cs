using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>Where a new element attaches to its parent: a corner, an edge, the centre, or stretched.</summary>
public enum Anchor
{
    Center, Top, Bottom, Left, Right,
    TopLeft, TopRight, BottomLeft, BottomRight,
    /// <summary>Fills the parent; size and position are then insets (size negative shrinks).</summary>
    Stretch,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height along the right edge.</summary>
    StretchRight,
}

/// <summary>A parent for <see cref="UiBuilder"/>: a scene object or any component on one.</summary>
public readonly struct UiParent
{
    public UiParent(SceneObject obj) { Object = obj; }
    public SceneObject Object { get; }
    public static implicit operator UiParent(SceneObject obj) => new(obj);
    public static implicit operator UiParent(Component c) => new(c.SceneObject);
}

/// <summary>
/// Builds UI trees in a line per element. Elements are created under the given parent (detached while the
/// parent is, so settings are filled before any hook runs). Sizes and positions are canvas units; positions are
/// offsets from the anchor, y up. Defaults for fonts and colours are properties of the builder.
/// </summary>
/// <example><code>
/// var ui = new UiBuilder();
/// var canvas = ui.Canvas(scene.CreateObject("HUD"));
/// var top = ui.Panel(canvas, Anchor.StretchTop, size: new(0, 80), color: new Color(0, 0, 0, 0.5f));
/// var coins = ui.Label(top, "0", 40, Anchor.Right, size: new(200, 60), position: new(-20, 0));
/// ui.Button(canvas, "Play", () => Start(), Anchor.Bottom, position: new(0, 60));
/// </code></example>
public sealed class UiBuilder
{
    public float FontSize { get; set; } = 28f;
    public Color TextColor { get; set; } = Color.White;
    public string? FontPath { get; set; }
    public Color PanelColor { get; set; } = new(0f, 0f, 0f, 0.6f);
    public Color ButtonColor { get; set; } = new(0.2f, 0.45f, 0.85f);
    public Color ButtonTextColor { get; set; } = Color.White;
    public string? ButtonSprite { get; set; }
    public Vector2 ButtonSize { get; set; } = new(240f, 64f);
    public Color SliderBackColor { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Color SliderFillColor { get; set; } = new(0.3f, 0.7f, 1f);
    public Color SliderHandleColor { get; set; } = Color.White;

    // ---- placement ------------------------------------------------------------------------------------------

    /// <summary>Sets anchors and pivot for <paramref name="anchor"/>, then the size and offset.</summary>
    public static RectTransform Place(RectTransform rect, Anchor anchor, Vector2 size, Vector2 position)
    {
        (Vector2 min, Vector2 max, Vector2 pivot) = anchor switch
        {
            Anchor.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            Anchor.Bottom => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            Anchor.Left => (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)),
            Anchor.Right => (new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)),
            Anchor.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f)),
            Anchor.TopRight => (Vector2.One, Vector2.One, Vector2.One),
            Anchor.BottomLeft => (Vector2.Zero, Vector2.Zero, Vector2.Zero),
            Anchor.BottomRight => (new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f)),
            Anchor.Stretch => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
            Anchor.StretchTop => (new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f)),
            Anchor.StretchBottom => (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f)),
            Anchor.StretchLeft => (Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f)),
            Anchor.StretchRight => (new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A new object with a rectangle under <paramref name="parent"/>.</summary>
    public RectTransform Rect(UiParent parent, string name = "Rect", Anchor anchor = Anchor.Stretch, Vector2? size = null, Vector2? position = null)
    {
        var obj = new SceneObject(name, parent.Object);
        var rect = obj.AddComponent<RectTransform>();
        return Place(rect, anchor, size ?? (anchor == Anchor.Stretch ? Vector2.Zero : new Vector2(100f, 100f)), position ?? Vector2.Zero);
    }

    // ---- elements -------------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="obj"/> a screen canvas (with its rectangle) at the given draw order.</summary>
    public Canvas Canvas(SceneObject obj, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        if (obj.GetComponent<RectTransform>() == null) obj.AddComponent<RectTransform>();
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is Vector2 r) canvas.ReferenceResolution = r;
        return canvas;
    }

    /// <summary>A coloured block (an image without a picture); stretched over the parent by default.</summary>
    public Image Panel(UiParent parent, Anchor anchor = Anchor.Stretch, Vector2? size = null, Vector2? position = null, Color? color = null, string name = "Panel")
    {
        var image = Rect(parent, name, anchor, size, position).SceneObject.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        return image;
    }

    /// <summary>A screen: a stretched object with a <see cref="UiGroup"/>, named as the screen.</summary>
    public UiGroup Screen(UiParent parent, string name, float alpha = 1f)
    {
        var group = Rect(parent, name).SceneObject.AddComponent<UiGroup>();
        group.Alpha = alpha;
        return group;
    }

    public Label Label(UiParent parent, string text, float? fontSize = null, Anchor anchor = Anchor.Stretch, Vector2? size = null, Vector2? position = null,
        Color? color = null, UiAlignment alignment = UiAlignment.MiddleCenter, string name = "Label")
    {
        var label = Rect(parent, name, anchor, size, position).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize ?? FontSize;
        label.Color = color ?? TextColor;
        label.FontPath = FontPath;
        label.Alignment = alignment;
        return label;
    }

    public Image Image(UiParent parent, string? spritePath, Anchor anchor = Anchor.Center, Vector2? size = null, Vector2? position = null,
        Color? color = null, string name = "Image")
    {
        var image = Rect(parent, name, anchor, size, position).SceneObject.AddComponent<Image>();
        image.SpritePath = spritePath;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A button with a background image and a stretched label child (reach it with <c>GetComponentInChildren&lt;Label&gt;</c>).</summary>
    public Button Button(UiParent parent, string text, Action? onClick = null, Anchor anchor = Anchor.Center, Vector2? size = null, Vector2? position = null,
        float? fontSize = null, string? name = null)
    {
        var rect = Rect(parent, name ?? "Button " + text, anchor, size ?? ButtonSize, position);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = ButtonColor;
        image.SpritePath = ButtonSprite;
        image.Type = ButtonSprite != null ? ImageType.Sliced : ImageType.Simple;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.Add(onClick);
        if (text.Length > 0) Label(rect, text, fontSize, color: ButtonTextColor, name: "Text");
        return button;
    }

    /// <summary>A toggle: a box with a check mark and a label to its right.</summary>
    public Toggle Toggle(UiParent parent, string text, bool isOn = false, Action<bool>? onChanged = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, string? name = null)
    {
        var rect = Rect(parent, name ?? "Toggle " + text, anchor, size ?? new Vector2(300f, 48f), position);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        var box = Image(rect, null, Anchor.Left, new Vector2(40f, 40f), new Vector2(4f, 0f), SliderBackColor, "Box");
        var check = Image(box, null, Anchor.Stretch, new Vector2(-12f, -12f), null, SliderFillColor, "Checkmark");
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) toggle.OnValueChanged.Add(onChanged);
        Label(rect, text, null, Anchor.Stretch, new Vector2(-56f, 0f), new Vector2(28f, 0f), alignment: UiAlignment.MiddleLeft);
        return toggle;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public Slider Slider(UiParent parent, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, bool wholeNumbers = false, string name = "Slider")
    {
        var rect = Rect(parent, name, anchor, size ?? new Vector2(320f, 32f), position);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = SliderBackColor;
        var slider = rect.SceneObject.AddComponent<Slider>();
        var fill = Panel(rect, Anchor.Stretch, Vector2.Zero, null, SliderFillColor, "Fill");
        fill.RaycastTarget = false;
        var handle = Image(rect, null, Anchor.Center, new Vector2(24f, 40f), null, SliderHandleColor, "Handle");
        handle.RaycastTarget = false;
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null) slider.OnValueChanged.Add(onChanged);
        return slider;
    }

    /// <summary>
    /// A scroll view: a clipped viewport filling it and a content rectangle anchored to the top (vertical) or
    /// the left (horizontal). Put items under <see cref="ScrollRect.Content"/>, with a layout on it and
    /// <see cref="LayoutGroup.ResizeToFit"/> so the content grows with them.
    /// </summary>
    public ScrollRect ScrollView(UiParent parent, bool vertical = true, bool horizontal = false, Anchor anchor = Anchor.Stretch, Vector2? size = null,
        Vector2? position = null, Color? background = null, string name = "ScrollView")
    {
        var rect = Rect(parent, name, anchor, size, position);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = background ?? Color.Clear;
        var scroll = rect.SceneObject.AddComponent<ScrollRect>();
        var viewport = Rect(rect, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", vertical && !horizontal ? Anchor.StretchTop : Anchor.StretchLeft, Vector2.Zero);
        if (horizontal && vertical) Place(content, Anchor.TopLeft, new Vector2(100f, 100f), Vector2.Zero);
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>Adds a grid layout to <paramref name="target"/>; 0 columns fits as many as the width allows.</summary>
    public GridLayout Grid(UiParent target, Vector2 cellSize, Vector2 spacing = default, int columns = 0, bool resizeToFit = false)
    {
        var obj = target.Object;
        if (obj.GetComponent<RectTransform>() == null) obj.AddComponent<RectTransform>();
        var grid = obj.AddComponent<GridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
        grid.ConstraintCount = Math.Max(1, columns);
        grid.ResizeToFit = resizeToFit;
        return grid;
    }

    /// <summary>Adds a vertical (or horizontal) stack layout to <paramref name="target"/>.</summary>
    public StackLayout Stack(UiParent target, bool vertical = true, float spacing = 0f, bool resizeToFit = false, UiAlignment alignment = UiAlignment.UpperCenter)
    {
        var obj = target.Object;
        if (obj.GetComponent<RectTransform>() == null) obj.AddComponent<RectTransform>();
        StackLayout layout = vertical ? obj.AddComponent<VerticalLayout>() : obj.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ResizeToFit = resizeToFit;
        layout.ChildAlignment = alignment;
        return layout;
    }
}
