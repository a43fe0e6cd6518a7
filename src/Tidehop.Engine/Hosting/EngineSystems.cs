namespace Tidehop.Engine.Hosting;

/// <summary>Installs the engine's own systems (physics, input, audio, UI) on a new world.</summary>
public static class EngineSystems
{
    public static void Install(World world)
    {
        Physics2D.PhysicsInstaller.Install(world);
    }
}
