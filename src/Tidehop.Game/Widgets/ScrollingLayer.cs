using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Slides a strip of side-by-side tiles to the left at <see cref="speed"/> canvas units per second, wrapping by
/// one tile so the strip never ends, and bobs it up and down. Moves in unscaled time: backdrops keep moving
/// while a screen pauses the game.
/// </summary>
public sealed class ScrollingLayer : Component
{
    public float speed = 20f;
    public float tileWidth = 1280f;
    public float bobAmplitude;
    public float bobSeconds = 3f;

    private RectTransform? rect;
    private float offset;
    private float baseY;
    private float time;

    protected override void OnStart()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) baseY = rect.AnchoredPosition.Y;
    }

    protected override void OnUpdate()
    {
        if (rect == null || tileWidth <= 0f) return;
        float dt = Clock.UnscaledDeltaTime;
        time += dt;
        offset -= speed * dt;
        offset %= tileWidth;
        if (offset > 0f) offset -= tileWidth;
        float y = baseY;
        if (bobAmplitude != 0f && bobSeconds > 0f) y += bobAmplitude * MathF.Sin(time * MathF.Tau / bobSeconds);
        rect.AnchoredPosition = new Vector2(offset, y);
    }
}
