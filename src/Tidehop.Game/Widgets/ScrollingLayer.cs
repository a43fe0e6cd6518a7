using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Slides a strip of side-by-side tiles to the left at <see cref="speed"/> canvas units per second, wrapping by
/// one tile so the strip never ends, and bobs it up and down. Moves in unscaled time: backdrops keep moving
/// while a screen pauses the game. With the player's reduced motion on it slides at a third of its speed and
/// does not bob.
/// </summary>
public sealed class ScrollingLayer : Component
{
    public float speed = 20f;
    public float tileWidth = 1280f;
    public float bobAmplitude;
    public float bobSeconds = 3f;
    public PlayerOptions? options;

    private RectTransform? rect;
    private float offset;
    private float baseY;
    private float time;

    protected override void OnStart()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) baseY = rect.AnchoredPosition.Y;
        if (options == null && World != null) options = PlayerOptions.Of(World);
    }

    protected override void OnUpdate()
    {
        if (rect == null || tileWidth <= 0f) return;
        float dt = Clock.UnscaledDeltaTime;
        bool calm = options != null && options.ReducedMotion;
        time += dt;
        offset -= speed * (calm ? 1f / 3f : 1f) * dt;
        offset %= tileWidth;
        if (offset > 0f) offset -= tileWidth;
        float y = baseY;
        if (!calm && bobAmplitude != 0f && bobSeconds > 0f) y += bobAmplitude * MathF.Sin(time * MathF.Tau / bobSeconds);
        rect.AnchoredPosition = new Vector2(offset, y);
    }
}
