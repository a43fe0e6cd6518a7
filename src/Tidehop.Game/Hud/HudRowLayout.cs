using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Hud;

/// <summary>
/// Keeps the race HUD's distance pill between the hearts and the coins on a narrow window: centred while it
/// fits there, otherwise moved into the gap and, when the gap is narrower than the pill, made narrower (never
/// below <see cref="minWidth"/>). Lays out only when the canvas width changes.
/// </summary>
public sealed class HudRowLayout : Component
{
    public RectTransform? distance;
    /// <summary>Canvas units from the left edge that the hearts take, with a gap.</summary>
    public float leftEdge;
    /// <summary>Canvas units from the right edge that the coins and the pause button take, with a gap.</summary>
    public float rightInset;
    public float fullWidth = 250f;
    public float minWidth = 150f;

    private Canvas? canvas;
    private float laidOutFor = -1f;

    protected override void OnLateUpdate()
    {
        if (distance == null) return;
        canvas ??= SceneObject.GetComponent<Canvas>() ?? distance.Canvas;
        if (canvas == null) return;
        float width = canvas.Size.X;
        if (width == laidOutFor) return;
        laidOutFor = width;

        float left = leftEdge, right = width - rightInset;
        float pill = Math.Clamp(right - left, minWidth, fullWidth);
        // Centred on the window when that leaves the hearts and coins clear; else centred in the gap between them.
        float centre = width * 0.5f;
        if (centre - pill * 0.5f < left || centre + pill * 0.5f > right) centre = (left + right) * 0.5f;
        distance.SizeDelta = new Vector2(pill, distance.SizeDelta.Y);
        distance.AnchoredPosition = new Vector2(centre - width * 0.5f, distance.AnchoredPosition.Y);
    }
}
