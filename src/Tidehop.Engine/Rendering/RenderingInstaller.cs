namespace Tidehop.Engine.Rendering;

/// <summary>Puts the rendering services on a world: the texture size table and the render collector.</summary>
public static class RenderingInstaller
{
    public static RenderCollector Install(World world)
    {
        var existing = world.GetService<RenderCollector>();
        if (existing != null) return existing;
        if (world.GetService<TextureSizes>() == null) world.SetService(new TextureSizes());
        var collector = new RenderCollector(world);
        world.SetService(collector);
        return collector;
    }
}
