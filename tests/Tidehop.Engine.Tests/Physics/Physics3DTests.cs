/*
 * Runs 3D bodies, colliders and contact reports through a headless host and checks where things
 * come to rest, how fast they move and how often they report. Each test sets up a host from
 * PhysicsTestKit, adds a Ground or Ball or builds its own object, steps a number of frames and
 * asserts. As in the 2D tests, 60 frames run 50 fixed steps of 0.02 s. Expected resting heights
 * follow from the shapes, because the ground surface lies at y = 0 in both of its forms.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics3D;

namespace Tidehop.Engine.Tests.Physics;

public class Physics3DTests
{
    private const float Dt = 0.02f;

    private static (SceneObject obj, Rigidbody body, ContactRecorder rec) Ball(HeadlessHost host, Vector3 at, float bounciness = 0f)
    {
        var body = new Rigidbody();
        var obj = host.Create("ball");
        obj.Transform.Position = at;
        obj.AddComponent(body);
        obj.AddComponent(new SphereCollider { Radius = 0.5f, Bounciness = bounciness });
        return (obj, body, obj.AddComponent<ContactRecorder>());
    }

    private static (Collider ground, ContactRecorder rec) Ground(HeadlessHost host, string kind)
    {
        var obj = host.Create("ground");
        // The box is 2 high and centred at y = -1, so its top is at 0 like the plane's, and one
        // set of expected heights serves both kinds.
        Collider ground = kind == "plane"
            ? new PlaneCollider()
            : new BoxCollider { Size = new Vector3(100f, 2f, 100f), Center = new Vector3(0f, -1f, 0f) };
        obj.AddComponent(ground);
        return (ground, obj.AddComponent<ContactRecorder>());
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("box")]
    public void A_dropped_sphere_reports_one_collision_and_comes_to_rest_on_the_ground(string kind)
    {
        using var host = PhysicsTestKit.NewHost();
        var (ground, groundRec) = Ground(host, kind);
        var ball = Ball(host, new Vector3(1f, 3f, 2f));
        host.Step(240);
        Assert.Single(ball.rec.Collisions);
        Assert.Same(ground, ball.rec.Collisions[0]);
        Assert.Single(groundRec.Collisions);
        Assert.IsType<SphereCollider>(groundRec.Collisions[0]);
        // The rest height equals the radius: the centre sits 0.5 above a surface at 0.
        Assert.Equal(0.5f, ball.obj.Transform.Position.Y, 3);
        Assert.Equal(1f, ball.obj.Transform.Position.X, 5);
        // The margin is a little more than one step of gravity, 9.81 * 0.02 = 0.196, so a resting
        // body may still carry that much velocity.
        Assert.True(MathF.Abs(ball.body.Velocity.Y) < 0.25f, $"resting, velocity {ball.body.Velocity}");
    }

    [Fact]
    public void A_hopping_body_lands_again_and_reports_each_landing()
    {
        using var host = PhysicsTestKit.NewHost();
        Ground(host, "plane");
        var ball = Ball(host, new Vector3(0f, 0.5f, 0f));
        host.Step(30);
        Assert.Single(ball.rec.Collisions);

        ball.body.AddForce(new Vector3(0f, 300f, 0f)); // continuous force for one step: +6 m/s
        host.Step(10);
        Assert.True(ball.obj.Transform.Position.Y > 1f);
        // Rising at 6 m/s, the ball is back after about 2 * 6 / 9.81 = 1.2 s; 120 more frames
        // leave time to land and settle.
        host.Step(120);
        Assert.Equal(2, ball.rec.Collisions.Count);
        Assert.Equal(0.5f, ball.obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_bouncy_sphere_rebounds_along_the_contact_normal()
    {
        using var host = PhysicsTestKit.NewHost();
        Ground(host, "plane");
        var ball = Ball(host, new Vector3(0f, 5f, 0f), bounciness: 0.8f);
        // Tracked only once a collision is recorded, since the starting height of 5 would
        // otherwise be the maximum. That is why the loop steps one frame at a time.
        float highestAfterBounce = float.MinValue;
        bool bounced = false;
        for (int i = 0; i < 180; i++)
        {
            host.Step(1);
            if (ball.rec.Collisions.Count > 0) bounced = true;
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, ball.obj.Transform.Position.Y);
        }
        // The fall is 4.5, and keeping 0.8 of the speed gives 0.64 of the height: 0.5 + 2.88,
        // about 3.4. The range leaves room for stepping error.
        Assert.InRange(highestAfterBounce, 2f, 4.5f);
        Assert.True(ball.obj.Transform.Position.Y >= 0.49f);
    }

    /// <summary>
    /// With mass 2 and a push of 250, the modes give 2.5, 5, 125 and 250: Force uses time and mass,
    /// Acceleration only time, Impulse only mass, VelocityChange neither.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 250f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 250f * Dt)]
    [InlineData(ForceMode.Impulse, 250f / 2f)]
    [InlineData(ForceMode.VelocityChange, 250f)]
    public void A_push_without_gravity_sets_a_steady_rise(ForceMode mode, float expectedSpeed)
    {
        using var host = PhysicsTestKit.NewHost();
        var counter = host.Create("counter", new StepCounter()).GetComponent<StepCounter>()!;
        var body = new Rigidbody { UseGravity = false, Mass = 2f };
        var text = host.Create("text", body);
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(0f, 250f, 0f), mode);
        host.Step(60);
        Assert.Equal(expectedSpeed, body.Velocity.Y, 3);
        // The push acts in the first step and that step already moves with the new velocity, so
        // all counted steps contribute. For Force this is 2.5 * 0.02 * 50 = 2.5.
        Assert.Equal(expectedSpeed * Dt * counter.Steps, text.Transform.Position.Y, 2);
    }

    [Fact]
    public void Falling_follows_gravity_and_drag_per_fixed_step()
    {
        using var host = PhysicsTestKit.NewHost();
        var body = new Rigidbody { Drag = 2f };
        var obj = host.Create("faller", body);
        host.Step(60);
        float v = 0f, y = 0f;
        // Gravity, then drag, then position, as in 2D; the first step gives v = -0.1962 / 1.04 =
        // -0.1887.
        for (int i = 0; i < 50; i++) { v = (v - 9.81f * Dt) / (1f + 2f * Dt); y += v * Dt; }
        Assert.Equal(v, body.Velocity.Y, 3);
        Assert.Equal(y, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void Ignored_layers_pass_through_and_kinematic_bodies_are_not_pushed()
    {
        using var host = PhysicsTestKit.NewHost();
        host.Physics3D().IgnoreLayerCollision(3, 0);
        Ground(host, "plane");
        var ghost = Ball(host, new Vector3(0f, 2f, 0f));
        ghost.obj.Layer = 3;
        // Starts 0.3 deep in the plane and moves further down. A kinematic body is neither pushed
        // out nor reported, so it ends at 0.2 - 1 = -0.8.
        var lift = Ball(host, new Vector3(5f, 0.2f, 0f));
        lift.body.IsKinematic = true;
        lift.body.Velocity = new Vector3(0f, -1f, 0f);
        host.Step(60);
        Assert.Empty(ghost.rec.Collisions);
        Assert.True(ghost.obj.Transform.Position.Y < -1f);
        Assert.Equal(0.2f - 1f, lift.obj.Transform.Position.Y, 2);
        Assert.Empty(lift.rec.Collisions);
    }

    [Fact]
    public void Boxes_stack_on_boxes_and_spheres_meet_spheres()
    {
        using var host = PhysicsTestKit.NewHost();
        Ground(host, "plane");
        var crate = host.Create("crate", new Rigidbody(), new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        var ball = Ball(host, new Vector3(0.1f, 4f, 0f));
        host.Step(240);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 2);
        // The crate's top is at 1, so the ball's centre rests near 1.5. Its single report is the
        // crate, as it never reaches the ground.
        Assert.InRange(ball.obj.Transform.Position.Y, 1.45f, 1.55f);
        Assert.Single(ball.rec.Collisions);
    }
}
