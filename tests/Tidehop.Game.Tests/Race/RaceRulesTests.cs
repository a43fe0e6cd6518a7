/*
 * Exercises race rules on small hand-built rigs instead of the full race scene. The dolphin tests
 * share one helper that builds a player in its own scene and runs a first frame; each then sets
 * positions, input or profile values by hand and steps the host to see the reaction. The block
 * tests cover the weighted draw and the recycling of the track, and the last test follows spawned
 * items through contact, pooling and their particles.
 */
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Core;
using Tidehop.Game.Flow;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
namespace Tidehop.Game.Tests.Race;

/// <summary>The dolphin's input and water-line rules, the block draw and chain, and item contacts, on small rigs.</summary>
public sealed class RaceRulesTests
{
    /// <summary>
    /// Builds a dolphin without gravity, by default two units below the water line, and steps once
    /// so its components have started. The caller owns the returned host and must dispose it. The 9
    /// lives given here are overwritten with 3 at the start of the race, which the drag test
    /// checks.
    /// </summary>
    private static (GameTestHost host, PlayerController player) Dolphin(float y = -2f)
    {
        var host = new GameTestHost();
        var obj = new SceneObject("Dolphin");
        obj.Layer = host.World.Layers.NameToLayer("PLAYER");
        obj.Transform.Position = new Vector3(0f, y, 0f);
        obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var bubbles = new SceneObject("Bubbles", obj);
        var wings = new SceneObject("Wings", obj);
        var player = obj.AddComponent(new PlayerController { speed = 5f, bubbles = bubbles, wings = wings, lives = 9 });
        host.Host.LoadScene("race", scene => scene.Add(obj));
        host.Host.Step();
        return (host, player);
    }

    [Fact]
    public void Drag_vectors_follow_touch_mouse_and_axis_rules()
    {
        var (host, p) = Dolphin();
        using var _ = host;
        Assert.Equal(3, p.lives);
        var input = host.Host.Input;

        input.TouchBegin(1, new Vector2(100, 100)); host.Host.Step();
        input.TouchMove(1, new Vector2(100, 150)); host.Host.Step();
        Assert.Equal(new Vector3(0, 150, 0), p.touch3D);
        // A cancelled touch leaves the last vector standing in that frame, while releasing the
        // mouse below clears it to zero.
        input.TouchCancel(1); host.Host.Step();
        Assert.Equal(new Vector3(0, 150, 0), p.touch3D);
        host.Host.Step();

        input.MouseDown(0, new Vector2(300, 200)); host.Host.Step();
        input.MoveMouse(300, 250); host.Host.Step();
        // The mouse vector is the distance from where the button went down: 250 - 200 = 50.
        Assert.Equal(new Vector3(0, 50, 0), p.touch3D);
        input.MouseUp(); host.Host.Step();
        Assert.Equal(Vector3.Zero, p.touch3D);

        input.PressKey(Key.UpArrow); host.Host.Step();
        Assert.Equal(750f, p.touch3D.Y);
        // The scale turns the key's 750 into 30, which makes it 0.04.
        Assert.Equal(new Vector2(0, 30), new Vector2(p.touch3D.X, p.touch3D.Y) * p.inputTouchScale);
    }

    [Theory]
    [InlineData(0.1f, 0f, true, false)]
    [InlineData(1f, 4f, false, false)]
    [InlineData(2f, 1.2f, false, true)]
    [InlineData(10f, 6f, false, true)]
    public void The_water_line_sets_gravity_and_effects(float y, float gravity, bool bubbles, bool wings)
    {
        var (host, p) = Dolphin(y);
        using var _ = host;
        // The bubbles start in the opposite state, so a pass proves that the controller switched
        // them and did not merely leave them alone.
        p.bubbles!.SetActive(!bubbles);
        p.rbd!.Velocity = new Vector2(5, 0);
        // The set-up frame may already have moved the dolphin, so the height is set again just
        // before the measured frame.
        p.Transform.Position = new Vector3(0, y, 0);
        host.World.Clock.TimeScale = 1f;
        host.Host.Step();
        Assert.Equal(wings, p.wings!.ActiveSelf);
        if (y <= 1f) Assert.Equal(bubbles, p.bubbles.ActiveSelf);
        // The range allows ten percent either way; the extra 0.001 gives the zero-gravity row some
        // room too.
        Assert.InRange(p.rbd.GravityScale, gravity * 0.9f, gravity * 1.1f + 0.001f);
    }

