/*
 * Defines what a race can contain as templates, each a delegate that fills an empty root object,
 * and lists the stretches of track in a weighted table. The constructor does all the work in a
 * fixed order: bursts, then the coin and the dangers that refer to them, then the pool counts, and
 * last the blocks that place those items. Blocks hold spawners rather than items, so an item's
 * look and touch area are set in its own template and its position and chance in BuildTable. After
 * construction the object is only a source to read: templates by property, counts from PoolLines,
 * blocks from Table.
 */
using System.Numerics;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Access;
using Tidehop.Game.Effects;
using Tidehop.Game.Race;
namespace Tidehop.Game.Scenes;

/// <summary>
/// The race's templates: coins, dangers, effects and the block table. Heights are world y: the water line is at
/// 0.5 and the sand of the seabed at about -9. Blocks are 20 units long, their spawners placed in block space.
/// </summary>
public sealed class RaceTrack
{
    public const float WaterLine = 0.5f;
    /// <summary>
    /// Base height for spawners on the sea floor, to which each block adds a small offset per item:
    /// an urchin at +0.2 sits at -7.7, a rock at -0.2 at -8.1.
    /// </summary>
    public const float SeabedY = -7.9f;
    /// <summary>
    /// Spawner x values in the table run from -8 to 9, which fits a 20-unit block measured from its
    /// middle (-10 to 10).
    /// </summary>
    public const float BlockLength = 20f;

    public Template Sparkle { get; }
    public Template HitSpray { get; }
    public Template SurfaceSpray { get; }
    public Template Coin { get; }
    public Template Mine { get; }
    public Template DriftMine { get; }
    public Template Urchin { get; }
    public Template Jellyfish { get; }
    public Template RisingJellyfish { get; }
    public Template Rock { get; }
    public Template Crab { get; }
    public Template WalkingCrab { get; }
    public Template FloatingText { get; }
    public LevelBlocks Table { get; }

    /// <summary>Every item template with the number of copies the pool keeps ready.</summary>
    public List<(Template Template, int Count)> PoolLines { get; } = new();

