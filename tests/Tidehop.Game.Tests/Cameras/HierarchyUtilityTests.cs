/*
 * Checks three helpers that act on a scene hierarchy or on what a camera draws: clearing a
 * transform's children, setting a layer through a whole subtree, and switching off view culling.
 * Each test builds and disposes its own headless host, so no state passes between them. Work that
 * takes effect with the frame is asserted after host.Step().
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Effects;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Cameras;

public sealed class HierarchyUtilityTests
{
    [Fact]
    public void ClearChild_destroys_every_child_at_the_end_of_the_frame_and_chains()
    {
        using var host = new HeadlessHost();
        var parent = host.Create("Grid");
        for (int i = 0; i < 3; i++) new SceneObject("Card " + i, parent).AddComponent<Camera>();
        var empty = host.Create("Empty");
        // With no children there is nothing to destroy, yet the same transform must come back so
        // that a chained call still works.
        Assert.Same(empty.Transform, empty.Transform.ClearChild());

        Assert.Same(parent.Transform, parent.Transform.ClearChild());
        Assert.Equal(3, parent.Transform.ChildCount); // still there until the frame ends
        // Added after the clear but before the frame ends. It must survive, so the clear may only
        // mark the children present at the call.
        new SceneObject("New card", parent);
        host.Step();
        Assert.Equal(new[] { "New card" }, parent.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void ChangeLayersRecursively_reaches_every_level_including_inactive_ones()
    {
        using var host = new HeadlessHost();
        host.World.Layers.Define("SHOP");
        var root = host.Create("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", a);
        b.SetActive(false);
        var c = new SceneObject("C", b);

        LayerTools.ChangeLayersRecursively(root.Transform, "SHOP");
        int shop = host.World.Layers.NameToLayer("SHOP");
        Assert.All(new[] { root, a, b, c }, o => Assert.Equal(shop, o.Layer));

        // An unknown name is logged and leaves the earlier layer in place, checked on the deepest
        // object.
        LayerTools.ChangeLayersRecursively(root.Transform, "NOPE");
        Assert.Equal(shop, c.Layer);
        Assert.Contains(host.Logs.Lines, l => l.Text.Contains("No layer named \"NOPE\""));
    }

    [Fact]
    public void RemoveCulling_keeps_objects_far_outside_the_view_in_the_draw_list()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        host.LoadScene("cull", scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            camera = cam.AddComponent<Camera>();
            camera.Orthographic = true;
            var far = scene.CreateObject("Far");
            // Far to the side of the camera at x 0, so the first collect must cull it.
            far.Transform.Position = new Vector3(5000f, -300f, 0f);
            far.AddComponent<ShapeRenderer>();
        });
        var collector = new RenderCollector(host.World);
        var drawn = new List<Renderer>();
        host.Step();
        collector.Collect(camera, drawn);
        Assert.Empty(drawn);

        camera.SceneObject.AddComponent<RemoveCulling>();
        host.Step();
        collector.Collect(camera, drawn);
        Assert.Single(drawn);
    }
}
