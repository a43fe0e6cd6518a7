using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Ads;
using Tidehop.Game.Analytics;
using Tidehop.Game.Audio;
using Tidehop.Game.Cameras;
using Tidehop.Game.Core;
using Tidehop.Game.Effects;
using Tidehop.Game.Missions;
using Tidehop.Game.Race;
using Tidehop.Game.Records;
using Tidehop.Game.Shop;
using Tidehop.Game.Waters;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "Race": the dolphin, the endless track with its pool, the layered sea and sky, the HUD and the race's own
/// pause screen, the missions' tracker, the buoys at the best run and today's best, and the ghost of the best
/// run. The results, tutorial and loading screens come from the persistent UI root.
/// </summary>
public static class RaceScene
{
    public const string Name = "Race";

    public const float OrthographicSize = 6f;
    public const float StartSpeed = 7f;
    public const float SpeedIncrementPerSecond = 0.12f;
    /// <summary>
    /// The dolphin's belly clears the sand (about -7.8) from here, yet its collider still reaches the crabs (the
    /// lowest dangers: touched below -7.0), rocks and urchins on the seabed. A held Down key cannot push it
    /// deeper: below the limit it rises again.
    /// </summary>
    public const float MinMapLimit = -7.05f;
    public static readonly Vector3 DolphinStart = new(0f, -1.6f, 0f);
    /// <summary>
    /// Mass and air gravity set the leap: a held Up key (a force of 30) peaks at about 6.5, over the highest coin
    /// arcs and under the HUD without widening the view; a mouse drag of 300 pixels (in a 720-pixel-high window)
    /// or more pushes as hard as the key (<see cref="DragLeapAssist"/>), a shorter one in proportion. At this mass a held Down key loses to the lower
    /// limit's lift, so the dolphin stays off the sand.
    /// </summary>
    public const float DolphinMass = 0.7f;

    /// <summary>The dolphin's trigger circle; the block lines keep their dangers apart by more than its width.</summary>
    public const float DolphinColliderRadius = 0.42f;
    public const float AirGravityMultiplier = 4.5f;

    public static void Register(World world)
    {
        if (!world.Scenes.IsKnown(Name)) world.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var world = scene.World ?? throw new InvalidOperationException("The race scene needs a world.");
        var resources = world.Resources;
        var coinSound = resources.Load<AudioClip>("Sounds/sfx/coin");
        var hitSound = resources.Load<AudioClip>("Sounds/sfx/hit");
        var raceMusic = resources.Load<AudioClip>("Sounds/music/race");
        ConfigureLayers(world);
        RaceHud.EnsureUiRoot(scene);

        SoundSetup.Create(scene);
        scene.CreateObject("Music").AddComponent(new LoadMusic { musicName = raceMusic });
        scene.CreateObject("RaceManager").AddComponent<RaceManager>();
        scene.CreateObject("No banner").AddComponent<NoBanner>();
        scene.CreateObject("Analytics").AddComponent<GameAmplitudeManager>();

        var track = new RaceTrack(coinSound, hitSound);
        var pool = new ObjectPool();
        foreach (var (template, count) in track.PoolLines)
            pool.fillObjects.Add(new InitPoolValue { ob = template, totalObjects = count, objectName = template.Name });
        foreach (var line in track.Table)
            pool.fillObjects.Add(new InitPoolValue { ob = line.block, totalObjects = 5, objectName = line.block!.SourceName });
        scene.CreateObject("ObjectPool").AddComponent(pool);
        scene.CreateObject("FloatingTexts").AddComponent(new FloatingTextManager { floatingPrefab = track.FloatingText });

        var dolphin = BuildDolphin(scene, track);
        var camera = BuildCamera(scene, dolphin);
        BuildBackdrop(scene, camera.Transform);

        var blocks = scene.CreateObject("Track").AddComponent(new RaceBlocksManager
        {
            direction = new Vector3(-1f, 0f, 0f),
            affectSpeedDirection = 0f,
            initialAmount = 5,
            blocks = track.Table,
            lastSpawnPosition = new Vector3(-6f, 0f, 0f),
        });
        if (world.GetService<RaceStartOptions>() is { distance: > 0f } start) StartAt(start.distance, dolphin, camera, blocks);

        var hud = RaceHud.Build(scene);
        scene.CreateObject("Missions").AddComponent<MissionTracker>();
        // The daily sea marks its own today's best.
        RaceMarks.Build(scene, RaceTrack.WaterLine, todayBuoy: scene.Name == Name);
        GhostSwimmer.Build(scene);
        var follow = camera.SceneObject.GetComponent<RaceFollowCamera>()!;
        follow.hudCanvas = hud.SceneObject.GetComponent<Canvas>();
        follow.hudBarHeight = RaceHud.BarHeight;
    }

