/*
 * Checks how a service type derived from Singleton is found, created, cached and shut down through
 * its static Instance property. A typical test builds a GameTestHost, loads a scene with zero, one
 * or two services in it, reads Instance and then looks at the returned object and the log.
 * ProbeService adds a counter and a flag to the destruction hook, and EarlyProfileReader reads a
 * service while its scene is still being created. Instance answers for the current world, so the
 * order in which hosts are built, switched and disposed decides which service a read reaches.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.Services;
using Tidehop.Game.Core;
using Tidehop.Game.Flow;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Tests.Core;

public sealed class ProbeService : Singleton<ProbeService>
{
    /// <summary>
    /// Counts the hook's runs, so that a test can tell one destruction call from none or two.
    /// </summary>
    public int DestroyedCalls;
    public bool SawShutDown;

    protected override void OnSingletonDestroyed()
    {
        DestroyedCalls++;
        // Reading Instance inside the hook records the order of events: null here means that the
        // type was already marked as shut down when the hook ran.
        SawShutDown = Instance == null;
    }
}

/// <summary>Reads the profile service in its creation hook, the way the analytics start-up does.</summary>
public sealed class EarlyProfileReader : Component
{
    /// <summary>
    /// Keeps what Instance returned at creation time, because a read after the load would not show
    /// whether the service was reachable that early.
    /// </summary>
    public PlayerProfile? seen;
    protected override void OnCreated() => seen = PlayerProfile.Instance;
}

public sealed class SingletonTests
{
    private const string NeededLine = "[Singleton] An instance of ProbeService is needed in the scene, so '(singleton) ProbeService' was created with DontDestroyOnLoad.";
    /// <summary>
    /// The two spaces before the dash belong to the expected message; tidying them here breaks the
    /// count in the two-instance test.
    /// </summary>
    private const string TooManyLine = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";
    private const string ShutDownLine = "[Singleton] Instance 'PlayerProfile' already destroyed on application quit. Won't create again - returning null.";

    [Fact]
    public void Without_an_instance_creates_one_that_survives_scene_loads_and_reuses_it_silently()
    {
        using var game = new GameTestHost();
        game.LoadScene(("Empty", Array.Empty<Component>()));

        // The scene is empty, so this first read has to create the service.
        var first = ProbeService.Instance!;
        Assert.Equal("(singleton) ProbeService", first.SceneObject.Name);
        Assert.Equal(SceneManager.PersistentSceneName, first.SceneObject.Scene!.Name);
        Assert.Equal(1, game.LogCount(NeededLine));

        // Comparing the total number of lines, not just the creation message, makes the second
        // read fail on any new log output.
        int lines = game.Logs.Lines.Count;
        Assert.Same(first, ProbeService.Instance);
        Assert.Equal(lines, game.Logs.Lines.Count);

        game.LoadScene(("Other", Array.Empty<Component>()));
        Assert.Same(first, ProbeService.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void One_instance_in_the_scene_is_used_and_named_in_the_log()
    {
        using var game = new GameTestHost();
        var placed = new ProbeService();
        game.LoadScene(("Services", new Component[] { placed }));

        Assert.Same(placed, ProbeService.Instance);
        Assert.True(game.Logs.Contains("[Singleton] Using instance already created: Services", LogLevel.Info));
        Assert.Null(game.World.FindObject("(singleton) ProbeService"));
    }

    [Fact]
    public void Two_instances_log_the_error_return_the_first_found_and_keep_both()
    {
        using var game = new GameTestHost();
        var a = new ProbeService();
        var b = new ProbeService();
        // The order of the objects matters: the service on "A" comes first and is the one expected
        // back.
        game.LoadScene(("A", new Component[] { a }), ("B", new Component[] { b }));

        Assert.Same(a, ProbeService.Instance);
        Assert.Equal(1, game.LogCount(TooManyLine));
        // The first one found is cached by that access, so later reads return it without searching again.
        Assert.Same(a, ProbeService.Instance);
        Assert.Equal(1, game.LogCount(TooManyLine));
        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Null(game.World.FindObject("(singleton) ProbeService"));
    }

    [Fact]
    public void An_instance_on_an_inactive_object_is_not_found_so_a_second_one_is_created()
    {
        using var game = new GameTestHost();
        var hidden = new ProbeService();
        // The scene is built by hand because the object has to be switched off after its component
        // is added, which the name and component pairs used elsewhere cannot express.
        game.Host.LoadScene("test", scene =>
        {
            var obj = scene.CreateObject("Hidden");
            obj.AddComponent(hidden);
            obj.SetActive(false);
        });

        var found = ProbeService.Instance!;
        Assert.NotSame(hidden, found);
        Assert.Equal(1, game.LogCount(NeededLine));
    }

    /// <summary>
    /// "explicit" destroys a service that Instance has already returned, "scene unload" lets the
    /// next scene load remove it, and "not cached" destroys one that Instance was never asked for.
    /// </summary>
    public static TheoryData<string> Destructions => new() { "explicit", "scene unload", "not cached" };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void After_any_instance_is_destroyed_the_type_stays_shut_down_and_other_types_are_not(string how)
    {
        using var game = new GameTestHost();
        var placed = new PlayerProfile();
        game.LoadScene(("Profile", new Component[] { placed }));
        if (how != "not cached") Assert.Same(placed, PlayerProfile.Instance);

        if (how == "scene unload") game.LoadScene(("Next", Array.Empty<Component>()));
        else { placed.SceneObject.Destroy(); game.Host.Step(); }

        // A new, active profile now sits in the scene, so the null reads below come from the
        // shut-down flag and not from an empty search.
        game.Create("Fresh", new PlayerProfile());
        Assert.Null(PlayerProfile.Instance);
        Assert.Null(PlayerProfile.Instance);
        // Two reads give two lines: the refusal is logged on every read, unlike the creation
        // message, which appears once.
        Assert.Equal(2, game.LogCount(ShutDownLine));
        Assert.NotNull(ItemsDatabase.Instance);
    }

    [Fact]
    public void Destruction_hook_of_a_service_runs_after_the_shut_down_and_a_new_host_starts_afresh()
    {
        using (var game = new GameTestHost())
        {
            game.LoadScene(("Empty", Array.Empty<Component>()));
            var service = ProbeService.Instance!;
            game.World.DestroyImmediate(service.SceneObject);
            Assert.Equal(1, service.DestroyedCalls);
            Assert.True(service.SawShutDown);
            Assert.Null(ProbeService.Instance);
        }
        // The second host runs in the same process, so a shut-down flag kept for the process
        // instead of for the world would make this read null.
        using (var next = new GameTestHost())
        {
            next.LoadScene(("Empty", Array.Empty<Component>()));
            Assert.NotNull(ProbeService.Instance);
        }
    }

    [Fact]
    public void Each_world_keeps_its_own_instance_and_shut_down_flag()
    {
        using var first = new GameTestHost();
        first.LoadScene(("Empty", Array.Empty<Component>()));
        var mine = ProbeService.Instance!;

        using var second = new GameTestHost();
        second.LoadScene(("Empty", Array.Empty<Component>()));
        // The host built last is the current one, so this read goes to the second world although
        // the first is still alive.
        var theirs = ProbeService.Instance!;
        Assert.NotSame(mine, theirs);
        Assert.Same(second.World, theirs.World);

        // Shutting the type down in one world leaves the other world's service reachable.
        second.World.DestroyImmediate(theirs.SceneObject);
        Assert.Null(ProbeService.Instance);
        // Nothing was destroyed in the first world; making it current again is enough to reach its
        // service.
        first.World.MakeCurrent();
        Assert.Same(mine, ProbeService.Instance);
    }

    [Fact]
    public void Hosts_racing_on_parallel_threads_each_reach_their_own_profile()
    {
        // Host i adds i + 1 coins in each of 50 rounds, so the stored totals should be 50, 100 and
        // so on up to 300. A read that reached another thread's world would put coins into the
        // wrong profile and spoil two totals.
        const int Hosts = 6;
        var stored = new string?[Hosts];
        Parallel.For(0, Hosts, new ParallelOptions { MaxDegreeOfParallelism = Hosts }, i =>
        {
            using var game = new GameTestHost(seed: i);
            game.LoadScene(("Profile", new Component[] { new PlayerProfile() }));
            for (int round = 0; round < 50; round++)
            {
                PlayerProfile.Instance!.AddCoins(i + 1);
                game.Host.Step();
            }
            Assert.Same(game.World, PlayerProfile.Instance!.World);
            // The store is read before the host is disposed at the end of the body. Each thread
            // writes only its own slot, so the array needs no lock.
            stored[i] = game.Settings.GetString(PlayerProfile.Key);
        });
        for (int i = 0; i < Hosts; i++) Assert.Contains("\"totalCoins\":" + 50 * (i + 1), stored[i]);
    }

    [Fact]
    public void A_service_placed_later_in_the_loading_scene_is_found_by_an_earlier_objects_creation_hook()
    {
        using var game = new GameTestHost();
        var reader = new EarlyProfileReader();
        var placed = new PlayerProfile();
        // The reader's object comes first, so its hook asks for the profile before the profile's
        // own hook has run. If the search missed services still waiting for their hook, a second
        // profile would be created.
        game.LoadScene(("Analytics", new Component[] { reader }), ("Services", new Component[] { placed }));

        Assert.Same(placed, reader.seen);
        Assert.Equal(1, game.World.CountActive<PlayerProfile>());
        Assert.Null(game.World.FindObject("(singleton) PlayerProfile"));
        // The placed service ran its own creation hook afterwards and loaded its record.
        Assert.NotNull(placed.data);
    }
}
