using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Springs its object from a smaller scale to full size whenever it is switched on (dialog cards), in unscaled
/// time, and keeps the card inside the window: when the canvas is smaller than the card (a short or narrow
/// window) the card is drawn smaller, so nothing of it is cut off and nothing under <see cref="topInset"/> (the
/// race's HUD bar) is covered. With the player's reduced motion on the card opens at full size at once.
/// </summary>
public sealed class PopIn : Component
{
    public float startScale = 0.85f;
    public float seconds = 0.22f;
    /// <summary>Canvas units along the top that the card keeps clear of.</summary>
    public float topInset;
    /// <summary>Canvas units kept free around the card.</summary>
    public float margin = 12f;
    /// <summary>Canvas units of the card's decorations that stick out above it (a badge on its edge).</summary>
    public float overhangTop;

    private float elapsed = float.MaxValue;
    private float pop = 1f;
    private float applied = -1f;
    private RectTransform? rect;
    private Canvas? canvas;

    /// <summary>The share of its full size the card is drawn at to fit the window (1 when it fits).</summary>
    public float FitScale => FitInCanvas.Fit(ref rect, ref canvas, this, topInset, margin, overhangTop);

    public PlayerOptions? options;

    protected override void OnEnabled()
    {
        if (options == null && World != null) options = PlayerOptions.Of(World);
        bool calm = options != null && options.ReducedMotion;
        elapsed = calm ? float.MaxValue : 0f;
        pop = calm ? 1f : startScale;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (elapsed < seconds)
        {
            elapsed += Clock.UnscaledDeltaTime;
            float t = MathF.Min(1f, elapsed / seconds);
            // Ease out with a small overshoot.
            const float c = 1.70158f;
            float u = t - 1f;
            float eased = 1f + (c + 1f) * u * u * u + c * u * u;
            pop = startScale + (1f - startScale) * eased;
        }
        Apply();
    }

    private void Apply()
    {
        float s = pop * FitScale;
        if (s == applied) return;
        applied = s;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
