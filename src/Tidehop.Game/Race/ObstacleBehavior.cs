using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Game.Race;

/// <summary>
/// A danger on the track. It moves at its own <see cref="velocity"/>; touched by the dolphin it goes back to the
/// pool, costs the dolphin a life through the named message "OnImpact", plays its sound (if any) and shows a
/// pooled effect for two seconds.
/// </summary>
public sealed class ObstacleBehavior : TrackItem
{
    public const string Layer = "OBSTACLES";

    public Vector3 velocity;
    public Rigidbody2D? rbd;

    protected override string ItemLayer => Layer;
    protected override string TouchLogLine => "Obstacle Collision";

    protected override void OnStart()
    {
        base.OnStart();
        rbd = SceneObject.GetComponent<Rigidbody2D>();
    }

    protected override void OnUpdate()
    {
        if (rbd != null) rbd.Velocity = new Vector2(velocity.X, velocity.Y);
    }

    protected override void Deliver(SceneObject player) => player.BroadcastMessage("OnImpact");
}