    public RaceTrack(AudioClip? coinSound, AudioClip? hitSound)
    {
        Sparkle = Burst("Sparkle", "Sprites/sparkle", 9, 120f, 2.5f, 5f, gravity: -2f, start: 0.9f, end: 0.2f);
        HitSpray = Burst("HitSpray", "Sprites/splash_drop", 10, 100f, 3f, 6f, gravity: -9f, start: 1f, end: 0.5f);
        // Thrown as an upward fan, 40 degrees either side of 100, so from 60 to 140. The other two
        // bursts keep the defaults of 90 and 180, a full circle.
        SurfaceSpray = Burst("SurfaceSpray", "Sprites/splash_drop", 12, 140f, 3f, 6.5f, gravity: -12f, start: 1.1f, end: 0.6f, centre: 100f, half: 40f);

        Coin = new Template("Coin", root =>
        {
            var coin = root.AddComponent<CoinBehavior>();
            coin.totalCoins = 1;
            coin.destructionParticle = Sparkle;
            coin.collectSound = coinSound;
            Trigger(root, 0.32f, Vector2.Zero);
            // Sorting orders in this class form one stack: coin 5, danger picture 6, danger ring
            // 7, burst particles 20, floating text 30. A new item needs a place in it.
            var picture = Picture(root, "Sprites/coin", 160f, order: 5);
            // The bob sits on the picture child, not the root, so the trigger circle stays put
            // while the coin turns and bobs.
            var bob = picture.SceneObject.AddComponent<SpriteBob>();
            bob.spin = true;
            bob.height = 0.06f;
        });

        Mine = Danger("Mine", "Sprites/mine", 120f, 0.42f, Vector2.Zero, Vector3.Zero, hitSound, sway: 8f);
        DriftMine = Danger("DriftMine", "Sprites/mine", 130f, 0.38f, Vector2.Zero, new Vector3(-2.5f, 0f, 0f), hitSound, sway: 20f);
        Urchin = Danger("Urchin", "Sprites/urchin", 100f, 0.38f, new Vector2(0f, -0.02f), Vector3.Zero, hitSound, bob: 0.02f);
        Jellyfish = Danger("Jellyfish", "Sprites/jellyfish", 100f, 0.36f, new Vector2(0f, 0.29f), Vector3.Zero, hitSound, bob: 0.18f);
        // Moves 0.6 left for every 0.9 up: one starting at -8 that climbs the 8.5 units to the
        // water line has also moved about 5.7 units left.
        RisingJellyfish = Danger("RisingJellyfish", "Sprites/jellyfish", 100f, 0.36f, new Vector2(0f, 0.29f), new Vector3(-0.6f, 0.9f, 0f), hitSound, bob: 0.12f);
        Rock = Danger("Rock", "Sprites/rock", 100f, 0.42f, new Vector2(0f, -0.02f), Vector3.Zero, hitSound, pivotY: 6f / 96f);
        Crab = Danger("Crab", "Sprites/crab", 100f, 0.34f, Vector2.Zero, Vector3.Zero, hitSound, bob: 0.03f);
        WalkingCrab = Danger("WalkingCrab", "Sprites/crab", 100f, 0.34f, Vector2.Zero, new Vector3(-1.8f, 0f, 0f), hitSound, bob: 0.05f);

        FloatingText = new Template("FloatingText", root =>
        {
            var text = root.AddComponent<FloatingText>();
            text.showTime = 0.8f;
            var mesh = root.AddComponent<TextMesh>();
            mesh.FontSize = 40;
            mesh.CharacterSize = 0.012f;
            mesh.SortingOrder = 30;
            // The 3D body is named in full because only the 2D physics namespace is imported. With
            // gravity off and drag on, a push given to the text fades out instead of turning into
            // a fall.
            var body = root.AddComponent<Tidehop.Engine.Physics3D.Rigidbody>();
            body.UseGravity = false;
            body.Drag = 3f;
        });

        // Each template property has a line here, and a new one needs its own; the block templates
        // go only into the table. Weigh counts against the fullest blocks: LeapGate holds 12 coins
        // (9 + 3), so 80 covers six of them with 8 to spare, and 20 drifting mines cover five
        // DriftFields of 4.
        PoolLines.Add((Coin, 80));
        PoolLines.Add((Mine, 48));
        PoolLines.Add((DriftMine, 20));
        PoolLines.Add((Urchin, 16));
        PoolLines.Add((Jellyfish, 16));
        PoolLines.Add((RisingJellyfish, 16));
        PoolLines.Add((Rock, 12));
        PoolLines.Add((Crab, 10));
        PoolLines.Add((WalkingCrab, 10));
        PoolLines.Add((Sparkle, 24));
        PoolLines.Add((HitSpray, 8));
        PoolLines.Add((SurfaceSpray, 6));
        PoolLines.Add((FloatingText, 4));

        // Comes last because the block delegates read the item properties when they run, and by
        // now all of those are set.
        Table = BuildTable();
    }

    // ---- the block table ------------------------------------------------------------------------------------

