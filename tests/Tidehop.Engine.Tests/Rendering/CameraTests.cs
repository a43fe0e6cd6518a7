/*
 * Tests camera mathematics, the choice and ordering of what a camera draws, and the materials,
 * sprite sizes and colours behind it. Camera tests convert points on a known view and compare them
 * with hand geometry. Collector tests install rendering on the host, create named shapes, call
 * Collect and compare the resulting names in order, so both selection and sorting are checked. No
 * frames are stepped: results are read straight after the objects are set up.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Rendering;

namespace Tidehop.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, bool orthographic, Vector3 position, Quaternion? rotation = null)
    {
        // The fixed 1600 by 900 screen makes the aspect 16 / 9 whatever size the application
        // reports, so pixel values can be written out in the tests.
        var cam = new Camera { Orthographic = orthographic, OrthographicSize = 5f, FieldOfView = 60f, ScreenWidth = 1600, ScreenHeight = 900 };
        var obj = host.Create("Main Camera", cam);
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        return cam;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_and_screen_points_round_trip(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, orthographic, new Vector3(2, 1, -10), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));
        foreach (var world in new[] { new Vector3(2, 1, 0), new Vector3(4, -1, 3), new Vector3(0, 2, 20) })
        {
            // The screen point keeps the depth in Z, which lets the inverse find one world point
            // instead of a ray.
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        }
    }

    [Fact]
    public void Orthographic_camera_maps_its_view_onto_the_screen_from_the_lower_left()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, true, new Vector3(0, 0, -10));
        Assert.Equal(16f / 9f, cam.Aspect, 5);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The middle of 1600 by 900, with Z the distance from the camera: 0 - (-10) = 10.
        Assert.Equal(new Vector3(800, 450, 10), centre);
        // The top edge is OrthographicSize above the centre; +x is to the right.
        var topRight = cam.WorldToScreenPoint(new Vector3(5f * 16f / 9f, 5f, 0f));
        Assert.Equal(1600f, topRight.X, 2);
        Assert.Equal(900f, topRight.Y, 2);
        // Viewport coordinates run from 0 to 1 with y = 0 at the bottom. Half way across at depth
        // 10 gives x = 0, y = -5 and z = -10 + 10 = 0.
        Assert.Equal(new Vector3(0, -5, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 0f, 10f)));
    }

    [Fact]
    public void Perspective_camera_sees_farther_points_nearer_the_centre()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, false, Vector3.Zero);
        var near = cam.WorldToViewportPoint(new Vector3(1, 1, 5));
        var far = cam.WorldToViewportPoint(new Vector3(1, 1, 50));
        // The half width of the view is about 5.13 at depth 5 and 51.3 at depth 50, so x = 1 lands
        // near 0.597 and 0.510. Both stay right of the centre at 0.5.
        Assert.True(near.X > far.X && far.X > 0.5f);
        Assert.Equal(50f, far.Z, 4);
        // At depth d the top edge is d·tan(fov/2) above the axis.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        // FieldOfView is the full vertical angle, so half of 60 degrees, or PI / 6, gives 10 *
        // 0.577 = 5.77.
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), top.Y, 4);
    }

    [Fact]
    public void Aspect_follows_the_screen_until_set_and_screen_size_comes_from_the_application()
    {
        using var host = new HeadlessHost();
        var cam = new Camera();
        host.Create("c", cam);
        Assert.Equal((float)host.World.App.ScreenWidth / host.World.App.ScreenHeight, cam.Aspect, 5);
        cam.Aspect = 1.25f;
        Assert.Equal(1.25f, cam.Aspect);
        // NaN cancels the value set above, and the aspect follows the screen again.
        cam.Aspect = float.NaN;
        Assert.Equal((float)host.World.App.ScreenWidth / host.World.App.ScreenHeight, cam.Aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        using var host = new HeadlessHost();
        // Enabled but untagged, so it doesn't count as a main camera even when it is the only one.
        host.Create("side", new Camera());
        Assert.Null(Camera.GetMain(host.World));
        var first = MakeCamera(host, true, Vector3.Zero);
        var second = MakeCamera(host, true, Vector3.Zero);
        Assert.Same(first, Camera.GetMain(host.World));
        // The two exits differ: here the component is switched off, below the whole object is
        // deactivated. Either one makes the lookup move on, and it yields null when no candidate
        // is left.
        first.Enabled = false;
        Assert.Same(second, Camera.GetMain(host.World));
        second.SceneObject!.SetActive(false);
        Assert.Null(Camera.GetMain(host.World));
    }
}

public class RenderCollectorTests
{
    private static ShapeRenderer Shape(HeadlessHost host, string name, Vector3 position, int order = 0, int layer = 0)
    {
        var r = new ShapeRenderer { SortingOrder = order };
        var obj = host.Create(name, r);
        obj.Transform.Position = position;
        obj.Layer = layer;
        return r;
    }

    /// <summary>
    /// A square screen with size 5 shows x and y from -5 to 5. The camera stands at z = -10 and
    /// looks towards +z, which the culling and depth tests rely on.
    /// </summary>
    private static Camera OrthoCamera(HeadlessHost host)
    {
        var cam = new Camera { Orthographic = true, OrthographicSize = 5f, ScreenWidth = 1000, ScreenHeight = 1000 };
        host.Create("cam", cam).Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    private static string Names(List<Renderer> list) => string.Join(",", list.ConvertAll(r => r.SceneObject!.Name));

    [Fact]
    public void Renderers_are_ordered_by_layer_order_depth_then_hierarchy()
    {
        using var host = new HeadlessHost();
        var cam = OrthoCamera(host);
        var collector = RenderingInstaller.Install(host.World);
        // Created out of order on purpose. The overlay's sorting layer outranks its order of -100;
        // then orders -3, 0 and 5 follow. Within order 0 the farther z = 20 comes first, and a and
        // b, equal in depth, keep their creation order.
        Shape(host, "front", new Vector3(0, 0, 0), order: 5);
        Shape(host, "a", new Vector3(1, 0, 0));
        Shape(host, "far", new Vector3(0, 0, 20));
        Shape(host, "b", new Vector3(-1, 0, 0));
        Shape(host, "back", new Vector3(0, 0, 0), order: -3);
        Shape(host, "overlay", new Vector3(0, 0, 0), order: -100).SortingLayer = 1;

        var list = new List<Renderer>();
        collector.Collect(cam, list);
        Assert.Equal("back,far,a,b,front,overlay", Names(list));
    }

    [Fact]
    public void Hidden_disabled_inactive_masked_and_out_of_view_renderers_are_left_out()
    {
        using var host = new HeadlessHost();
        var cam = OrthoCamera(host);
        var collector = RenderingInstaller.Install(host.World);
        // Each of the following shapes but "edge" differs from this one in a single respect, so a
        // wrongly collected name points to the check that failed.
        Shape(host, "shown", Vector3.Zero);
        Shape(host, "hidden", Vector3.Zero).Visible = false;
        Shape(host, "disabled", Vector3.Zero).Enabled = false;
        Shape(host, "inactive", Vector3.Zero).SceneObject!.SetActive(false);
        Shape(host, "masked", Vector3.Zero, layer: 5);
        Shape(host, "edge", new Vector3(5.4f, 0, 0)); // half a unit wide: still overlaps the view edge at 5
        Shape(host, "aside", new Vector3(500, 0, 0));
        Shape(host, "behind", new Vector3(0, 0, -20));
        // Clears only bit 5, which leaves the default layer of the other shapes visible.
        cam.CullingMask = ~(1 << 5);

        var list = new List<Renderer>();
        collector.Collect(cam, list);
        Assert.Equal("shown,edge", Names(list));
    }

    [Fact]
    public void A_culling_override_changes_what_is_collected_but_not_the_projection()
    {
        using var host = new HeadlessHost();
        var cam = OrthoCamera(host);
        var collector = RenderingInstaller.Install(host.World);
        Shape(host, "aside", new Vector3(500, 0, 0));
        var projection = cam.ProjectionMatrix;
        // A huge box around the camera, recomputed before every cull from the camera's current view.
        cam.PreCull += c => c.CullingMatrix = c.WorldToCameraMatrix
            * Matrix4x4.CreateTranslation(0, 0, -99999f / 2f)
            * Matrix4x4.CreateOrthographicOffCenter(-99999f, 99999f, -99999f, 99999f, 0.001f, 99999f);

        var list = new List<Renderer>();
        collector.Collect(cam, list);
        Assert.Equal("aside", Names(list));
        Assert.True(cam.HasCullingOverride);
        Assert.Equal(projection, cam.ProjectionMatrix);

        Shape(host, "behind", new Vector3(0, 0, -1000));
        // The list still holds "aside" from the first call, yet the name appears once below:
        // Collect replaces the contents instead of appending.
        collector.Collect(cam, list);
        Assert.Equal("aside,behind", Names(list)); // farther along the view first

        // Without the override, culling uses the camera's own view and projection again.
        cam.ResetCullingMatrix();
        Assert.Equal(cam.ViewProjectionMatrix, cam.CullingMatrix);
    }

    [Fact]
    public void World_space_lines_are_culled_by_their_points_and_cameras_are_ordered_by_depth()
    {
        using var host = new HeadlessHost();
        var cam = OrthoCamera(host);
        var collector = RenderingInstaller.Install(host.World);
        var line = new LineRenderer();
        // The transform lies far outside the view while the line's points are near the origin.
        // Culling by the transform would drop the line.
        host.Create("line", line).Transform.Position = new Vector3(1000, 0, 0);
        line.SetPosition(1, new Vector3(1, 1, 0));
        var list = new List<Renderer>();
        collector.Collect(cam, list);
        Assert.Single(list);

        var ui = new Camera { Depth = 10 };
        host.Create("ui", ui);
        var bg = new Camera { Depth = -1 };
        host.Create("bg", bg);
        var cams = new List<Camera>();
        collector.CollectCameras(cams);
        // Lower depth comes first. The cameras were created in the order cam, ui, bg, so creation
        // order alone would fail.
        Assert.Equal(new[] { bg, cam, ui }, cams);
    }
}

public class MaterialAndSpriteTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_that_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Water") { MainTexture = "Sprites/water" };
        var a = new SpriteRenderer { SharedMaterial = shared };
        var b = new SpriteRenderer { SharedMaterial = shared };
        host.Create("a", a);
        host.Create("b", b);
        // Reading Material is what makes the copy, and the offset is then changed on that copy.
        // CurrentMaterial, by contrast, returns whatever is in use, so b still gives the shared
        // instance.
        a.Material.MainTextureOffset += new Vector2(0.25f, 0f);
        Assert.Same(a.Material, a.CurrentMaterial);
        Assert.Equal("Water (Instance)", a.Material.Name);
        Assert.Equal("Sprites/water", a.Material.MainTexture);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b.CurrentMaterial);
    }

    [Fact]
    public void Sprite_size_in_world_units_comes_from_its_pixels_or_the_reported_texture_size()
    {
        using var host = new HeadlessHost();
        RenderingInstaller.Install(host.World);
        var r = new SpriteRenderer { Sprite = new Sprite("Sprites/dolphin") { PixelsPerUnit = 50f } };
        host.Create("s", r);
        // No size is known until one is reported for this texture, and the result is zero rather
        // than an error.
        Assert.Equal(Vector2.Zero, r.Size);
        host.World.GetService<TextureSizes>()!.Report("Sprites/dolphin", 200, 100);
        // Pixels divided by PixelsPerUnit: 200 / 50 = 4 and 100 / 50 = 2.
        Assert.Equal(new Vector2(4, 2), r.Size);
        // A source rectangle takes precedence over the reported texture size: 50 / 50 = 1 and 25 /
        // 50 = 0.5.
        r.Sprite = r.Sprite with { Source = new PixelRect(0, 0, 50, 25) };
        Assert.Equal(new Vector2(1, 0.5f), r.Size);
        // When tiled, the size is TiledSize as given, in world units, and the sprite's pixels no
        // longer matter.
        r.DrawMode = SpriteDrawMode.Tiled;
        r.TiledSize = new Vector2(10, 1);
        Assert.Equal(new Vector2(10, 1), r.Size);
    }

    /// <summary>
    /// The leading # is optional and letter case doesn't matter. Eight digits carry alpha last, so
    /// 80 is 128 / 255; without it alpha is 1. Three digits stand for one per channel, each f
    /// giving full strength.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// Covers empty text, a digit count that fits no form, and six characters that aren't hex
    /// digits. TryFromHex answers false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("zzzzzz")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.False(Color.TryFromHex(hex, out _));

    [Fact]
    public void Colour_lerp_clamps_and_with_alpha_keeps_the_rest()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor of 3 is held at 1, so the result is the end colour and not a value beyond it.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
    }
}
