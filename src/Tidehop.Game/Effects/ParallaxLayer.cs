using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Access;

namespace Tidehop.Game.Effects;

/// <summary>
/// A background strip that always covers the view horizontally: it sits under the camera in x and scrolls its
/// tiled picture by the camera's travel times <see cref="factor"/> (1 moves with the world, 0 stays fixed on the
/// screen), plus an optional drift of its own. Its height stays where the scene put it. With the player's
/// reduced motion on, a far layer (factor under 1) scrolls at <see cref="CalmShare"/> of its pace and drifts at
/// that share too; a layer that moves with the world (the seabed the dangers lie on) stays with it.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public Transform? cameraTransform;
    public float factor = 1f;
    /// <summary>World units per second the picture drifts by itself (clouds).</summary>
    public float drift;
    /// <summary>Width in world units of one repeat of the picture.</summary>
    public float tileWidth = 10.24f;
    public PlayerOptions? options;

    /// <summary>Share of its scrolling and drift a far layer keeps under reduced motion.</summary>
    public const float CalmShare = 0.35f;

    private SpriteRenderer? sprite;
    private float drifted;

    protected override void OnStart()
    {
        sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (options == null && World != null) options = PlayerOptions.Of(World);
    }

    protected override void OnLateUpdate()
    {
        if (cameraTransform == null) return;
        float camX = cameraTransform.Position.X;
        var p = Transform.Position;
        Transform.Position = new Vector3(camX, p.Y, p.Z);
        bool calm = options != null && options.ReducedMotion;
        float share = calm ? CalmShare : 1f;
        drifted += drift * share * Clock.DeltaTime;
        if (sprite != null && tileWidth > 0f)
        {
            float scroll = calm && factor < 1f ? factor * CalmShare : factor;
            float offset = (camX * scroll + drifted) / tileWidth;
            sprite.Material.MainTextureOffset = new Vector2(offset - MathF.Floor(offset), 0f);
        }
    }
}
