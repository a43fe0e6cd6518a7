using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Game.Cameras;

/// <summary>A minimal test player for the camera rig: pushes the object's 2D rigid body with the "Horizontal" and "Vertical" axes.</summary>
public class Player2D : Component
{
    /// <summary>Force per unit of axis input.</summary>
    public float strength;

    private Rigidbody2D? rbd;
    private Vector3 force;

    protected override void OnStart() => rbd = GetComponent<Rigidbody2D>();

    protected override void OnUpdate()
    {
        var input = World?.GetService<InputState>();
        if (input == null) return;
        float x = input.HasAxis("Horizontal") ? input.GetAxis("Horizontal") : 0f;
        float y = input.HasAxis("Vertical") ? input.GetAxis("Vertical") : 0f;
        force = new Vector3(x * strength, y * strength, 0f);
    }

    protected override void OnFixedUpdate() => rbd?.AddForce(new Vector2(force.X, force.Y));
}