    /// <summary>
    /// Moves the race's start <paramref name="metres"/> on: the dolphin's x grows with its distance from 0, so the
    /// dolphin, the camera and the first block move by the same amount, and the dolphin swims at that distance's speed.
    /// </summary>
    private static void StartAt(float metres, SceneObject dolphin, Camera camera, RaceBlocksManager blocks)
    {
        dolphin.Transform.Position = DolphinStart + new Vector3(metres, 0f, 0f);
        var player = dolphin.GetComponent<PlayerController>()!;
        player.distance = metres;
        player.speed = RaceStartOptions.SpeedAt(metres, StartSpeed, SpeedIncrementPerSecond);
        camera.Transform.Position += new Vector3(metres, 0f, 0f);
        blocks.lastSpawnPosition += new Vector3(metres, 0f, 0f);
    }

    /// <summary>Coins and dangers only meet the dolphin; they never test against each other.</summary>
    private static void ConfigureLayers(World world)
    {
        var physics = world.GetService<Physics2DWorld>();
        if (physics == null) return;
        int coin = world.Layers.NameToLayer("COIN"), obstacles = world.Layers.NameToLayer("OBSTACLES");
        if (coin < 0 || obstacles < 0) return;
        physics.IgnoreLayerCollision(coin, coin);
        physics.IgnoreLayerCollision(obstacles, obstacles);
        physics.IgnoreLayerCollision(coin, obstacles);
    }

    private static SceneObject BuildDolphin(Scene scene, RaceTrack track)
    {
        var dolphin = scene.CreateObject("Dolphin");
        int playerLayer = scene.World!.Layers.NameToLayer(PlayerLayers.Player);
        if (playerLayer >= 0) dolphin.Layer = playerLayer;
        dolphin.Transform.Position = DolphinStart;

        var body = dolphin.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = DolphinMass;
        body.AngularDrag = 0f;
        var collider = dolphin.AddComponent<CircleCollider2D>();
        collider.Radius = DolphinColliderRadius;
        collider.Offset = new Vector2(0.12f, -0.04f);

        var picture = dolphin.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite("Sprites/dolphin") { PixelsPerUnit = 100f };
        picture.SortingOrder = 10;
        ShopServices.Ensure(scene);
        dolphin.AddComponent(new WearOutfit { dolphinOrder = 10 });

        // Wings: the root of the wing picture sits at dolphin pixel (172, 52); the picture turns about it.
        var wings = new SceneObject("Wings", dolphin);
        var wingRoot = new SceneObject("Wing", wings);
        wingRoot.Transform.LocalPosition = new Vector3((172f - 128f) / 100f, (80f - 52f) / 100f, 0f);
        var wing = wingRoot.AddComponent<SpriteRenderer>();
        wing.Sprite = new Sprite("Sprites/wing") { PixelsPerUnit = 100f, Pivot = new Vector2(60f / 72f, 1f - 48f / 56f) };
        wing.SortingOrder = 11;
        wingRoot.AddComponent<WingFlap>();
        wings.SetActive(false);

        // Bubbles stream from the blowhole while under water.
        var bubbles = new SceneObject("Bubbles", dolphin);
        bubbles.Transform.LocalPosition = new Vector3(0.75f, 0.25f, 0f);
        for (int i = 0; i < 14; i++)
        {
            var b = new SceneObject("Bubble", bubbles).AddComponent<SpriteRenderer>();
            b.Sprite = new Sprite("Sprites/bubble") { PixelsPerUnit = 160f };
            b.SortingOrder = 9;
        }
        bubbles.AddComponent<BubbleTrail>();

        dolphin.AddComponent(new PlayerController
        {
            speed = StartSpeed,
            speedIncrementPerSecond = SpeedIncrementPerSecond,
            minMapLimit = MinMapLimit,
            airGravityMultiplier = AirGravityMultiplier,
            bubbles = bubbles,
            wings = wings,
        });
        dolphin.AddComponent(new SurfaceSplash { waterLine = RaceTrack.WaterLine, splashParticle = track.SurfaceSpray });
        dolphin.AddComponent(new HitFeedback { picture = picture, hitMark = BuildHitMark(dolphin, collider) });
        dolphin.AddComponent<DragLeapAssist>();
        return dolphin;
    }

    /// <summary>The steady ring that shows a hit under reduced motion: white inside a dark edge, round the dolphin.</summary>
    private static SceneObject BuildHitMark(SceneObject dolphin, CircleCollider2D collider)
    {
        var mark = new SceneObject("HitMark", dolphin);
        mark.Transform.LocalPosition = new Vector3(collider.Offset, 0f);
        const float radius = 0.95f;
        var edge = mark.AddComponent<ShapeRenderer>();
        edge.Shape = ShapeKind.Circle;
        edge.Filled = false;
        edge.Size = new Vector2(radius * 2f, radius * 2f);
        edge.OutlineWidth = 0.2f;
        edge.OutlineColor = Color.FromHex("#0A0A14").WithAlpha(0.8f);
        edge.SortingOrder = 12;
        var ring = new SceneObject("Ring", mark).AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Circle;
        ring.Filled = false;
        ring.Size = new Vector2(radius * 2f, radius * 2f);
        ring.OutlineWidth = 0.1f;
        ring.OutlineColor = Color.White;
        ring.SortingOrder = 13;
        mark.SetActive(false);
        return mark;
    }

