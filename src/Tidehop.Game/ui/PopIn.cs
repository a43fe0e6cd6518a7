using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Ui;

/// <summary>Springs its object from a smaller scale to full size whenever it is switched on (dialog cards), in unscaled time.</summary>
public sealed class PopIn : Component
{
    public float startScale = 0.85f;
    public float seconds = 0.22f;

    private float elapsed = float.MaxValue;

    protected override void OnEnabled()
    {
        elapsed = 0f;
        Transform.LocalScale = new Vector3(startScale, startScale, 1f);
    }

    protected override void OnUpdate()
    {
        if (elapsed >= seconds) return;
        elapsed += Clock.UnscaledDeltaTime;
        float t = MathF.Min(1f, elapsed / seconds);
        // Ease out with a small overshoot.
        const float c = 1.70158f;
        float u = t - 1f;
        float eased = 1f + (c + 1f) * u * u * u + c * u * u;
        float s = startScale + (1f - startScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
