/*
 * Gives the physics tests a ready host and a way to observe it: NewHost installs physics and loads
 * an empty scene, the components note fixed steps and contacts, and the extension methods fetch
 * the 2D and 3D worlds.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Engine.Tests.Physics;

/// <summary>Counts fixed steps, so expectations follow the steps the frame loop really ran.</summary>
internal sealed class StepCounter : Component
{
    public int Steps;
    protected internal override void OnFixedUpdate() => Steps++;
}

/// <summary>Records every 2D trigger and 3D collision report its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Component> Triggers = new();
    public readonly List<Component> Collisions = new();
    public Action<ContactRecorder, Component>? OnTrigger;

    protected internal override void OnTriggerBegin2D(Component other)
    {
        // Stored before the callback runs, so the report is kept even when the callback destroys
        // this object.
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void OnCollisionBegin3D(Component other) => Collisions.Add(other);
}

internal static class PhysicsTestKit
{
    /// <summary>
    /// The caller owns the host and has to dispose it, which the tests do with a using declaration.
    /// </summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        PhysicsInstaller.Install(host.World);
        host.LoadScene("physics", _ => { });
        return host;
    }

    public static Physics2DWorld Physics2D(this HeadlessHost host) => host.World.RequireService<Physics2DWorld>();

    public static Physics3D.Physics3DWorld Physics3D(this HeadlessHost host) => host.World.RequireService<Physics3D.Physics3DWorld>();
}