    private LevelBlocks BuildTable()
    {
        var table = new LevelBlocks();
        // Weights are relative, not percentages: the nine add up to 32. Only Calm passes two
        // different distances; the other blocks repeat the enable distance, as Breather does with
        // 0 and 0.
        void Line(Template block, int weight, float from, float to) =>
            table.Add(new RaceBlockItem { block = block, probability = weight, distanceToEnable = from, distanceToDisable = to });

        // Open water with a ribbon of coins: the start of every race, rarer later.
        Line(Block("Calm", b =>
        {
            CoinWave(b, -8f, 8f, 9, -1.6f, 0.9f, 95f);
        }), 5, 0f, 220f);

        // A breather that is eligible at every distance, so the table never runs dry.
        Line(Block("Breather", b =>
        {
            CoinWave(b, -6f, 6f, 5, -3f, 1.5f, 80f);
            Spawn(b, Urchin, 4f, SeabedY + 0.2f, 40f);
        }), 1, 0f, 0f);

        // Seabed hazards under a coin arc that dips towards them.
        Line(Block("Reef", b =>
        {
            Spawn(b, Rock, -6f, SeabedY - 0.2f, 80f);
            Spawn(b, Urchin, -1f, SeabedY + 0.2f, 70f);
            Spawn(b, Crab, 5f, SeabedY + 0.1f, 70f);
            // The ends lie low at -6.5 and the middle coin high at -3.5, so it is the two ends
            // that come down towards the seabed.
            CoinArc(b, -5f, 5f, 7, -6.5f, -3.5f, 90f);
            Spawn(b, Mine, 7.5f, -2.5f, 45f);
            Spawn(b, Jellyfish, 1.5f, -4.2f, 50f);
        }), 5, 25f, 25f);

        // Coins in the air over a few mines just under the surface: a first reason to leap.
        Line(Block("Skyline", b =>
        {
            Spawn(b, Mine, -4f, -0.6f, 70f);
            Spawn(b, Mine, 4f, -0.9f, 60f);
            Spawn(b, Jellyfish, 0f, -4f, 60f);
            // Even the end coins, at 1.6, are above the water line of 0.5, so the whole arc has to
            // be taken in the air.
            CoinArc(b, -6f, 6f, 9, 1.6f, 4.2f, 95f);
        }), 3, 60f, 60f);

        // Floating mines at staggered depths with coins threaded between them.
        Line(Block("Minefield", b =>
        {
            Spawn(b, Mine, -7f, -1.4f, 85f);
            Spawn(b, Mine, -3f, -4.6f, 85f);
            Spawn(b, Mine, 1f, -0.9f, 85f);
            Spawn(b, Mine, 5f, -3.6f, 85f);
            Spawn(b, Mine, 8f, -6.5f, 60f);
            CoinLine(b, -5f, -3f, 3, -2.8f, 90f);
            CoinLine(b, 3f, 5f, 3, -1.6f, 90f);
        }), 4, 100f, 100f);

        // Jellyfish drifting up through the water towards the dolphin, a crab walking the sand.
        Line(Block("Current", b =>
        {
            Spawn(b, RisingJellyfish, -6f, -7f, 90f);
            Spawn(b, RisingJellyfish, 0f, -8f, 80f);
            Spawn(b, RisingJellyfish, 6f, -6f, 70f);
            Spawn(b, Jellyfish, 0f, -1.5f, 50f);
            Spawn(b, WalkingCrab, 8f, SeabedY + 0.1f, 70f);
            CoinWave(b, -8f, 8f, 8, -2.2f, 1.2f, 85f);
        }), 3, 200f, 200f);

        // A picket of mines from the seabed to the surface: a leap clears it along an arc of coins, a steady hand
        // threads a gap. The gaps are a little wider than the dolphin, so one bump never sets off two mines.
        Line(Block("LeapGate", b =>
        {
            // Centres stand at -7.8, -5.82, -3.84, -1.86 and 0.12. With a touch radius of 0.42
            // that leaves 1.14 free between neighbours, and the top circle ends at 0.54, just over
            // the water line. The chance is 100 because a missing mine would open a hole in the
            // picket. Changing the step or the radius of Mine changes the gap.
            for (int i = 0; i < 5; i++) Spawn(b, Mine, 3f, SeabedY + 0.1f + i * 1.98f, 100f);
            // Runs from -2 to 8, so its highest coin is at x = 3, straight above the picket.
            CoinArc(b, -2f, 8f, 9, 1.8f, 4.6f, 100f);
            CoinLine(b, -8f, -5f, 3, -0.6f, 90f);
        }), 3, 300f, 300f);

        // Mines drifting against the dolphin at several depths, urchins below: the late game.
        Line(Block("DriftField", b =>
        {
            // These start points hold only at first: DriftMine has a velocity of -2.5 along x, so
            // the mines leave their places towards lower x.
            Spawn(b, DriftMine, -2f, -1.2f, 80f);
            Spawn(b, DriftMine, 3f, -3.8f, 80f);
            Spawn(b, DriftMine, 8f, -5.6f, 70f);
            Spawn(b, DriftMine, 9f, -0.4f, 50f);
            Spawn(b, Urchin, -6f, SeabedY + 0.2f, 80f);
            Spawn(b, Urchin, 2f, SeabedY + 0.2f, 60f);
            Spawn(b, Rock, 6f, SeabedY - 0.2f, 60f);
            CoinArc(b, -8f, 0f, 6, 1.4f, 3.2f, 70f);
            CoinLine(b, -7f, -3f, 4, -5f, 80f);
        }), 4, 450f, 450f);

        // Dense mixed danger for long runs.
        Line(Block("Gauntlet", b =>
        {
            Spawn(b, Mine, -8f, -0.3f, 90f);
            Spawn(b, DriftMine, -4f, -2.5f, 90f);
            Spawn(b, RisingJellyfish, 0f, -8f, 90f);
            Spawn(b, Mine, 2f, -5f, 90f);
            Spawn(b, DriftMine, 6f, -2.6f, 90f);
            Spawn(b, WalkingCrab, 8f, SeabedY + 0.1f, 80f);
            Spawn(b, Jellyfish, 8f, -6f, 70f);
            CoinArc(b, -6f, 6f, 7, 2f, 4.4f, 90f);
        }), 4, 650f, 650f);

        return table;
    }

