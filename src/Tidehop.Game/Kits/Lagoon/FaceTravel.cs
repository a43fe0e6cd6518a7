using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Kits.Lagoon;

/// <summary>Mirrors a picture that faces +x when its object travels towards −x, so a thing moved back and forth always sails forwards.</summary>
public sealed class FaceTravel : Component
{
    public SpriteRenderer? picture;
    private float lastX;
    private bool known;

    protected override void OnLateUpdate()
    {
        float x = Transform.Position.X;
        if (known && picture != null && MathF.Abs(x - lastX) > 1e-5f) picture.FlipX = x < lastX;
        lastX = x;
        known = true;
    }
}