    private static Camera BuildCamera(Scene scene, SceneObject dolphin)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Color.FromHex("#7FD3F5");
        obj.AddComponent(new RaceFollowCamera { target = dolphin.Transform, camera = camera, baseSize = OrthographicSize, waterLine = RaceTrack.WaterLine });
        return camera;
    }

    private static void BuildBackdrop(Scene scene, Transform camera)
    {
        const float stripWidth = 48f;
        var waters = new ChangingWaters();
        // Each layer in each of the waters: the reef's picture, then the kelp forest's and the night's, one
        // sorting step above each other so a later water fades in over the one before.
        WaterLayer Slot(string name, string sprite, float ppu, Vector3 position, int order, float factor, float drift = 0f, bool tiled = true, bool opaque = false)
        {
            var layer = new WaterLayer { opaque = opaque };
            string[] suffixes = ["", WaterPictures.Kelp(name), WaterPictures.Night(name)];
            for (int w = 0; w < ChangingWaters.Count; w++)
            {
                var picture = w == ChangingWaters.Reef ? sprite : "Sprites/" + suffixes[w];
                var r = Layer(scene, w == ChangingWaters.Reef ? name : name + " (" + WaterPictures.Names[w] + ")", name, picture, ppu, position, order + w, camera,
                    factor, drift, stripWidth, tiled);
                if (!tiled) r.SceneObject.GetComponent<ParallaxLayer>()!.tileWidth = 0f;
                layer.byWater[w] = r;
            }
            waters.layers.Add(layer);
            return layer;
        }

        // The sky fills the view above the horizon and stays put on the screen; its sun never repeats.
        // At 20 pixels a unit the sky (51 x 26 units) still covers the view when the camera zooms out for a leap.
        Slot("Sky", "Sprites/sky", 20f, new Vector3(0f, 0.2f + 12.8f, 5f), -100, factor: 0f, tiled: false, opaque: true);
        // High enough that no cloud is cut by the top of the swimming view (only their flat undersides would
        // show there); a leap brings them into the picture whole.
        Slot("Clouds", "Sprites/clouds", 100f, new Vector3(0f, 5.1f, 4.9f), -95, factor: 0.15f, drift: 0.35f);
        Slot("Islands", "Sprites/far_islands", 100f, new Vector3(0f, RaceTrack.WaterLine + 1.28f - 0.1f, 4.8f), -90, factor: 0.08f);
        // The sea's top edge sits 16 pixels below the waves' crest line, which is the water line.
        Slot("Sea", "Sprites/sea", 50f, new Vector3(0f, RaceTrack.WaterLine - 0.16f - 5.12f, 4.5f), -80, factor: 0.5f, opaque: true);
        var deep = scene.CreateObject("Deep sand");
        deep.Transform.Position = new Vector3(0f, -15.7f, 4.3f);
        var sand = deep.AddComponent<ShapeRenderer>();
        sand.Size = new Vector2(stripWidth, 12f);
        sand.FillColor = Color.FromHex("#C8935A"); // the seabed picture's bottom row, so the two meet without a band
        sand.SortingOrder = -71;
        deep.AddComponent(new ParallaxLayer { cameraTransform = camera, factor = 0f, tileWidth = 0f });
        waters.deepSand = sand;
        waters.deepSandColors[ChangingWaters.Reef] = sand.FillColor;
        waters.deepSandColors[ChangingWaters.Kelp] = Color.FromHex("#8A5A3A");
        waters.deepSandColors[ChangingWaters.Night] = Color.FromHex("#1A2640");
        Slot("Seabed", "Sprites/seabed", 70f, new Vector3(0f, -8.0f, 4.2f), -70, factor: 1f);
        Slot("Waves", "Sprites/waves", 100f, new Vector3(0f, RaceTrack.WaterLine - 0.16f, 4f), -60, factor: 1f, drift: 0.6f);
        scene.CreateObject("Waters").AddComponent(waters);
    }

    /// <summary>Pixel heights of the backdrop pictures (all are 1024 wide).</summary>
    private static readonly Dictionary<string, int> BackdropHeights = new(StringComparer.Ordinal)
    {
        ["Sky"] = 512, ["Clouds"] = 256, ["Islands"] = 256, ["Sea"] = 512, ["Seabed"] = 256, ["Waves"] = 128,
    };

    private static SpriteRenderer Layer(Scene scene, string name, string slot, string sprite, float ppu, Vector3 position, int order, Transform camera,
        float factor, float drift = 0f, float width = 0f, bool tiled = true)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(sprite) { PixelsPerUnit = ppu, Width = 1024, Height = BackdropHeights[slot] };
        r.SortingOrder = order;
        float tileWidth = 1024f / ppu;
        if (tiled)
        {
            r.DrawMode = SpriteDrawMode.Tiled;
            // Whole repeats, so the texture offset scrolls the strip seamlessly.
            float repeats = MathF.Ceiling(width / tileWidth);
            r.TiledSize = new Vector2(repeats * tileWidth, BackdropHeights[slot] / ppu);
        }
        obj.AddComponent(new ParallaxLayer { cameraTransform = camera, factor = factor, drift = drift, tileWidth = tileWidth });
        return r;
    }
}
