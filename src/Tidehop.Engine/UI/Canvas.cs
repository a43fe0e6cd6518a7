using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.UI;

/// <summary>How a canvas turns window pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps its reference resolution and scales with the window (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI tree. Its object's <see cref="RectTransform"/> covers the whole window; children
/// are laid out in canvas units, and one canvas unit is <see cref="ScaleFactor"/> window pixels. Canvases with a
/// higher <see cref="SortingOrder"/> draw later, on top, and receive the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1280f, 720f);
    private float matchWidthOrHeight = 0.5f, constantScaleFactor = 1f;
    private int sortingOrder;

    public CanvasScaleMode ScaleMode { get => scaleMode; set { if (scaleMode != value) UiChanges.Bump(SceneObject); scaleMode = value; ForgetScale(); } }

    /// <summary>The layout resolution the UI is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set { if (referenceResolution != value) UiChanges.Bump(SceneObject); referenceResolution = value; ForgetScale(); } }

    /// <summary>0 scales with the window width, 1 with its height; values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { if (matchWidthOrHeight != value) UiChanges.Bump(SceneObject); matchWidthOrHeight = value; ForgetScale(); } }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor { get => constantScaleFactor; set { if (constantScaleFactor != value) UiChanges.Bump(SceneObject); constantScaleFactor = value; ForgetScale(); } }

    /// <summary>Draw order among canvases: higher draws on top. Ties keep scene order.</summary>
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder != value) UiChanges.Bump(SceneObject); sortingOrder = value; } }

    // The scale and size a UI pass worked out for this canvas, once per pass, and the window size they came from.
    internal float PassScale;
    internal Vector2 PassSize, PassScreen;

    /// <summary>
    /// Window size in pixels: <see cref="UiSystem.ScreenSizeOverride"/> when set, otherwise the application's
    /// screen size, otherwise the reference resolution.
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            var world = SceneObject.World ?? World.Current;
            var ui = world?.GetService<UiSystem>();
            if (ui?.ScreenSizeOverride is Vector2 forced) return forced;
            var app = world?.GetService<AppService>();
            if (app != null && app.ScreenWidth > 0 && app.ScreenHeight > 0) return new Vector2(app.ScreenWidth, app.ScreenHeight);
            return ReferenceResolution;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(ScreenSize);

    /// <summary>The canvas size in canvas units (the window size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize; // looked up once for both
            return screen / ScaleFor(screen);
        }
    }

    /// <summary>Works out <see cref="PassScale"/> and <see cref="PassSize"/> for a window of <paramref name="screen"/> pixels.</summary>
    internal void PreparePass(Vector2 screen)
    {
        PassScreen = screen;
        PassScale = ScaleFor(screen);
        PassSize = screen / PassScale;
    }

    // The scale last worked out and the window size it was for: hooks read the scale and the size every frame,
    // and the window rarely changes between two reads (two logarithms and a power each time otherwise).
    private Vector2 scaleScreen = new(float.NaN);
    private float scaleForScreen;

    private void ForgetScale() => scaleScreen = new Vector2(float.NaN);

    private float ScaleFor(Vector2 screen)
    {
        if (screen == scaleScreen) return scaleForScreen; // never true for the NaN that marks none kept
        float scale = WorkOutScale(screen);
        scaleScreen = screen;
        scaleForScreen = scale;
        return scale;
    }

    private float WorkOutScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Converts a window pixel position (lower-left origin) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}
