using Tidehop.Engine.Physics3D;

namespace Tidehop.Engine.Physics2D;

/// <summary>Adds the 2D and 3D physics systems to a world (each once).</summary>
public static class PhysicsInstaller
{
    public static void Install(World world)
    {
        if (world.GetService<Physics2DWorld>() == null) world.AddSystem(new Physics2DWorld());
        if (world.GetService<Physics3DWorld>() == null) world.AddSystem(new Physics3DWorld());
    }
}
