using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Effects;

/// <summary>
/// Makes its object hop: at random intervals from <see cref="minJumpTime"/> to <see cref="maxJumpTime"/> seconds
/// it pushes its 3D rigid body up by <see cref="jumpForce"/>. The first frame already hops. When it lands (a 3D
/// collision begins) well after a hop, it logs how strongly a camera shake would be felt at the main camera.
/// </summary>
public sealed class BombShakeController : Component
{
    public float minJumpTime;
    public float maxJumpTime;
    public float jumpForce;

    // Time to the next hop.
    private float timer;

    protected override void OnUpdate()
    {
        timer -= Clock.DeltaTime;
        if (timer < 0f)
        {
            timer = RequireWorld.Random.Range(minJumpTime, maxJumpTime);
            GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, jumpForce, 0f), ForceMode.Force);
        }
    }

    protected override void OnCollisionBegin3D(Component other)
    {
        if (!(timer > 0.5f)) return;
        var camera = Camera.GetMain(World);
        if (camera == null) return;
        float d = Vector3.Distance(Transform.Position, camera.Transform.Position);
        float a = d / -200f + 1f;
        float c = Math.Clamp(a, 0f, 1f);
        Log.Info(d.ToString(CultureInfo.InvariantCulture) + " -> " + c.ToString(CultureInfo.InvariantCulture) + " > " + a.ToString(CultureInfo.InvariantCulture));
    }
}
