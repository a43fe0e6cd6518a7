using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws. The front end reads these each frame through a <see cref="RenderCollector"/>:
/// draw order is <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then farther from the camera first,
/// then hierarchy order. A renderer draws when its component is enabled, <see cref="Visible"/> is set, its
/// object is active and the camera's culling mask holds the object's layer.
/// </summary>
public abstract class Renderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;

    /// <summary>Set to false to hide the renderer without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Coarse draw order: lower layers draw first.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Draw order within a sorting layer: lower values draw first (further back).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Tint multiplied with the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material this renderer shares with others; null uses the front end's default.</summary>
    public Material? SharedMaterial
    {
        get => ownMaterial ?? sharedMaterial;
        set { sharedMaterial = value; ownMaterial = null; }
    }

    /// <summary>
    /// This renderer's own material instance: created on first use as a copy of the shared material (or a new
    /// one), so changing it (for example scrolling its texture offset) affects no other renderer.
    /// </summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial?.Clone() ?? new Material("Default (Instance)");
        set => ownMaterial = value;
    }

    /// <summary>The material the front end should draw with: the own instance if made, else the shared one.</summary>
    public Material? CurrentMaterial => ownMaterial ?? sharedMaterial;

    /// <summary>True when the renderer should be drawn by a camera whose culling mask holds its layer.</summary>
    public bool ShouldDraw => Visible && IsActiveAndEnabled;

    /// <summary>
    /// The box the renderer occupies, used for frustum culling: in the object's local space, or in world space
    /// when <paramref name="worldSpace"/> is set. False when the extent is not known here (it is then never culled).
    /// </summary>
    public virtual bool TryGetBounds(out Vector3 min, out Vector3 max, out bool worldSpace)
    {
        min = max = Vector3.Zero;
        worldSpace = false;
        return false;
    }

    // Position in the collector's hierarchy-ordered list; the last tie-break of the draw order.
    internal int CollectIndex;
    internal float CollectDepth;

    // The last culling result of local bounds: for the camera view numbered CullView, these bounds and the
    // transform placement CullPlacement (see RenderCollector). A clone starts without it: its transform's placement
    // is counted apart.
    [NotCloned] internal int CullView;
    [NotCloned] internal uint CullPlacement;
    [NotCloned] internal Vector3 CullMin, CullMax;
    [NotCloned] internal bool CullVisible;

    // A renderer whose bounds change only through its own setters (and the texture sizes reported) sets
    // BoundsStamped and counts each such change in BoundsStamp; the collector then keeps a culling result while the
    // stamp and the texture sizes' version are the ones it was made with, without asking for the bounds again.
    internal bool BoundsStamped;
    internal uint BoundsStamp;
    [NotCloned] internal uint CullBoundsStamp;
    [NotCloned] internal int CullSizesVersion;
}

/// <summary>A picture: a texture resource, the part of it to draw, its pivot and its pixels per world unit.</summary>
public sealed record Sprite(string TexturePath)
{
    /// <summary>The picture's size in pixels; 0 when not known (the front end reports texture sizes then).</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Part of the texture to draw, in pixels from the texture's top-left; null draws it all.</summary>
    public PixelRect? Source { get; init; }

    /// <summary>The point of the picture at the object's position, 0..1 from its lower-left corner.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>The size in pixels of the drawn part: the source rectangle, else the given size, else the reported texture size.</summary>
    public (int Width, int Height) PixelSize(TextureSizes? sizes = null)
    {
        if (Source is { } r) return (r.Width, r.Height);
        if (Width > 0 && Height > 0) return (Width, Height);
        if (sizes != null && sizes.TryGet(TexturePath, out var w, out var h)) return (w, h);
        return (0, 0);
    }
}

/// <summary>A rectangle in pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>How a sprite fills its size.</summary>
public enum SpriteDrawMode { Simple, Tiled }

/// <summary>
/// Pixel sizes of textures, which the front end reports as it loads them, so sprites without a given size can
/// tell their size in world units. A world service.
/// </summary>
public sealed class TextureSizes
{
    private readonly Dictionary<string, (int W, int H)> sizes = new(StringComparer.Ordinal);

    /// <summary>Counts the sizes reported that were new or changed.</summary>
    public int Version { get; private set; }

    public void Report(string texturePath, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (sizes.TryGetValue(texturePath, out var known) && known == (width, height)) return;
        sizes[texturePath] = (width, height);
        Version++;
    }

    public bool TryGet(string texturePath, out int width, out int height)
    {
        if (sizes.TryGetValue(texturePath, out var s)) { (width, height) = s; return true; }
        width = height = 0;
        return false;
    }
}

