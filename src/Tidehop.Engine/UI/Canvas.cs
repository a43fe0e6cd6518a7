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
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The layout resolution the UI is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the window width, 1 with its height; values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Draw order among canvases: higher draws on top. Ties keep scene order.</summary>
    public int SortingOrder { get; set; }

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
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            float logW = MathF.Log2(screen.X / reference.X);
            float logH = MathF.Log2(screen.Y / reference.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas size in canvas units (the window size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Converts a window pixel position (lower-left origin) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}
