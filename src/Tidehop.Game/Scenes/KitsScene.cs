/*
 * Builds the lagoon demo in code, with the layout tables at the top as the one source for
 * positions. The islands feed both the navigation mesh and their pictures, the spawn points feed
 * the whirlpools and the waves, and the waypoints become buoys. Build runs the steps in order
 * because results are passed on: the dolphin's transform goes to the waves as their hunter, and
 * the waves go to the HUD. Small helpers (Picture, Shadow, Dot, Line, Text) turn sizes in world
 * units into renderer settings. What moves is left to the components attached here; this class
 * only sets their starting values.
 */
using System.Collections.Immutable;
using System.Numerics;
using Tidehop.Engine.Navigation;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Effects;
using Tidehop.Game.Kits;
using Tidehop.Game.Kits.Lagoon;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "Kits": a lagoon seen from above where the gameplay kits run together. Waves of sea creatures come out of
/// three whirlpools and swim round the islands to the pearl, each driven by its state machine (swim, chase,
/// flee); the dolphin wanders between the buoys on the navigation mesh; the three elastic easing curves are
/// plotted with markers running along them; coins spin and bob, the water scrolls, the sign swings, a boat
/// sails to and fro and a sea mine hops. Opened with <c>--scene Kits</c> only; no menu leads here.
/// </summary>
public static class KitsScene
{
    public const string Name = "Kits";

    /// <summary>
    /// Half the height of the view in world units, so 12 units show from top to bottom. The sign's
    /// height and the water's size are chosen to fit it.
    /// </summary>
    public const float OrthographicSize = 6f;

    /// <summary>The walkable lagoon: the open water left of the easing panel, under the top bar.</summary>
    public static readonly Vector2 ArenaMin = new(-10.2f, -5.15f), ArenaMax = new(4f, 4.3f);

    /// <summary>Islands: picture, centre and the half-axes of their shallows in world units (64 pixels a unit).</summary>
    public static readonly ImmutableArray<(string Sprite, Vector2 Centre, Vector2 Radii, int W, int H)> Islands =
    [
        ("Sprites/Kits/island_big", new Vector2(-4.4f, 1.5f), new Vector2(2.3f, 1.5f), 336, 224),
        ("Sprites/Kits/island_round", new Vector2(-1.2f, -2.7f), new Vector2(1.3f, 1.2f), 192, 192),
        ("Sprites/Kits/island_long", new Vector2(1.1f, 2.2f), new Vector2(1.8f, 0.9f), 256, 144),
    ];

    /// <summary>
    /// The position in this list is the spawn number used by the packs in BuildWaves, and each
    /// entry also gets a whirlpool. Removing or reordering entries redirects the packs, which use
    /// 0, 1 and 2.
    /// </summary>
    public static readonly ImmutableArray<Vector3> SpawnPoints = [new(-9.3f, 3.2f, 0f), new(-9.3f, -0.6f, 0f), new(-9.3f, -4.1f, 0f)];
    /// <summary>
    /// The only goal, so every wave's goalPoint is 0. It lies in open water; the clam's picture is
    /// placed relative to it.
    /// </summary>
    public static readonly Vector3 Goal = new(2.8f, -0.9f, 0f);

    /// <summary>
    /// Each point lies inside the arena and clear of the islands' cut-outs. A new one has to do the
    /// same, or the dolphin is sent to a spot the mesh does not cover.
    /// </summary>
    public static readonly ImmutableArray<Vector3> Waypoints =
    [
        new(-8.4f, 0.9f, 0f), new(-7.6f, -3.9f, 0f), new(-4.6f, -1.2f, 0f), new(-1.4f, 3.6f, 0f),
        new(2.9f, 3.4f, 0f), new(1.9f, -4.3f, 0f), new(-4.4f, -4.4f, 0f), new(0.9f, 0.1f, 0f),
    ];

    /// <summary>
    /// The lagoon with its navigation surface is built before the dolphin, whose agent moves on it.
    /// The dolphin must come before the waves and the waves before the HUD, as each is an argument
    /// of the next step.
    /// </summary>
    public static void Build(Scene scene)
    {
        RaceHud.EnsureUiRoot(scene); // the loading screen and scene loader its Menu button goes through
        MenuScene.Music(scene, "menu");
        BuildCamera(scene);
        BuildWater(scene);
        BuildLagoon(scene);
        var dolphin = BuildDolphin(scene);
        var waves = BuildWaves(scene, dolphin.Transform);
        BuildDecorations(scene);
        BuildEasingPanel(scene);
        BuildHud(scene, waves);
    }