/// <summary>Draws a <see cref="Sprite"/> at the object's placement, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;
    private SpriteDrawMode drawMode;
    private Vector2 tiledSize;

    public SpriteRenderer() => BoundsStamped = true;

    // The bounds follow from the picture, the draw mode and the tiled size (and the reported texture sizes).
    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; BoundsStamp++; }
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set { drawMode = value; BoundsStamp++; }
    }

    /// <summary>For <see cref="SpriteDrawMode.Tiled"/>: the area to fill with repeats, in local world units.</summary>
    public Vector2 TiledSize
    {
        get => tiledSize;
        set { tiledSize = value; BoundsStamp++; }
    }

    /// <summary>
    /// The drawn size in local world units: <see cref="TiledSize"/> when tiled and set, otherwise the sprite's pixel
    /// size divided by its pixels per unit; zero when the size is not known yet.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (DrawMode == SpriteDrawMode.Tiled && TiledSize != Vector2.Zero) return TiledSize;
            var sprite = Sprite;
            if (sprite == null || !(sprite.PixelsPerUnit > 0)) return Vector2.Zero;
            // The reported texture sizes are looked up only for a sprite that gives no size of its own: this runs
            // for every sprite drawn, twice a frame.
            var sizes = sprite.Source == null && (sprite.Width <= 0 || sprite.Height <= 0) ? World?.GetService<TextureSizes>() : null;
            var (w, h) = sprite.PixelSize(sizes);
            return new Vector2(w, h) / sprite.PixelsPerUnit;
        }
    }

    public override bool TryGetBounds(out Vector3 min, out Vector3 max, out bool worldSpace)
    {
        worldSpace = false;
        var size = Size;
        if (Sprite == null || size == Vector2.Zero)
        {
            min = max = Vector3.Zero;
            return false;
        }
        var pivot = Sprite.Pivot;
        min = new Vector3(-pivot.X * size.X, -pivot.Y * size.Y, 0f);
        max = min + new Vector3(size, 0f);
        return true;
    }
}

/// <summary>The outline kinds a <see cref="ShapeRenderer"/> draws.</summary>
public enum ShapeKind { Rectangle, RoundedRectangle, Circle, Ellipse, Polygon }

/// <summary>
/// A flat shape in the object's XY plane, centred on the object: filled with <see cref="FillColor"/> (times the
/// tint) and optionally outlined.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Width and height in local world units (a circle uses the smaller as its diameter).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner radius of a rounded rectangle, in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    public bool Filled { get; set; } = true;
    public Color FillColor { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Corners of a polygon in local world units, in order.</summary>
    public List<Vector2> Points { get; } = new();

    public override bool TryGetBounds(out Vector3 min, out Vector3 max, out bool worldSpace)
    {
        worldSpace = false;
        if (Shape == ShapeKind.Polygon)
        {
            if (Points.Count == 0) { min = max = Vector3.Zero; return false; }
            var lo = Points[0];
            var hi = lo;
            for (int i = 1; i < Points.Count; i++) { lo = Vector2.Min(lo, Points[i]); hi = Vector2.Max(hi, Points[i]); }
            min = new Vector3(lo, 0f);
            max = new Vector3(hi, 0f);
            return true;
        }
        var half = new Vector3(Size / 2f + new Vector2(OutlineWidth), 0f);
        min = -half;
        max = half;
        return true;
    }
}

/// <summary>Where a text block sits relative to its object.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How the lines of a text block line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world at the object's placement (floating texts, labels in 3D). Its colour is
/// <see cref="Renderer.Color"/>. The glyph height in world units is <see cref="FontSize"/> × <see cref="CharacterSize"/> / 10.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    private string? shown, shownFor;
    private int shownGeneration = -1;

    /// <summary>The text drawn: <see cref="Text"/> through the world's translation (<see cref="UI.UiText"/>), as labels show theirs.</summary>
    public string ShownText
    {
        get
        {
            var ui = SceneObject?.World?.GetService<UI.UiText>();
            if (ui?.Translate == null || Text.Length == 0) return Text;
            if (ReferenceEquals(shownFor, Text) && shownGeneration == ui.Generation) return shown!;
            shown = ui.Translate(Text) ?? Text;
            shownFor = Text;
            shownGeneration = ui.Generation;
            return shown;
        }
    }

    /// <summary>Resource path of the font; null uses the front end's default.</summary>
    public string? Font { get; set; }

    public int FontSize { get; set; } = 13;
    public float CharacterSize { get; set; } = 1f;
    public float LineSpacing { get; set; } = 1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Line height in local world units.</summary>
    public float LineHeight => FontSize * CharacterSize / 10f;
}

/// <summary>
/// A polyline through <see cref="Positions"/> (world space, or the object's local space when
/// <see cref="UseWorldSpace"/> is off), its width and colour blending from start to end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions { get; } = new();

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points; setting it drops the last points or adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets point <paramref name="index"/>; an index past the end grows the line.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= Positions.Count) PositionCount = index + 1;
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public override bool TryGetBounds(out Vector3 min, out Vector3 max, out bool worldSpace)
    {
        worldSpace = UseWorldSpace;
        if (Positions.Count == 0) { min = max = Vector3.Zero; return false; }
        min = max = Positions[0];
        for (int i = 1; i < Positions.Count; i++) { min = Vector3.Min(min, Positions[i]); max = Vector3.Max(max, Positions[i]); }
        var pad = new Vector3(MathF.Max(StartWidth, EndWidth) / 2f);
        min -= pad;
        max += pad;
        return true;
    }
}