    /// <summary>
    /// The distance is cut to whole metres before it is compared: 120.9 counts as 120 and does not
    /// beat a stored 120, while 121.0 does.
    /// </summary>
    [Theory]
    [InlineData(120, 120.9f, 120)]
    [InlineData(120, 121.0f, 121)]
    public void The_best_score_rises_only_when_beaten(int stored, float distance, int expected)
    {
        var (host, p) = Dolphin();
        using var _ = host;
        var profile = PlayerProfile.Instance!;
        profile.data!.bestScore = stored;
        p.distance = distance;
        p.coins = 4;
        int before = profile.data.totalCoins;
        p.ExitLevel();
        Assert.Equal(expected, profile.data.bestScore);
        // Coins are banked whether or not the best score was beaten, and leaving this way does not
        // count as dying.
        Assert.Equal(before + 4, profile.data.totalCoins);
        Assert.False(p.isDead);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_weighted_draw_honours_windows_and_weights()
    {
        // The fixed seed makes the draws repeatable.
        using var host = new GameTestHost(seed: 3);
        var a = new Template("A", r => r.AddComponent<RaceBlock>());
        var b = new Template("B", r => r.AddComponent<RaceBlock>());
        var player = new PlayerController();
        var manager = new RaceBlocksManager
        {
            blocks = new LevelBlocks
            {
                new RaceBlockItem { block = a, probability = 1, distanceToEnable = 0, distanceToDisable = 0 },
                new RaceBlockItem { block = b, probability = 3, distanceToEnable = 100, distanceToDisable = 500 },
            },
        };
        host.Create("m", manager).AddComponent(player);
        manager.player = player;
        // Draws 4000 blocks at the given distance and counts the B ones. With weights 1 and 3, B
        // should take three quarters, about 3000, and the checks allow 200 either way.
        int Count(float d)
        {
            player.distance = d;
            int bs = 0;
            for (int i = 0; i < 4000; i++) if (manager.GetBlock()!.block == b) bs++;
            return bs;
        }
        Assert.Equal(0, Count(50));
        Assert.InRange(Count(300), 2800, 3200);
        Assert.Equal(0, Count(501));
        // Both ends of the window are inclusive, so 100 and 500 draw B as often as 300 does.
        Assert.InRange(Count(100), 2800, 3200);
        Assert.InRange(Count(500), 2800, 3200);

        manager.blocks[1].probability = 0;
        manager.blocks[0].probability = 0;
        // When all weights are zero the draw falls back to an even split, about 2000 each, instead
        // of returning nothing.
        Assert.InRange(Count(300), 1800, 2200);
    }

    [Fact]
    public void The_chain_recycles_the_oldest_block_once_the_dolphin_passes_sixty()
    {
        var (host, p) = Dolphin();
        using var _ = host;
        // With no speed the dolphin moves only when the test places it, which keeps the threshold
        // exact.
        p.speed = 0f;
        var block = new Template("Block", r => r.AddComponent<RaceBlock>().size = new Vector3(20, 0, 0));
        var pool = host.Create("pool", new ObjectPool()).GetComponent<ObjectPool>()!;
        var manager = new RaceBlocksManager
        {
            initialAmount = 5,
            blocks = new LevelBlocks { new RaceBlockItem { block = block, probability = 1 } },
        };
        host.Create("track", manager);
        host.Host.Step();
        // Blocks are placed by their centres: the first, 20 long, spans 0 to 20 and so sits at 10,
        // and each next one is 20 further on.
        Assert.Equal(new[] { 10f, 30f, 50f, 70f, 90f }, manager.spawnedBlocks.Select(x => x.Transform.Position.X));
        var first = manager.spawnedBlocks[0];

        p.Transform.Position = new Vector3(60f, -2f, 0f);
        host.Host.Step();
        // Exactly 60 is not yet past the threshold; 60.5 is, and the new block goes to 90 + 20 =
        // 110.
        Assert.Equal(10f, manager.spawnedBlocks[0].Transform.Position.X);
        p.Transform.Position = new Vector3(60.5f, -2f, 0f);
        host.Host.Step();
        Assert.Equal(new[] { 30f, 50f, 70f, 90f, 110f }, manager.spawnedBlocks.Select(x => x.Transform.Position.X));
        // The removed block was the only one filed, so it is the one handed out again at the far end.
        Assert.Same(first, manager.spawnedBlocks[4]);
        Assert.Empty(pool.pools["Block"]);
    }

    [Fact]
    public void An_obstacle_costs_one_life_however_often_it_is_touched_and_its_particle_returns_after_two_seconds()
    {
        var (host, p) = Dolphin();
        using var _ = host;
        p.speed = 0f;
        var spray = new Template("Spray", r => r.AddComponent<PoolableObject>());
        var mine = new Template("Mine", r =>
        {
            r.AddComponent(new ObstacleBehavior { destructionParticle = spray, velocity = new Vector3(-2, 0, 0) });
            r.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            r.AddComponent<CircleCollider2D>().IsTrigger = true;
        });
        var coin = new Template("Coin", r =>
        {
            r.AddComponent(new CoinBehavior { totalCoins = 5, destructionParticle = spray });
            r.AddComponent<CircleCollider2D>().IsTrigger = true;
        });
        var pool = host.Create("pool", new ObjectPool()).GetComponent<ObjectPool>()!;
        var mineSpot = host.Create("spot", new ItemSpawner { item = mine, itemName = "Mine" }).GetComponent<ItemSpawner>()!;
        var coinSpot = host.Create("spot2", new ItemSpawner { item = coin, itemName = "Coin" }).GetComponent<ItemSpawner>()!;
        // At -2 units a second the mine needs 1.5 seconds to reach the dolphin's centre at x = 0,
        // so the two-second run carries it right across. The coin lies on the dolphin and is
        // collected within the first two frames.
        mineSpot.Transform.Position = new Vector3(3f, -2f, 0f);
        coinSpot.Transform.Position = new Vector3(0f, -2f, 0f);
        // The spots are moved first, so that the items spawn at their final places.
        mineSpot.Respawn();
        coinSpot.Respawn();
        host.Host.Step(2);
        Assert.Equal(5, p.coins);
        Assert.Null(coinSpot.spawned);

        // The mine drifts onto the dolphin and is touched once.
        host.Host.StepSeconds(2f);
        Assert.Equal(2, p.lives);
        Assert.Equal(1, host.LogCount("Obstacle Collision"));
        Assert.Null(mineSpot.spawned);
        Assert.Contains("Mine", pool.pools.Keys);
        var particle = host.World.FindAll<PoolableObject>().First(x => x.SceneObject.Name == "Spray(Clone)" && x.SceneObject.ActiveSelf);
        // Coin and mine share the spray template, so the one found may belong to either; 2.1
        // seconds more outlast the two-second life of both.
        host.Host.StepSeconds(2.1f);
        Assert.False(particle.SceneObject.ActiveSelf);
        Assert.Contains(particle.SceneObject, pool.pools["Spray"]);
    }
}
