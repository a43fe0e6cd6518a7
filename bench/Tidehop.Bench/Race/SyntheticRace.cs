using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Game;
using Tidehop.Game.Core;
using Tidehop.Game.Data;

namespace Tidehop.Bench.Race;

/// <summary>
/// A stand-in race shaped like the game's: a player body on layer "PLAYER" steered by the "Vertical" axis, coins
/// and obstacles handed out by the game's <see cref="ObjectPool"/> in columns ahead and filed back once passed,
/// trigger contacts sending "AddCoin" and "OnImpact", three lives, and the race's coins stored through
/// <see cref="PlayerProfile"/> at the end.
/// </summary>
public sealed class SyntheticRace : IRaceScene
{
    public const string SceneName = "SynthRace";
    private SynthPlayer? player;

    public string Name => "synthetic race (stand-in)";

    public void Install(HeadlessHost host)
    {
        GameHostSetup.Install(host.World);
        host.World.Scenes.Register(SceneName, Build);
    }

    public void Start(HeadlessHost host)
    {
        host.LoadScene(SceneName);
        player = host.World.FindFirst<SynthPlayer>();
    }

    public bool Ended => player == null || player.ended;
    public int RaceCoins => player?.coins ?? 0;
    public float Distance => player?.distance ?? 0f;

    public Vector2 PlayerPosition
    {
        get
        {
            if (player == null) return Vector2.Zero;
            var p = player.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void Exit() => player?.RaceEnd();

    public int StoredTotalCoins(HeadlessHost host) => StoredCoins.Read(host);

    private static void Build(Scene scene)
    {
        var world = scene.World!;
        var coinTemplate = new Template("Coin", o => MakeItem(o, world.Layers.NameToLayer("COIN"), isCoin: true));
        var obstacleTemplate = new Template("Obstacle", o => MakeItem(o, world.Layers.NameToLayer("OBSTACLES"), isCoin: false));

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().Orthographic = true;

        var poolObject = scene.CreateObject("Pool");
        var pool = poolObject.AddComponent<ObjectPool>();
        pool.fillObjects.Add(new InitPoolValue { ob = coinTemplate, objectName = "Coin", totalObjects = 40 });
        pool.fillObjects.Add(new InitPoolValue { ob = obstacleTemplate, objectName = "Obstacle", totalObjects = 20 });

        var dolphin = scene.CreateObject("Dolphin");
        dolphin.Layer = world.Layers.NameToLayer("PLAYER");
        var body = dolphin.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        dolphin.AddComponent<CircleCollider2D>().Radius = 0.5f;
        dolphin.AddComponent<SynthPlayer>();

        var spawner = scene.CreateObject("Blocks").AddComponent<SynthSpawner>();
        spawner.coin = coinTemplate;
        spawner.obstacle = obstacleTemplate;
    }

    private static void MakeItem(SceneObject o, int layer, bool isCoin)
    {
        o.Layer = layer;
        var collider = o.AddComponent<CircleCollider2D>();
        collider.IsTrigger = true;
        collider.Radius = isCoin ? 0.4f : 0.6f;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<SynthItem>().isCoin = isCoin;
    }
}

/// <summary>Reads the stored coin total from the "playerData" record.</summary>
public static class StoredCoins
{
    public static int Read(HeadlessHost host)
    {
        var json = host.Settings.GetString(PlayerProfile.Key);
        if (string.IsNullOrEmpty(json)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("totalCoins").GetInt32();
    }
}

/// <summary>The stand-in player: forward speed, "Vertical" steering, lives and coins, a race end that stores coins.</summary>
public sealed class SynthPlayer : Component
{
    public float speed = 8f;
    public float distance;
    public int coins;
    public int lives = 3;
    public bool ended;
    private Rigidbody2D? body;
    private InputState? input;
    private float steer;

    protected override void OnStart()
    {
        body = SceneObject.GetComponent<Rigidbody2D>();
        input = World!.GetService<InputState>();
    }

    protected override void OnUpdate()
    {
        if (lives <= 0) { RaceEnd(); return; }
        speed += 0.05f * Clock.DeltaTime;
        steer = input?.GetAxis("Vertical") ?? 0f;
    }

    protected override void OnFixedUpdate()
    {
        if (body == null) return;
        distance += Clock.DeltaTime * speed;
        body.AddForce(new Vector2(0f, steer * 30f));
        body.Velocity = new Vector2(speed, body.Velocity.Y * 0.92f);
    }

    public void AddCoin(int value) => coins += value;

    public void OnImpact() => lives--;

    public void RaceEnd()
    {
        if (ended) return;
        ended = true;
        speed = 0f;
        var profile = PlayerProfile.Instance;
        profile?.AddCoins(coins);
        profile?.SetScore((int)distance);
        SceneObject.SetActive(false);
    }
}

/// <summary>A coin or obstacle: on touching the player it sends its message and goes back to the pool.</summary>
public sealed class SynthItem : PoolableObject
{
    public bool isCoin;
    private int playerLayer = -1;

    protected override void OnCreated() => playerLayer = World!.Layers.NameToLayer("PLAYER");

    protected override void OnTriggerBegin2D(Component other)
    {
        if (other.SceneObject.Layer != playerLayer) return;
        if (isCoin) other.SceneObject.BroadcastMessage("AddCoin", 1);
        else other.SceneObject.BroadcastMessage("OnImpact");
        PoolMe();
    }
}

/// <summary>Hands out columns of coins and obstacles ahead of the player and files back those left behind.</summary>
public sealed class SynthSpawner : Component
{
    public Template? coin, obstacle;
    private readonly List<SceneObject> live = new(128);
    private ObjectPool? pool;
    private SynthPlayer? player;
    private float nextX = 10f;
    private int column;

    protected override void OnStart()
    {
        pool = FindFirst<ObjectPool>();
        player = FindFirst<SynthPlayer>();
    }

    protected override void OnUpdate()
    {
        if (pool == null || player == null || player.ended) return;
        float px = player.Transform.Position.X;
        // File back first: an item picked up in this frame's fixed steps may be handed out again below.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var item = live[i];
            if (!item.ActiveSelf || item.IsDestroyed) { live.RemoveAt(i); continue; }
            if (item.Transform.Position.X < px - 5f)
            {
                pool.PoolObject(item);
                live.RemoveAt(i);
            }
        }
        while (nextX < px + 30f)
        {
            column++;
            // A column of three: coins mostly, an obstacle every few columns at a varying height.
            for (int row = 0; row < 3; row++)
            {
                bool isObstacle = (column + row) % 5 == 0;
                var template = isObstacle ? obstacle : coin;
                var item = pool.GetOrCreate(template, isObstacle ? "Obstacle" : "Coin",
                    new Vector3(nextX, -4f + row * 2f + (column % 3) * 0.7f, 0f));
                if (item != null) live.Add(item);
            }
            nextX += 3f;
        }
    }
}
