/*
 * Runs seeded random hierarchy edits against a headless world and compares, after each step, the
 * draw list of one long-lived collector with that of a collector built on the spot. The test body
 * owns the tracked objects and the kept collector, and NewObject supplies shapes, often under
 * random parents. A single Random made from the seed drives the test's choices. A round has a
 * fixed order: prune destroyed objects, edit, step the host, collect, compare.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Engine.Tests.Rendering;

/// <summary>
/// The collector keeps its ordered renderer list between frames: after any run of hierarchy changes it draws
/// exactly what a collector searching afresh draws, in the same order, and announces each renderer with its place as
/// it adds it.
/// </summary>
public class KeptRendererListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_kept_renderer_list_draws_what_a_fresh_search_draws_after_random_changes(int seed)
    {
        using var host = new HeadlessHost(seed);
        var random = new Random(seed);
        host.World.Scenes.Register("extra", scene =>
        {
            for (int i = 0; i < 3; i++) scene.CreateObject("Extra " + i).AddComponent<ShapeRenderer>();
        });
        var cameraObject = host.Create("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Objects are placed at coordinates from -50 to 49, so this size leaves ample room around
        // them. The ShouldDraw comparison below relies on nothing being culled.
        camera.OrthographicSize = 1000f;
        var objects = new List<SceneObject>();
        for (int i = 0; i < 30; i++) objects.Add(NewObject(host, random, objects, i));

        var kept = new RenderCollector(host.World);
        var drawn = new List<Renderer>();
        var expected = new List<Renderer>();
        var added = new List<(Renderer Renderer, int Index)>();
        int sorted = 0;
        int made = objects.Count;
        for (int round = 0; round < 300; round++)
        {
            // Pruning runs once per round, so an object destroyed by one change can still be
            // picked by a later change in the same round. That is why case 4 and NewObject test
            // IsDestroyed.
            objects.RemoveAll(o => o.IsDestroyed);
            // Half the rounds make exactly one change and the others 0 to 3, so about one round in
            // eight changes nothing and checks that an untouched list still holds.
            for (int change = random.Next(2) == 0 ? 1 : random.Next(0, 4); change > 0; change--)
            {
                var o = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
                switch (random.Next(12))
                {
                    case 0: objects.Add(NewObject(host, random, objects, made++)); break;
                    case 1: if (o != null) o.SetActive(!o.ActiveSelf); break;
                    case 2:
                        // One time in three the parent is null, which moves the object to the
                        // root. The IsChildOf test refuses a parent below the object, as that
                        // would close a loop in the hierarchy.
                        var parent = objects.Count > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)] : null;
                        if (o != null && (parent == null || !parent.Transform.IsChildOf(o.Transform))) o.Transform.SetParent(parent?.Transform);
                        break;
                    case 3: o?.Transform.SetSiblingIndex(random.Next(0, 5)); break;
                    case 4: if (o != null && !o.IsDestroyed) o.AddComponent<ShapeRenderer>().SortingOrder = random.Next(0, 2); break;
                    case 5: if (o?.GetComponent<ShapeRenderer>() is { } r) host.World.DestroyImmediate(r); break;
                    case 6: if (o != null) host.World.Destroy(o); break;
                    case 7: if (o != null) host.World.DestroyImmediate(o); break;
                    case 8: if (o?.GetComponent<ShapeRenderer>() is { } e) e.Enabled = !e.Enabled; break;
                    case 9: if (o != null && o.Transform.Parent == null) host.World.DontDestroyOnLoad(o); break;
                    case 10: host.World.Scenes.LoadSceneNow("extra", Tidehop.Engine.Scenes.LoadSceneMode.Additive); break;
                    case 11: if (o?.GetComponent<ShapeRenderer>() is { } s) s.SortingOrder = random.Next(0, 2); break;
                }
            }
            host.Step();
            added.Clear();
            bool inOrder = kept.Collect(camera, drawn, (r, index) => added.Add((r, index)));
            new RenderCollector(host.World).Collect(camera, expected);
            Assert.Equal(expected, drawn);
            // All lie in view: exactly the tracked objects' renderers that ShouldDraw are drawn (the collector reads
            // the renderer's own running flag, which must follow every activation, enabling and destruction).
            var shouldDraw = new HashSet<Renderer>();
            foreach (var obj in objects)
            {
                var own = new List<Renderer>();
                obj.GetComponents(own);
                shouldDraw.UnionWith(own.Where(r => r.ShouldDraw));
            }
            // The additive scene's "Extra" renderers are drawn too but are not in objects, so they
            // are filtered out here; the comparison with the fresh collector covers them.
            Assert.True(shouldDraw.SetEquals(drawn.Where(r => objects.Contains(r.SceneObject))));
            // Each renderer is announced once with its place as it is added; the places hold unless it sorted.
            Assert.Equal(Enumerable.Range(0, drawn.Count), added.Select(a => a.Index));
            if (inOrder) Assert.Equal(drawn, added.Select(a => a.Renderer));
            else Assert.Equal(drawn.OrderBy(r => r.GetHashCode()), added.Select(a => a.Renderer).OrderBy(r => r.GetHashCode()));
            sorted += inOrder ? 0 : 1;
        }
        // Requiring 1 to 299 sorted rounds out of 300 makes every seed pass through both the kept
        // order and the sorting path.
        Assert.InRange(sorted, 1, 299);
    }

    /// <summary>
    /// Shares the caller's Random, so one more or one fewer draw here shifts all later choices for
    /// a seed. A destroyed parent is skipped and the new object stays at the root.
    /// </summary>
    private static SceneObject NewObject(HeadlessHost host, Random random, List<SceneObject> objects, int number)
    {
        var obj = host.Create("Object " + number);
        if (objects.Count > 0 && random.Next(2) == 0)
        {
            var parent = objects[random.Next(objects.Count)];
            if (!parent.IsDestroyed) obj.Transform.SetParent(parent.Transform);
        }
        obj.Transform.Position = new Vector3(random.Next(-50, 50), random.Next(-50, 50), 0f); // one depth: the hierarchy order decides among equal sorting orders
        if (random.Next(4) > 0) obj.AddComponent<ShapeRenderer>().SortingOrder = random.Next(0, 2);
        return obj;
    }
}
