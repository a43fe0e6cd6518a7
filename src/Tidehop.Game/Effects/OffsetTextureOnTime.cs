using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Effects;

/// <summary>
/// Scrolls the texture of its object's renderer by <see cref="offset"/> texture units per second, one physics
/// step at a time. It works on the renderer's own material instance, so objects that shared the material keep
/// theirs still.
/// </summary>
public sealed class OffsetTextureOnTime : Component
{
    private Material? mat;

    /// <summary>Scroll speed in texture units per second.</summary>
    public Vector2 offset;

    // Kept as the material's offset was last set here; nothing reads it.
    private Vector2 currentOffset;

    public void SetOffsetX(float offx) => offset.X = offx;

    public void SetOffsetY(float offy) => offset.Y = offy;

    protected override void OnStart()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null)
        {
            Log.Warning("OffsetTextureOnTime: no renderer on " + Name + "; nothing scrolls");
            return;
        }
        mat = renderer.Material;
    }

    protected override void OnFixedUpdate()
    {
        if (mat == null) return;
        currentOffset = mat.MainTextureOffset + offset * Clock.FixedDeltaTime;
        mat.MainTextureOffset = currentOffset;
    }
}