    /// <summary>
    /// The block's root gets its RaceBlock and length first, then fill adds the spawners as its
    /// children. Only x carries a size.
    /// </summary>
    private static Template Block(string name, Action<SceneObject> fill) => new(name, root =>
    {
        var block = root.AddComponent<RaceBlock>();
        block.size = new Vector3(BlockLength, 0f, 0f);
        fill(root);
    });

    /// <summary>
    /// Places a spawner, not the item itself. The position is local to the block, and the chance is
    /// on a scale where 100 is the top value used here. Every coin of a line, wave or arc gets a
    /// spawner of its own, so a ribbon can come out with gaps.
    /// </summary>
    private static void Spawn(SceneObject block, Template item, float x, float y, float chance)
    {
        var obj = new SceneObject("Spawn " + item.Name, block);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        // The spawner holds its item as a child; room for it now keeps the first hand-out in a race allocation-free.
        obj.Transform.ReserveChildren(1);
        var spawner = obj.AddComponent<ItemSpawner>();
        spawner.item = item;
        spawner.itemName = item.Name;
        spawner.spawnPossibility = chance;
    }

    private void CoinLine(SceneObject block, float fromX, float toX, int count, float y, float chance)
    {
        for (int i = 0; i < count; i++)
        {
            // Runs t from 0 to 1 with both ends included: 3 coins from 3 to 5 land on 3, 4 and 5.
            // A single coin would divide zero by zero, so it goes to the middle instead; a count
            // of 0 places nothing.
            float t = count > 1 ? i / (float)(count - 1) : 0.5f;
            Spawn(block, Coin, fromX + (toX - fromX) * t, y, chance);
        }
    }

