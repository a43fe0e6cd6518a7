using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Draws its rectangle smaller when the window's canvas has less room than the rectangle needs (a short or
/// narrow window), so a column of menu controls never runs off the window or into its neighbours. Full size
/// whenever it fits; never larger.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>Canvas units kept free around the rectangle.</summary>
    public float margin = 12f;
    /// <summary>Canvas units along the top that belong to something else (a banner).</summary>
    public float topInset;

    private RectTransform? rect;
    private Canvas? canvas;
    private float applied = -1f;

    /// <summary>The share of its full size the rectangle is drawn at.</summary>
    public float Scale => Fit(ref rect, ref canvas, this, topInset, margin, 0f);

    protected override void OnLateUpdate()
    {
        float s = Scale;
        if (s == applied) return;
        applied = s;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>
    /// The scale (0.3 to 1) at which <paramref name="owner"/>'s rectangle fits its canvas, keeping
    /// <paramref name="margin"/> around it, <paramref name="topInset"/> free along the top and room for
    /// <paramref name="overhang"/> above and below. The rectangle and canvas are looked up once and kept.
    /// </summary>
    public static float Fit(ref RectTransform? rect, ref Canvas? canvas, Component owner, float topInset, float margin, float overhang)
    {
        rect ??= owner.SceneObject.GetComponent<RectTransform>();
        canvas ??= rect?.Canvas;
        if (rect == null || canvas == null) return 1f;
        var room = canvas.Size;
        var size = rect.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return 1f;
        float byWidth = (room.X - 2f * margin) / size.X;
        float byHeight = (room.Y - topInset - 2f * margin) / (size.Y + 2f * overhang);
        return Math.Clamp(MathF.Min(byWidth, byHeight), 0.3f, 1f);
    }
}
