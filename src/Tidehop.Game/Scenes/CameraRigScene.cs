/*
 * Assembles the camera test bed entirely in code: Build makes the camera with its framers, then
 * the sea, four attractors, the dolphin, the debug lines and the hint canvas. The bounds framer is
 * handed to BuildSea so that the drawn limits come from the values the camera uses, and the
 * tracking camera and box framer are handed to CameraRigGizmos in the same way. The helpers keep
 * no state between calls; they only add objects to the scene they are given. Drawing order rests
 * on sorting orders spread over the helpers, from the sea at -100 up to the debug lines at 20.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Cameras;
using Tidehop.Game.Effects;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "CameraRig": a test bed for the tracking camera. The arrow keys (or WASD, or a gamepad stick) push a dolphin
/// through a reef; the camera keeps it inside a dead-zone box and lets nearby attractors pull the view towards
/// themselves. The goal point, the box, the attractors' reach and the bounds framer's limits are drawn.
/// </summary>
public static class CameraRigScene
{
    public const string Name = "CameraRig";

    /// <summary>
    /// BuildHint's text names these colours to the player, so a changed colour needs a changed
    /// hint.
    /// </summary>
    private static readonly Color Magenta = Color.FromHex("#FF3DF2");
    private static readonly Color Red = Color.FromHex("#FF3B3B");
    private static readonly Color Yellow = Color.FromHex("#FFE14D");

    public static void Build(Scene scene)
    {
        // The Menu button made in BuildHint leaves through the loading screen and scene loader
        // that come with this UI root.
        RaceHud.EnsureUiRoot(scene);
        MenuScene.Music(scene, "menu");

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        // The camera stands 10 units in front of the play plane at z = 0, the same figure as the
        // tracking camera's distance below.
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("#0B5A8C");
        var cam = camObj.AddComponent(new TrackingCamera { distance = 10f, focusVelocity = 0.3f });
        var box = camObj.AddComponent(new BoxFramer2D { left = 2.2f, right = 2.2f, top = 1.3f, bottom = 1.3f });
        camObj.AddComponent<AtractorFramer2D>();
        // left and right are distances from the centre, while top and bottom are signed heights:
        // BuildSea draws the left limit at x = -16 and the lower one at y = -8.
        var bounds = camObj.AddComponent(new CameraBoundsFramer2D { left = 16f, right = 16f, top = 8f, bottom = -8f });
        camObj.AddComponent<RemoveCulling>();

        BuildSea(scene, bounds);
        BuildAttractor(scene, "Sprites/coin", new Vector3(6f, 2.5f, 0f), 3f, 1.2f, 120f);
        BuildAttractor(scene, "Sprites/jellyfish", new Vector3(-7f, -3f, 0f), 3.5f, 1.5f, 110f);
        BuildAttractor(scene, "Sprites/mine", new Vector3(10f, -4f, 0f), 2.5f, 2f, 110f);
        BuildAttractor(scene, "Sprites/crab", new Vector3(-11f, 4f, 0f), 3f, 1f, 110f);
        BuildPlayer(scene);

        var gizmos = scene.CreateObject("Gizmos").AddComponent(new CameraRigGizmos { cam = cam, box = box });
        // The three lines become children of the gizmo's own object, so they can only be made once
        // the component is attached. The ring's point count comes from CameraRigGizmos, which
        // keeps the line as long as the code that fills it expects.
        gizmos.goalRing = Line(gizmos.SceneObject, "Goal", Red, 0.05f, CameraRigGizmos.GoalRingPoints, loop: true);
        gizmos.deadZone = Line(gizmos.SceneObject, "Dead zone", Yellow, 0.06f, 4, loop: true);
        gizmos.link = Line(gizmos.SceneObject, "Link", Color.White.WithAlpha(0.7f), 0.03f, 2, loop: false);

        BuildHint(scene);
    }

    /// <summary>
    /// Builds the scenery from back to front: water, seabed, limit lines and bubbles. Only the
    /// seabed and the limit lines follow the bounds framer; the water and the bubbles use fixed
    /// sizes that match the present limits and must be changed by hand with them.
    /// </summary>
    private static void BuildSea(Scene scene, CameraBoundsFramer2D bounds)
    {
        var sea = scene.CreateObject("Sea");
        sea.Transform.Position = new Vector3(0f, 0f, 5f);
        var water = sea.AddComponent<SpriteRenderer>();
        // One tile high (16 units), so the sea's light-to-deep fade never repeats.
        water.Sprite = new Sprite("Sprites/sea") { PixelsPerUnit = 32f, Width = 1024, Height = 512 };
        water.DrawMode = SpriteDrawMode.Tiled;
        // Three tiles of 1024 / 32 = 32 units make 96 units of width, so water still shows when
        // the view nears the side limits at 16.
        water.TiledSize = new Vector2(3 * 32f, 16f);
        water.SortingOrder = -100;

        var seabed = scene.CreateObject("Seabed");
        // Sits 1.1 units under the lower limit, at y = -9.1 for a bottom of -8, and moves with it.
        seabed.Transform.Position = new Vector3(0f, bounds.bottom - 1.1f, 4f);
        var sand = seabed.AddComponent<SpriteRenderer>();
        sand.Sprite = new Sprite("Sprites/seabed") { PixelsPerUnit = 70f, Width = 1024, Height = 256 };
        sand.DrawMode = SpriteDrawMode.Tiled;
        sand.TiledSize = new Vector2(3 * 1024f / 70f, 256f / 70f);
        sand.SortingOrder = -90;

        // The bounds framer's limits: lines at its top and bottom, and its sides.
        var limits = scene.CreateObject("Bounds");
        Segment(limits, -bounds.left, bounds.top, bounds.right, bounds.top);
        Segment(limits, -bounds.left, bounds.bottom, bounds.right, bounds.bottom);
        // The side lines run 2 units past the top and bottom ones, from y = -10 to 10, so the
        // corners cross visibly.
        Segment(limits, -bounds.left, bounds.bottom - 2f, -bounds.left, bounds.top + 2f);
        Segment(limits, bounds.right, bounds.bottom - 2f, bounds.right, bounds.top + 2f);

        // The fixed seed gives the same sequence of numbers on each build. Each bubble draws x, y
        // and then its size, so adding or reordering a draw shifts the bubbles after it.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var bubble = scene.CreateObject("Bubble");
            // NextSingle lies in [0, 1), which puts x in [-16, 16) and y in [-8, 8).
            bubble.Transform.Position = new Vector3(rng.NextSingle() * 32f - 16f, rng.NextSingle() * 16f - 8f, 3f);
            var b = bubble.AddComponent<SpriteRenderer>();
            // Yields 80 to 199 pixels per unit, as Next leaves out its upper end; a higher figure
            // draws a smaller bubble.
            b.Sprite = new Sprite("Sprites/bubble") { PixelsPerUnit = 80f + rng.Next(0, 120) };
            b.Color = Color.White.WithAlpha(0.55f);
            b.SortingOrder = -80;
        }
    }

    /// <summary>
    /// Draws one straight limit line between two points. Its order of -50 places it over the water
    /// and bubbles but under the attractors' rings at -40.
    /// </summary>
    private static void Segment(SceneObject parent, float x0, float y0, float x1, float y1)
    {
        var line = new SceneObject("Limit", parent).AddComponent<LineRenderer>();
        line.StartColor = line.EndColor = Red.WithAlpha(0.8f);
        line.StartWidth = line.EndWidth = 0.06f;
        line.SortingOrder = -50;
        line.SetPosition(0, new Vector3(x0, y0, 0f));
        line.SetPosition(1, new Vector3(x1, y1, 0f));
    }

    /// <summary>
    /// Puts the reach ring and the target on the root and the picture on a child. SpriteBob
    /// therefore moves only the picture, and the pull's centre and its ring stay where they were
    /// placed.
    /// </summary>
    private static void BuildAttractor(Scene scene, string sprite, Vector3 position, float radius, float strength, float ppu)
    {
        // Takes the part after the last slash, so "Sprites/coin" gives "Attractor coin"; without a
        // slash the index is -1 + 1 = 0 and the whole name is used.
        var obj = scene.CreateObject("Attractor " + sprite[(sprite.LastIndexOf('/') + 1)..]);
        obj.Transform.Position = position;
        var picture = new SceneObject("Picture", obj);
        picture.AddComponent<SpriteRenderer>().Sprite = new Sprite(sprite) { PixelsPerUnit = ppu };
        picture.GetComponent<SpriteRenderer>()!.SortingOrder = 5;
        picture.AddComponent(new SpriteBob { height = 0.12f, speed = 2f });
        var reach = obj.AddComponent<ShapeRenderer>();
        reach.Shape = ShapeKind.Circle;
        // Size is a full width, hence twice the radius: the coin's reach of 3 is drawn 6 units
        // across, matching the radius given to AtractorTarget.
        reach.Size = new Vector2(radius * 2f);
        reach.Filled = false;
        reach.OutlineColor = Magenta.WithAlpha(0.85f);
        reach.OutlineWidth = 0.06f;
        reach.SortingOrder = -40;
        obj.AddComponent(new AtractorTarget { radius = radius, strength = strength });
    }

    /// <summary>
    /// Without gravity the dolphin floats where it is left, and the drag brings it to rest once
    /// Player2D stops pushing. A stronger push or a weaker drag raises its top speed, which the
    /// camera then has to follow.
    /// </summary>
    private static void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player");
        var body = player.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Drag = 2.5f;
        body.AngularDrag = 0f;
        var picture = player.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite("Sprites/dolphin") { PixelsPerUnit = 130f };
        picture.SortingOrder = 10;
        player.AddComponent(new Player2D { strength = 14f });
        player.AddComponent<FixedTarget>();
    }

    /// <summary>
    /// Prepares a line with its point count but no positions; CameraRigGizmos receives it and has
    /// to place the points. Order 20 keeps these lines over the dolphin at 10.
    /// </summary>
    private static LineRenderer Line(SceneObject parent, string name, Color color, float width, int points, bool loop)
    {
        var line = new SceneObject(name, parent).AddComponent<LineRenderer>();
        line.StartColor = line.EndColor = color;
        line.StartWidth = line.EndWidth = width;
        line.Loop = loop;
        line.PositionCount = points;
        line.SortingOrder = 20;
        return line;
    }

    private static void BuildHint(Scene scene)
    {
        var obj = scene.CreateObject("RigCanvas");
        ScreenFactory.CreateCanvas(obj, 10);
        var card = UiTheme.Panel(obj, Anchor.Top, new Vector2(900f, 92f), new Vector2(0f, -14f), UiTheme.OceanDeep.WithAlpha(0.82f), "Hint");
        card.RaycastTarget = false;
        UiTheme.Text(card, "Arrows / WASD: swim", UiTheme.BodySize, Anchor.Top, new Vector2(860f, 40f), new Vector2(0f, -8f), UiTheme.Gold);
        UiTheme.Text(card, "Yellow: dead zone \u00b7 red ring: goal \u00b7 magenta: attractors pull the view", UiTheme.SmallSize, Anchor.Bottom,
            new Vector2(860f, 36f), new Vector2(0f, 8f), UiTheme.Cream);
        var back = UiTheme.PillButton(obj, "Menu", UiTheme.Teal, null, Anchor.BottomLeft, new Vector2(190f, 64f), new Vector2(24f, 24f),
            UiTheme.BodySize, UiTheme.HomeIcon, "BackButton");
        // Keeps the button out of keyboard and gamepad selection, since the arrow keys and stick
        // steer the dolphin here.
        back.Navigable = false;
        MenuScene.LoadOn(back, MenuScene.Name);
        ScreenFactory.OnBack(obj, back.Press); // Escape (a gamepad's back) leaves as the button does
    }
}