    private void CoinWave(SceneObject block, float fromX, float toX, int count, float y, float amplitude, float chance)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count > 1 ? i / (float)(count - 1) : 0.5f;
            // One full sine period over the width, up first and then down. In Calm (9 coins, -8 to
            // 8, y -1.6, amplitude 0.9) the crest is at x = -4, y = -0.7 and the trough at x = 4,
            // y = -2.5.
            Spawn(block, Coin, fromX + (toX - fromX) * t, y + MathF.Sin(t * MathF.PI * 2f) * amplitude, chance);
        }
    }

    private void CoinArc(SceneObject block, float fromX, float toX, int count, float edgeY, float topY, float chance)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count > 1 ? i / (float)(count - 1) : 0.5f;
            // A parabola that is 0 at both ends and 1 in the middle. In Skyline the third of 9
            // coins has t = 0.25, so lift is 0.75 and the coin sits at x = -3, y = 1.6 + 2.6 *
            // 0.75 = 3.55. A topY below edgeY would make the arc hang down.
            float lift = 1f - (2f * t - 1f) * (2f * t - 1f);
            Spawn(block, Coin, fromX + (toX - fromX) * t, edgeY + (topY - edgeY) * lift, chance);
        }
    }

    // ---- item templates -------------------------------------------------------------------------------------

    private Template Danger(string name, string sprite, float ppu, float radius, Vector2 offset, Vector3 velocity, AudioClip? hitSound,
        float sway = 0f, float bob = 0f, float pivotY = 0.5f) => new(name, root =>
    {
        var obstacle = root.AddComponent<ObstacleBehavior>();
        obstacle.destructionParticle = HitSpray;
        obstacle.collectSound = hitSound;
        obstacle.velocity = velocity;
        var body = root.AddComponent<Rigidbody2D>();
        // Kinematic and without gravity, so nothing pushes a danger off its course; its movement
        // is the velocity given to the obstacle above.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        // A picture with its pivot off the middle stands on the root, so the circle is raised by
        // its own radius to cover it. For Rock that gives -0.02 + 0.42 = 0.40, with the circle's
        // lowest point at -0.02.
        var centre = offset + (pivotY != 0.5f ? new Vector2(0f, radius) : Vector2.Zero);
        Trigger(root, radius, centre);
        var picture = Picture(root, sprite, ppu, order: 6, pivotY: pivotY);
        // Takes the same radius and centre as the trigger, so the outline shows the real touch
        // area; keep the two calls in step.
        DangerRing(root, radius, centre);
        // Rock passes neither sway nor bob and gets no motion component. For the others only the
        // picture moves, while the trigger and ring stay with the root.
        if (sway != 0f || bob != 0f)
        {
            var motion = picture.SceneObject.AddComponent<SpriteBob>();
            motion.sway = sway;
            motion.height = bob;
            motion.speed = 2.2f;
        }
    });

    /// <summary>The high-contrast outline: a dark ring with a white line inside it round the touch circle, above the picture.</summary>
    private static void DangerRing(SceneObject root, float radius, Vector2 centre)
    {
        var ring = new SceneObject("DangerOutline", root);
        ring.Transform.LocalPosition = new Vector3(centre, 0f);
        // The ring lies 0.1 outside the touch circle, and Size takes diameters: Mine's radius of
        // 0.42 gives 0.52 and a size of 1.04.
        float outer = radius + 0.1f;
        var dark = ring.AddComponent<ShapeRenderer>();
        dark.Shape = ShapeKind.Circle;
        dark.Filled = false;
        dark.Size = new Vector2(outer * 2f, outer * 2f);
        dark.OutlineWidth = ContrastPalette.OutlineWidth;
        dark.OutlineColor = ContrastPalette.Outline;
        dark.SortingOrder = 7;
        var inner = new SceneObject("InnerLine", ring).AddComponent<ShapeRenderer>();
        // Steps inwards by half of each stroke width, so two strokes centred on their radii meet
        // edge to edge without overlapping.
        float innerRadius = outer - ContrastPalette.OutlineWidth * 0.5f - ContrastPalette.InnerLineWidth * 0.5f;
        inner.Shape = ShapeKind.Circle;
        inner.Filled = false;
        inner.Size = new Vector2(innerRadius * 2f, innerRadius * 2f);
        inner.OutlineWidth = ContrastPalette.InnerLineWidth;
        inner.OutlineColor = ContrastPalette.InnerLine;
        inner.SortingOrder = 7;
        // Starts hidden. The DangerOutline that holds the ring sits on the root, so it stays
        // active while the ring is switched off.
        ring.SetActive(false);
        root.AddComponent(new DangerOutline { outline = ring });
    }

    private static void Trigger(SceneObject root, float radius, Vector2 offset)
    {
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Offset = offset;
        // A trigger reports the touch without pushing either body away.
        collider.IsTrigger = true;
    }

    /// <summary>
    /// Puts the sprite on a child of its own and returns the renderer, so callers can attach motion
    /// to that child alone. A higher ppu draws the same image smaller, and pivotY is a fraction of
    /// the image height.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject root, string sprite, float ppu, int order, float pivotY = 0.5f)
    {
        var obj = new SceneObject("Picture", root);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(sprite) { PixelsPerUnit = ppu, Pivot = new Vector2(0.5f, pivotY) };
        r.SortingOrder = order;
        return r;
    }

    private static Template Burst(string name, string sprite, int count, float ppu, float minSpeed, float maxSpeed, float gravity,
        float start, float end, float centre = 90f, float half = 180f) => new(name, root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.minSpeed = minSpeed;
        burst.maxSpeed = maxSpeed;
        burst.gravity = gravity;
        burst.startScale = start;
        burst.endScale = end;
        burst.spreadCentre = centre;
        burst.spreadHalfAngle = half;
        burst.lifetime = 0.75f;
        // All particles are made here as children of the root, so count fixes the size of the
        // burst and a pooled copy already has them.
        for (int i = 0; i < count; i++)
        {
            var p = new SceneObject("Particle", root).AddComponent<SpriteRenderer>();
            p.Sprite = new Sprite(sprite) { PixelsPerUnit = ppu };
            p.SortingOrder = 20;
        }
    });
}