    /// <summary>The walkable area: the arena's water with the islands' shallows (and a little more) cut out.</summary>
    public static NavMesh BuildMesh()
    {
        // Lists the arena's corners counter-clockwise from the lower left, with y pointing up.
        var outline = new[] { ArenaMin, new Vector2(ArenaMax.X, ArenaMin.Y), ArenaMax, new Vector2(ArenaMin.X, ArenaMax.Y) };
        var holes = new IReadOnlyList<Vector2>[Islands.Length];
        // Each hole takes nine tenths of the island's half-axes plus a fixed 0.15 margin. The big
        // island's 2.3 by 1.5 becomes 2.22 by 1.5, while the round one's 1.3 by 1.2 grows to 1.32
        // by 1.23, so small islands keep relatively more clearance.
        for (int i = 0; i < Islands.Length; i++)
            holes[i] = NavMeshBuilder.Ellipse(Islands[i].Centre, Islands[i].Radii * 0.9f + new Vector2(0.15f), 12, 15f);
        return NavMeshBuilder.Build(outline, holes);
    }

    private static void BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Color.FromHex("#1FA7CC");
        // The fitter gets the same half-height as the camera, so both start from one figure when
        // the view is adapted.
        obj.AddComponent(new FitLagoonView { view = camera, halfHeight = OrthographicSize });
    }

    /// <summary>
    /// Adds a sprite whose world size is its pixel size divided by ppu: 256 pixels at 64 make 4
    /// units. A null pivot means the centre, since a vector cannot be a default argument. The
    /// renderer is returned so that callers can tint it or set its draw mode.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject obj, string sprite, int w, int h, float ppu, int order, Vector2? pivot = null)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(sprite) { Width = w, Height = h, PixelsPerUnit = ppu, Pivot = pivot ?? new Vector2(0.5f, 0.5f) };
        r.SortingOrder = order;
        return r;
    }

    private static void BuildWater(Scene scene)
    {
        var water = scene.CreateObject("Water");
        water.Transform.Position = new Vector3(0f, 0f, 5f);
        var r = Picture(water, "Sprites/Kits/water", 256, 256, 64f, -100);
        r.DrawMode = SpriteDrawMode.Tiled;
        // Taller than the 12-unit view by 2 units above and below, and 14 units wide to each side
        // of the centre.
        r.TiledSize = new Vector2(28f, 16f);
        water.AddComponent(new OffsetTextureOnTime { offset = new Vector2(0.025f, 0.012f) });

        // The lagoon's edge: a soft line of foam round the walkable water.
        var edge = scene.CreateObject("Lagoon edge");
        // Centres the outline on the arena: (-10.2 + 4) / 2 = -3.1 across and (-5.15 + 4.3) / 2 =
        // -0.425 up.
        edge.Transform.Position = new Vector3((ArenaMin + ArenaMax) / 2f, 4f);
        var shape = edge.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.RoundedRectangle;
        // Adds 0.3 in all, so the foam runs 0.15 outside the walkable water on each side: 14.2 by
        // 9.45 becomes 14.5 by 9.75.
        shape.Size = ArenaMax - ArenaMin + new Vector2(0.3f);
        shape.CornerRadius = 0.5f;
        shape.Filled = false;
        shape.OutlineWidth = 0.07f;
        shape.OutlineColor = Color.White.WithAlpha(0.45f);
        shape.SortingOrder = -90;
    }

    /// <summary>
    /// Lays down what the swimmers need (mesh, spawn whirlpools, goal and waypoints) together with
    /// its pictures. The scenery is set at z = 3, behind the creatures' plane at 0, and its sorting
    /// orders from -50 to -34 keep it under the swimmers too.
    /// </summary>
    private static void BuildLagoon(Scene scene)
    {
        var mesh = BuildMesh();
        scene.CreateObject("Lagoon").AddComponent(new NavMeshSurface { Mesh = mesh });
        // The half-axes are skipped here because they only shape the mesh. The picture is larger
        // than the shallows: 336 by 224 pixels at 64 a unit is 5.25 by 3.5 units, against 4.6 by
        // 3.
        foreach (var (sprite, centre, _, w, h) in Islands)
        {
            var island = scene.CreateObject(sprite[(sprite.LastIndexOf('/') + 1)..]);
            island.Transform.Position = new Vector3(centre, 3f);
            Picture(island, sprite, w, h, 64f, -50);
        }
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var pool = scene.CreateObject("Whirlpool " + i);
            pool.Transform.Position = SpawnPoints[i] + new Vector3(0f, 0f, 3f);
            Picture(pool, "Sprites/Kits/whirlpool", 128, 128, 80f, -45);
            pool.AddComponent(new RotateOverTime { rotation = new Vector3(0f, 0f, 2.4f) });
        }
        var clam = scene.CreateObject("Pearl");
        // The clam is drawn a little up and to the right of the goal itself, at (3.05, -0.8), and
        // follows when Goal is moved.
        clam.Transform.Position = Goal + new Vector3(0.25f, 0.1f, 3f);
        Picture(clam, "Sprites/Kits/clam", 160, 144, 80f, -35);
        var glow = new SceneObject("Glow", clam);
        Picture(glow, "Sprites/sparkle", 48, 48, 90f, -34).Color = Color.White.WithAlpha(0.9f);
        glow.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0f);
        glow.AddComponent(new WoogleEffect { woogleAmount = 0.3f, woogleDirection = new Vector3(0.7f, 0.7f, 0f), woogleDirChange = 120f, woogleFrequency = 4f });

        // The dolphin is given no list of waypoints, so this shared name is what ties the buoys to
        // CharacterMovement. Keep using its constant, and keep only waypoints as children.
        var targets = scene.CreateObject(CharacterMovement.TargetsName);
        for (int i = 0; i < Waypoints.Length; i++)
        {
            var buoy = new SceneObject("Buoy " + i, targets);
            buoy.Transform.Position = Waypoints[i];
            // The bobbing goes on a child, which leaves the buoy's own position exactly on the
            // waypoint.
            var body = new SceneObject("Float", buoy);
            Picture(body, "Sprites/Kits/buoy", 56, 56, 90f, -40);
            body.AddComponent(new SinusOverTime { direction = new Vector3(0.03f, 0.07f, 0f), frequency = 2.2f, randomOffset = true });
        }
    }

    /// <summary>
    /// Starts the dolphin in open water beside the big island and returns its object, whose
    /// transform the waves need. The shadow's length of 1.8 follows from the picture: 224 / 125 is
    /// about 1.79 units.
    /// </summary>
    private static SceneObject BuildDolphin(Scene scene)
    {
        var dolphin = scene.CreateObject("Dolphin");
        dolphin.Transform.Position = new Vector3(-6.5f, -1.8f, 0f);
        Shadow(dolphin, 1.8f, -3);
        Picture(dolphin, "Sprites/Kits/dolphin_top", 224, 112, 125f, 5);
        dolphin.AddComponent(new NavMeshAgent { Speed = 2.6f, Acceleration = 4f, TurningSpeed = 140f, StoppingDistance = 0.3f });
        dolphin.AddComponent<CharacterMovement>();
        return dolphin;
    }

    /// <summary>
    /// Adds a shadow as a child, so it travels with its owner, slightly down and to the right.
    /// Dividing the picture's 64 pixels by the length makes it exactly that long and half as high:
    /// a length of 1.8 gives 1.8 by 0.9 units. The length must be above zero, as it is a divisor.
    /// </summary>
    private static void Shadow(SceneObject parent, float length, int order)
    {
        var shadow = new SceneObject("Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(0.08f, -0.14f, 0.1f);
        var r = Picture(shadow, "Sprites/Kits/shadow", 64, 32, 64f / length, order);
        r.Color = Color.White.WithAlpha(0.8f);
    }

    /// <summary>
    /// Fills the wave component in three steps: its points, a template for each base kind, then the
    /// waves in order of play. The hunter is the dolphin's transform, and spawned creatures get the
    /// "Creatures" object as their common parent.
    /// </summary>
    private static LagoonWaves BuildWaves(Scene scene, Transform hunter)
    {
        var creatures = scene.CreateObject("Creatures");
        var waves = new LagoonWaves
        {
            spawnPoints = SpawnPoints.ToArray(),
            goalPoints = new[] { Goal },
            hunter = hunter,
            creatures = creatures.Transform,
        };
        // Templates are stored under the enum's number, so the cast has to name the right kind.
        // The packs below also use variants such as Villager_Fast and Fat_Boss, which get no entry
        // of their own here.
        waves.kinds[(int)Enemies.Villager] = Creature("Fish", "Sprites/Kits/fish", 96, 64, 100f, speed: 1.7f, brave: false, Color.White);
        waves.kinds[(int)Enemies.Fat] = Creature("Puffer", "Sprites/Kits/puffer", 96, 96, 110f, speed: 1.1f, brave: true, Color.White);
        waves.kinds[(int)Enemies.Charriot] = Creature("Crab", "Sprites/Kits/crab", 96, 96, 115f, speed: 1.2f, brave: true, Color.White);
        // Shares the crab's picture but looks bigger and redder: 96 / 100 = 0.96 units against 96
        // / 115 = 0.83, with a pale red tint.
        waves.kinds[(int)Enemies.CharriotRed] = Creature("Red crab", "Sprites/Kits/crab", 96, 96, 100f, speed: 1.4f, brave: true, Color.FromHex("#FFD0C8"));
        waves.kinds[(int)Enemies.Lime] = Creature("Jelly", "Sprites/Kits/jelly", 112, 96, 120f, speed: 0.8f, brave: false, Color.White, wobble: true);
        waves.kinds[(int)Enemies.Dragon] = Creature("Reef fish", "Sprites/Kits/fish_purple", 96, 64, 90f, speed: 1.5f, brave: true, Color.White);
        waves.kinds[(int)Enemies.Crow] = Creature("Lime jelly", "Sprites/Kits/jelly_lime", 112, 96, 120f, speed: 0.9f, brave: false, Color.White, wobble: true);

        // Each tuple reads kind, amount and whirlpool number. This wave sends 4 fish from
        // whirlpool 0, 3 fast ones from 1 and 2 jellies from 2, nine in all; the later waves hold
        // 10, 11 and 13.
        waves.waves.Add(Wave(8f, 25f, (Enemies.Villager, 4, 0), (Enemies.Villager_Fast, 3, 1), (Enemies.Lime, 2, 2)));
        waves.waves.Add(Wave(10f, 30f, (Enemies.Charriot, 3, 2), (Enemies.Fat, 3, 0), (Enemies.Villager, 4, 1)));
        waves.waves.Add(Wave(12f, 35f, (Enemies.Crow, 3, 0), (Enemies.CharriotRed_Fast, 3, 1), (Enemies.Dragon, 3, 2), (Enemies.Lime_Heavy, 2, 1)));
        waves.waves.Add(Wave(12f, 40f, (Enemies.Fat_Boss, 1, 1), (Enemies.Villager_Fast, 6, 0), (Enemies.Charriot_Heavy, 3, 2), (Enemies.Dragon_Fast, 3, 0)));
        // Attached only after the templates and waves are filled in, so the component never runs
        // half configured.
        scene.CreateObject("Waves").AddComponent(waves);
        return waves;
    }

    /// <summary>
    /// Turns the short tuples into a Wave with one EnemyPack each. The method shares its name with
    /// the type, but after "new" the name can only mean the type. goalPoint is an index into
    /// goalPoints, which holds a single entry.
    /// </summary>
    private static Wave Wave(float spawnTime, float waveTime, params (Enemies Enemy, int Amount, int Spawn)[] packs)
    {
        var wave = new Wave { spawnTime = spawnTime, waveTime = waveTime, goalPoint = 0 };
        foreach (var (enemy, amount, spawn) in packs) wave.enemies.Add(new EnemyPack { enemy = enemy, amount = amount, spawnPoint = spawn });
        return wave;
    }

    /// <summary>
    /// Hands Template a callback that builds one creature on the root it receives; the arguments
    /// are captured, so nothing is made at this point. The agent and the state machine sit on the
    /// root, and the ring, shadow and body are children.
    /// </summary>
    private static Template Creature(string name, string sprite, int w, int h, float ppu, float speed, bool brave, Color tint, bool wobble = false) =>
        new(name, root =>
        {
            // The same speed is passed to SeaCreature below. Keep the two equal, so the state
            // machine starts from the pace the agent really has.
            root.AddComponent(new NavMeshAgent { Speed = speed, Acceleration = 5f, TurningSpeed = 220f, StoppingDistance = 0.15f });
            var ringObject = new SceneObject("Mood", root);
            ringObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
            var ring = ringObject.AddComponent<ShapeRenderer>();
            ring.Shape = ShapeKind.Ellipse;
            // The longer side of the picture plus 5 percent: a fish of 96 pixels at 100 a unit
            // gets a ring about 1.01 units wide. Using it for both axes keeps the ring round even
            // under long bodies.
            float across = MathF.Max(w, h) / ppu * 1.05f;
            ring.Size = new Vector2(across, across);
            ring.FillColor = SeaCreature.SwimColor;
            ring.OutlineWidth = 0.07f;
            ring.OutlineColor = Color.White.WithAlpha(0.5f);
            // Stacks each creature as ring (-21), shadow (-20) and body (0), so a creature's ring
            // never covers another one's body. The dolphin at 5 swims over them all.
            ring.SortingOrder = -21;
            Shadow(root, w / ppu, -20);
            var body = new SceneObject("Body", root);
            Picture(body, sprite, w, h, ppu, 0).Color = tint;
            // Wobbles only the body, so the root that the agent steers is left alone.
            if (wobble) body.AddComponent(new WoogleEffect { woogleAmount = 0.08f, woogleDirection = new Vector3(1f, 0f, 0f), woogleDirChange = 90f, woogleFrequency = 5f });
            // The ring is passed as mood so the creature can show its state by colour. Its radius
            // is 0.42 of the longer side, a little under half: about 0.4 for the 0.96-unit fish.
            root.AddComponent(new SeaCreature { brave = brave, speed = speed, mood = ring, radius = MathF.Max(w, h) / ppu * 0.42f });
        });

    /// <summary>
    /// Adds scenery that takes no part in the waves: nothing here is passed on to the dolphin, the
    /// creatures or the HUD.
    /// </summary>
    private static void BuildDecorations(Scene scene)
    {
        // Coins that spin about their upright axis and bob.
        var coins = new[] { new Vector3(-7.2f, 3.4f, 0f), new Vector3(-2.4f, -0.6f, 0f), new Vector3(3.1f, 1.1f, 0f), new Vector3(-6.2f, -4.5f, 0f), new Vector3(0.4f, -4.55f, 0f) };
        for (int i = 0; i < coins.Length; i++)
        {
            var holder = scene.CreateObject("Coin " + i);
            holder.Transform.Position = coins[i] + new Vector3(0f, 0f, 1f);
            // The spinning and bobbing face is a child, so the holder keeps the coin's place.
            var coin = new SceneObject("Face", holder);
            Picture(coin, "Sprites/coin", 96, 96, 170f, -30);
            coin.AddComponent(new RotateOverTime { rotation = new Vector3(0f, 4f, 0f) });
            // Each coin starts 1.3 further along the wave than the one before (0, 1.3, 2.6 and so
            // on), which stops them from bobbing in step.
            coin.AddComponent(new SinusOverTime { direction = new Vector3(0f, 0.09f, 0f), frequency = 2.8f, offset = i * 1.3f });
        }

        // A boat sailing back and forth along the bottom of the lagoon.
        var boat = scene.CreateObject("Boat");
        boat.Transform.Position = new Vector3(-8.4f, -4.7f, 0.5f);
        var hull = Picture(boat, "Sprites/Kits/boat", 160, 80, 75f, 6);
        boat.AddComponent(new MoveOverTime { velocity = new Vector3(0.55f, 0f, 0f), totalTime = 12f, pingPong = true });
        boat.AddComponent(new FaceTravel { picture = hull });

        // A sea mine hopping on its float line in the bottom right corner, with its shadow on the water.
        var ground = scene.CreateObject("Mine float line");
        ground.Transform.Position = new Vector3(3.3f, -4.85f, 0f);
        // The mine is the one object here driven by 3D physics, and this plane is what it lands
        // on. Without it the mine would fall out of view.
        ground.AddComponent<PlaneCollider>();
        // A separate object rather than a child of the mine, so the shadow stays on the water
        // while the mine hops.
        var mineShadow = scene.CreateObject("Mine shadow");
        mineShadow.Transform.Position = new Vector3(3.36f, -4.95f, 0.5f);
        Picture(mineShadow, "Sprites/Kits/shadow", 64, 32, 64f / 1f, -25);
        var mine = scene.CreateObject("Mine");
        // Starts resting on the line: the centre at -4.45 less the collider's radius of 0.4 is the
        // plane's height, -4.85. Change the three figures together.
        mine.Transform.Position = new Vector3(3.3f, -4.45f, 0f);
        Picture(mine, "Sprites/mine", 128, 128, 150f, -24);
        mine.AddComponent(new Rigidbody { Mass = 1f });
        mine.AddComponent(new SphereCollider { Radius = 0.4f });
        mine.AddComponent(new BombShakeController { minJumpTime = 1.6f, maxJumpTime = 3.2f, jumpForce = 170f });

        // The lagoon's name on a wooden sign that swings from the top edge.
        var sign = scene.CreateObject("Sign");
        // Hung just over the view's upper edge at y = 6, so its mounting is out of sight. The
        // top-centre pivot below makes it swing from there instead of turning about its middle.
        sign.Transform.Position = new Vector3(-8.25f, 6.05f, -1f);
        Picture(sign, "Sprites/Kits/sign", 320, 150, 95f, 20, new Vector2(0.5f, 1f));
        // The label is a child of the sign and swings with it; orders 22 and 23 put its shadow and
        // letters over the board at 20.
        Text(sign, "Kits Lagoon", new Vector3(0f, -0.95f, 0f), 0.42f, UiTheme.Cream, 22);
        sign.AddComponent(new RotateAngleOverTime { startAngle = new Vector3(0f, 0f, -5f), endAngle = new Vector3(0f, 0f, 5f), speed = 1.7f, local = true });
    }

    /// <summary>
    /// Draws the card and stacks one plot per curve on it. Positions inside are local to the panel,
    /// whose centre works out at (7.4, -0.65), so the whole panel can be moved through its four
    /// edges. The left edge at 4.45 clears the arena's foam, which ends near 4.15.
    /// </summary>
    private static void BuildEasingPanel(Scene scene)
    {
        const float left = 4.45f, right = 10.35f, bottom = -5.6f, top = 4.3f;
        var panel = scene.CreateObject("Easing panel");
        panel.Transform.Position = new Vector3((left + right) / 2f, (bottom + top) / 2f, -1f);
        var card = panel.AddComponent<ShapeRenderer>();
        card.Shape = ShapeKind.RoundedRectangle;
        card.Size = new Vector2(right - left, top - bottom);
        card.CornerRadius = 0.45f;
        card.FillColor = UiTheme.OceanDeep.WithAlpha(0.88f);
        card.OutlineColor = UiTheme.Navy;
        card.OutlineWidth = 0.08f;
        card.SortingOrder = 30;
        Text(panel, "Elastic easing", new Vector3(0f, 4.45f, 0f), 0.46f, UiTheme.Gold, 31);

        // The label serves twice: in the object names and, after "Elastic.", as the plot's
        // caption.
        var curves = new (string Label, Func<float, float> Curve, Color Color)[]
        {
            ("In", Elastic.In, UiTheme.Gold),
            ("Out", Elastic.Out, UiTheme.Teal),
            ("InOut", Elastic.InOut, UiTheme.Coral),
        };
        const float plotWidth = 3.6f, plotHeight = 1.9f, step = 3.05f;
        for (int i = 0; i < curves.Length; i++)
        {
            var (label, curve, color) = curves[i];
            // The plots' base lines fall at 1.35, -1.7 and -4.75. The card reaches 4.95 below its
            // centre, so the last one is just 0.2 from the edge and a fourth plot would not fit.
            float y0 = 1.35f - i * step;
            var plot = new SceneObject("Plot " + label, panel);
            plot.Transform.LocalPosition = new Vector3(-2.1f, y0, 0f);
            var easing = plot.AddComponent<EasingPlot>();
            easing.curve = curve;
            // The size and value range must be set before the PlotPoint calls below, which turn
            // progress and value into a place on this plot.
            easing.size = new Vector2(plotWidth, plotHeight);
            // Elastic curves swing below 0 and above 1, so the range leaves room on both sides.
            // The "Axis" line repeats -0.4 and 1.45 and has to change with it.
            easing.valueMin = -0.4f;
            easing.valueMax = 1.45f;
            easing.seconds = 2.2f;
            easing.hold = 1f;

            Text(plot, "Elastic." + label, new Vector3(plotWidth / 2f, plotHeight + 0.45f, 0f), 0.32f, UiTheme.Cream, 31);
            Line(plot, "Zero", easing.PlotPoint(0f, 0f), easing.PlotPoint(1f, 0f), Color.White.WithAlpha(0.3f), 0.03f, 31);
            Line(plot, "One", easing.PlotPoint(0f, 1f), easing.PlotPoint(1f, 1f), Color.White.WithAlpha(0.3f), 0.03f, 31);
            Line(plot, "Axis", easing.PlotPoint(0f, -0.4f), easing.PlotPoint(0f, 1.45f), Color.White.WithAlpha(0.45f), 0.04f, 31);
            var line = new SceneObject("Curve", plot).AddComponent<LineRenderer>();
            // The points are relative to the plot; in world space the curves would all land on top
            // of each other, away from the panel.
            line.UseWorldSpace = false;
            line.StartWidth = line.EndWidth = 0.06f;
            line.StartColor = line.EndColor = color;
            line.SortingOrder = 32;
            const int samples = 120;
            // The end is included, giving 121 points, so the curve is drawn right up to k = 1.
            for (int s = 0; s <= samples; s++)
            {
                // The cast forces a fractional division; with whole numbers k would stay 0 until
                // the last sample. Sample 60 gives 0.5.
                float k = s / (float)samples;
                line.SetPosition(s, easing.PlotPoint(k, curve(k)));
            }
            easing.marker = Dot(plot, "Marker", 0.26f, Color.White, 34);
            // A rail beside the plot: the runner slides from 0 to 1 by the eased amount.
            var railStart = new Vector3(plotWidth + 0.55f, easing.PlotPoint(0f, 0f).Y, 0f);
            var railEnd = new Vector3(plotWidth + 0.55f, easing.PlotPoint(0f, 1f).Y, 0f);
            Line(plot, "Rail", railStart, railEnd, Color.White.WithAlpha(0.35f), 0.05f, 31);
            // The ends stand for the values 0 and 1, so an overshooting curve carries the runner
            // past them for a moment.
            easing.railStart = railStart;
            easing.railEnd = railEnd;
            easing.runner = Dot(plot, "Runner", 0.34f, color, 34);
        }
    }

    /// <summary>
    /// Makes a round marker of the given width (32 / 0.26 is about 123 pixels per unit) and returns
    /// its transform, which EasingPlot moves.
    /// </summary>
    private static Transform Dot(SceneObject parent, string name, float size, Color color, int order)
    {
        var dot = new SceneObject(name, parent);
        Picture(dot, "Sprites/Kits/dot", 32, 32, 32f / size, order).Color = color;
        return dot.Transform;
    }

    /// <summary>
    /// Draws a straight line in the parent's own coordinates, so it stays in place on the plot
    /// wherever the panel stands.
    /// </summary>
    private static void Line(SceneObject parent, string name, Vector3 from, Vector3 to, Color color, float width, int order)
    {
        var line = new SceneObject(name, parent).AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = color;
        line.SortingOrder = order;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    /// <summary>Bold world text with a navy drop shadow, the way the game's labels look.</summary>
    private static void Text(SceneObject parent, string text, Vector3 at, float height, Color color, int order)
    {
        // The shadow is a second copy of the text, set slightly down and to the right and one
        // sorting order lower. Both copies need the same FontSize and CharacterSize, or the shadow
        // no longer matches the letters.
        var shadow = new SceneObject("Shadow " + text, parent);
        shadow.Transform.LocalPosition = at + new Vector3(0.035f, -0.045f, 0f);
        var s = shadow.AddComponent<TextMesh>();
        s.Text = text;
        s.FontSize = 40;
        s.CharacterSize = height / 4f;
        s.Color = UiTheme.Navy;
        s.SortingOrder = order;
        var label = new SceneObject(text, parent);
        label.Transform.LocalPosition = at;
        var t = label.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = 40;
        t.CharacterSize = height / 4f;
        t.Color = color;
        t.SortingOrder = order + 1;
    }

    /// <summary>
    /// Gives KitsHud the waves to read and the three number labels to write. The captions, legend
    /// and button stay as they are built here.
    /// </summary>
    private static void BuildHud(Scene scene, LagoonWaves waves)
    {
        var obj = scene.CreateObject("KitsCanvas");
        ScreenFactory.CreateCanvas(obj, 10);
        var hud = obj.AddComponent(new KitsHud { waves = waves });
        // Offsets and widths are worked out together: centred on their offsets, the pills span
        // -255 to -45, -30 to 220 and 235 to 505, with 15 units between them. Widening one means
        // shifting its neighbours.
        hud.waveLabel = Pill(obj, "WAVE", new Vector2(-150f, -14f), 210f);
        hud.aliveLabel = Pill(obj, "SWIMMING", new Vector2(95f, -14f), 250f);
        hud.goalLabel = Pill(obj, "AT THE PEARL", new Vector2(370f, -14f), 270f);

        // What the rings under the creatures mean.
        var legend = UiTheme.Panel(obj, Anchor.BottomLeft, new Vector2(440f, 44f), new Vector2(184f, 2f), UiTheme.OceanDeep.WithAlpha(0.8f), "Legend");
        // The colours come from SeaCreature, so the legend follows any change to the rings; they
        // are made opaque to read well on the dark panel.
        var items = new (string Text, Color Color)[] { ("Swim", SeaCreature.SwimColor.WithAlpha(1f)), ("Chase", SeaCreature.ChaseColor.WithAlpha(1f)), ("Flee", SeaCreature.FleeColor.WithAlpha(1f)) };
        var ui = UiTheme.Builder();
        for (int i = 0; i < items.Length; i++)
        {
            // Entries stand 140 units apart, with each text 32 to the right of its dot. The third
            // text ends at 432 of the panel's 440, so another entry needs a wider panel.
            var dot = ui.Image(legend, "Sprites/Kits/dot", Anchor.Left, new Vector2(24f, 24f), new Vector2(20f + i * 140f, 0f), items[i].Color, "Dot " + items[i].Text);
            dot.RaycastTarget = false;
            UiTheme.Text(legend, items[i].Text, UiTheme.SmallSize, Anchor.Left, new Vector2(100f, 40f), new Vector2(52f + i * 140f, 0f), UiTheme.Cream, UiAlignment.MiddleLeft);
        }

        // The way out: a Menu button at the start of the legend's row, and Escape (a gamepad's back) does the same.
        var back = UiTheme.PillButton(obj, "Menu", UiTheme.Teal, null, Anchor.BottomLeft, new Vector2(130f, 44f), new Vector2(40f, 2f),
            UiTheme.SmallSize, name: "BackButton");
        // Leaves the button out of keyboard and gamepad selection; Escape or the pad's back button
        // reaches it through OnBack instead.
        back.Navigable = false;
        MenuScene.LoadOn(back, MenuScene.Name);
        ScreenFactory.OnBack(obj, back.Press);
    }

    /// <summary>
    /// Builds a captioned counter and returns only the number's label, which shows "0" until
    /// KitsHud writes to it. Caption and number are aligned to opposite edges, so their boxes may
    /// overlap in the middle without the words touching, as long as the caption stays short.
    /// </summary>
    private static Label Pill(SceneObject canvas, string caption, Vector2 position, float width)
    {
        var pill = UiTheme.Panel(canvas, Anchor.Top, new Vector2(width, 56f), position, UiTheme.OceanDeep.WithAlpha(0.8f), caption);
        UiTheme.Text(pill, caption, UiTheme.SmallSize, Anchor.Left, new Vector2(width * 0.6f, 50f), new Vector2(18f, 0f), UiTheme.Cream, UiAlignment.MiddleLeft);
        return UiTheme.Text(pill, "0", UiTheme.BodySize, Anchor.Right, new Vector2(width * 0.45f, 50f), new Vector2(-18f, 0f), UiTheme.Gold, UiAlignment.MiddleRight, "Value");
    }
}
