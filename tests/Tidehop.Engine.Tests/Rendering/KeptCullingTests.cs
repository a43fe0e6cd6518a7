/*
 * Drives two collectors over one changing world and compares their draw lists after every frame.
 * One collector lives through all frames and may reuse earlier culling results; the other has that
 * switched off and serves as the reference. Each frame may change the camera, then applies up to
 * five random changes to objects, steps the host and collects with both. The seed fixes the
 * sequence of changes, so a failing case can be repeated.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Engine.Tests.Rendering;

/// <summary>
/// The collector keeps each renderer's culling result while the camera's culling matrix, the renderer's bounds and
/// its world placement hold: after random changes of any of them (pictures, draw modes, tiled sizes, texture sizes
/// reported late, and clones, which start from their original's fields) it draws what culling everything afresh
/// draws.
/// </summary>
public class KeptCullingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_culling_results_draw_what_fresh_culling_draws(int seed)
    {
        using var host = new HeadlessHost(seed);
        RenderingInstaller.Install(host.World);
        var random = new Random(seed);
        var cameraObject = host.Create("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Aspect = 16f / 9f;
        var sprite = new Sprite("Sprites/coin") { Width = 64, Height = 64 };
        // Has no size of its own until the texture's size is reported in frame 100, so its bounds
        // change later without any call on the renderer.
        var sizeless = new Sprite("Sprites/odd");
        var objects = new List<SceneObject>();
        for (int i = 0; i < 80; i++)
        {
            var o = host.Create("o" + i);
            // Parents are picked among earlier objects, which rules out cycles. Moving one object
            // then also moves those below it.
            if (objects.Count > 0 && random.Next(4) == 0) o.Transform.SetParent(objects[random.Next(objects.Count)].Transform);
            Place(o.Transform, random);
            if (random.Next(3) > 0) o.AddComponent<SpriteRenderer>().Sprite = random.Next(4) > 0 ? sprite : sizeless;
            else o.AddComponent<ShapeRenderer>().Size = new Vector2(1f + random.Next(3), 1f);
            objects.Add(o);
        }
        // Must be the same instance in all frames; a new one per frame would have no kept results
        // to go stale.
        var kept = new RenderCollector(host.World);
        var fresh = new RenderCollector(host.World) { KeepCulling = false };
        var drawn = new List<Renderer>();
        var expected = new List<Renderer>();
        int culled = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            // Values from 3 to 7 leave the camera alone, so in many frames the kept results are
            // allowed to hold.
            switch (random.Next(8))
            {
                case 0: PlaceCamera(camera, random); break;
                // Bypasses the camera's own placement. x maps to x / 2 + 0.5, which lies within -1
                // and 1 for x from -3 to 1, so the view is a narrow, off-centre box.
                case 1: camera.CullingMatrix = Matrix4x4.CreateOrthographic(4f, 4f, 0.1f, 100f) * Matrix4x4.CreateTranslation(0.5f, 0f, 0f); break;
                case 2: camera.ResetCullingMatrix(); break;
            }
            // These reports touch neither a renderer nor a transform. Results kept for the old
            // bounds must still be dropped, both when a size first appears and when it changes.
            if (frame == 100) host.World.GetService<TextureSizes>()!.Report("Sprites/odd", 300, 40); // sized only now
            if (frame == 150) host.World.GetService<TextureSizes>()!.Report("Sprites/odd", 2000, 40); // and again, larger
            for (int change = random.Next(0, 6); change > 0; change--)
            {
                var o = objects[random.Next(objects.Count)];
                switch (random.Next(8))
                {
                    case 0: Place(o.Transform, random); break;
                    // Moves the parent only: the child's local values stay the same while its
                    // world placement changes.
                    case 1: if (o.Transform.Parent is { } parent) Place(parent, random); break;
                    case 2: o.Transform.LocalScale = new Vector3(0.25f + random.Next(8), 1f, 1f); break;
                    case 3: if (o.GetComponent<ShapeRenderer>() is { } shape) shape.Size = new Vector2(random.Next(1, 9), 1f); break;
                    case 4: if (o.GetComponent<SpriteRenderer>() is { } s) s.Sprite = s.Sprite == sprite ? sizeless : sprite; break;
                    case 5:
                        // In view or far out; its placement read before it is drawn, as a game's code reads it.
                        var clone = host.World.Clone(o, random.Next(2) == 0 ? Vector3.Zero : new Vector3(60f, 0f, 0f), Quaternion.Identity);
                        _ = clone.Transform.Position;
                        // Clones join the pool, so later frames can change them or clone them
                        // again.
                        objects.Add(clone);
                        break;
                    case 6:
                        // Tiled (to its tiled size, when it has one), or whole again.
                        if (o.GetComponent<SpriteRenderer>() is { } mode)
                            mode.DrawMode = mode.DrawMode == SpriteDrawMode.Tiled ? SpriteDrawMode.Simple : SpriteDrawMode.Tiled;
                        break;
                    // The width runs from 0 to 39, so a zero width is among the cases.
                    case 7: if (o.GetComponent<SpriteRenderer>() is { } tiled) tiled.TiledSize = new Vector2(random.Next(0, 40), 1f); break;
                }
            }
            host.Step();
            kept.Collect(camera, drawn);
            fresh.Collect(camera, expected);
            // Compares the order as well as the contents of the two lists.
            Assert.Equal(expected, drawn);
            culled += objects.Count - drawn.Count;
        }
        // If everything were always in view, both collectors could agree without ever rejecting a
        // renderer.
        Assert.True(culled > 0, "some renderers must lie outside the view");
    }

    /// <summary>
    /// Puts x within -10 to 10 and y within -6 to 6 in half units, relative to the parent. The
    /// first camera sees about 8.9 to each side and 5 up and down, so positions fall on both sides
    /// of its edges.
    /// </summary>
    private static void Place(Transform t, Random random) =>
        t.LocalPosition = new Vector3(random.Next(-20, 21) / 2f, random.Next(-12, 13) / 2f, random.Next(-3, 3));

    /// <summary>
    /// Varies projection, position and rotation together. About a third of the calls choose
    /// perspective, where the field of view of 40 to 79 matters, and about a third tilt the camera
    /// so that its view is no longer aligned with the axes.
    /// </summary>
    private static void PlaceCamera(Camera camera, Random random)
    {
        camera.Orthographic = random.Next(3) > 0;
        camera.FieldOfView = 40f + random.Next(40);
        camera.Transform.Position = new Vector3(random.Next(-4, 5), random.Next(-2, 3), -10f + random.Next(0, 9));
        camera.Transform.Rotation = random.Next(3) == 0 ? Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) : Quaternion.Identity;
    }
}
