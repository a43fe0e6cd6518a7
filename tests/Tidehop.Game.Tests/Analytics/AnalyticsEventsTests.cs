/*
 * Checks which events the analytics managers send, what they carry and when they stay silent. A
 * test seeds two profile records with different numbers, puts a manager in a scene, calls its Send
 * methods and reads the logged events back from the host. Race events depend on order: the start
 * creates the race record, lost lives fill it in, and the end sends it. The remaining tests cover
 * startup, and which client a world logs to.
 */
using Tidehop.Engine.Objects;
using Tidehop.Game.Analytics;
using Tidehop.Game.Flow;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Tests.Analytics;

public sealed class AnalyticsEventsTests
{
    // Different numbers in the two records show which record each property comes from.
    private static GameTestHost Start() => new(prepareStore: s =>
    {
        // The expected events take cohort 2 from this record, but coins 7 and best score 55 from
        // the one below. A mix-up would show as 400, 900 or cohort 4.
        s.SetString(PlayerProfile.Key, "{\"bestScore\":900,\"totalCoins\":400,\"cohort\":2}");
        s.SetString(GamePlayerProfile.Key, "{\"bestScore\":55,\"totalCoins\":7,\"cohort\":4}");
    });

    /// <summary>
    /// Loads the manager into a scene and steps once, so its startup has run before a test calls
    /// it.
    /// </summary>
    private static GameAmplitudeManager Race(GameTestHost game)
    {
        var manager = new GameAmplitudeManager();
        game.LoadScene(("Analytics", new Component[] { manager }));
        game.Host.Step();
        return manager;
    }

    /// <summary>
    /// Joins the properties in their stored order, so comparing the text checks names, values,
    /// order and the absence of extra properties in one go.
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        string.Join(",", e.Properties.Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// Each row lists the distances of lost lives, the mode, the lives left and the expected text.
    /// The first hit belongs to life_3, the next to life_2, and a life not lost stays at -1. With a
    /// single hit at 80.5, the result is life_3=80,life_2=-1,life_1=-1.
    /// </summary>
    public static TheoryData<float[], string, int, string> Races => new()
    {
        { new[] { 120.4f, 300.9f, 512.2f }, "no_lives", 0, "cohort=2,coins=7,best_score=55,life_3=120,life_2=300,life_1=512,mode=no_lives,distance=530,race_coins=14,remain_lives=0" },
        { new[] { 80.5f }, "exit", 2, "cohort=2,coins=7,best_score=55,life_3=80,life_2=-1,life_1=-1,mode=exit,distance=530,race_coins=14,remain_lives=2" },
        { Array.Empty<float>(), "exit", 3, "cohort=2,coins=7,best_score=55,life_3=-1,life_2=-1,life_1=-1,mode=exit,distance=530,race_coins=14,remain_lives=3" },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void End_race_carries_the_race_record_with_the_distance_of_each_lost_life(float[] hits, string mode, int remain, string expected)
    {
        using var game = Start();
        var manager = Race(game);
        manager.SendStartRaceEvent();
        int lives = 3;
        // Passes the number of lives before the loss, so three hits report 3, 2 and 1. The cast
        // cuts off the fraction: 120.4 becomes 120.
        foreach (var hit in hits) manager.SendLives((int)hit, lives--);
        // The distance is cut in the same way, from 530.7 to 530, not rounded up to 531.
        manager.SendEndRaceEvent(mode, (int)530.7f, 14, remain);

        var end = Assert.Single(game.Events("end_race"));
        Assert.Equal(expected, Describe(end));

        // An event already logged does not follow later changes of the race record.
        manager.raceCache!["mode"] = "changed";
        // The logged event must own its values; if it shared them with the race record, the change
        // above would appear here.
        Assert.Equal(mode, end.Properties["mode"].StringValue);
    }

    [Fact]
    public void Race_start_carries_exactly_the_cohort_and_the_second_profile_even_after_earning_races()
    {
        using var game = Start();
        var manager = Race(game);
        for (int race = 0; race < 2; race++)
        {
            manager.SendStartRaceEvent();
            // Coins and score go to PlayerProfile, while the event reads both from the second
            // record. The second start therefore still says 7 and 55, although the first race
            // earned 50 coins and a score of 2000.
            PlayerProfile.Instance!.AddCoins(50);
            PlayerProfile.Instance!.SetScore(2000 + race);
            manager.SendEndRaceEvent("no_lives", 2000 + race, 50, 0);
        }

        var starts = game.Events("race_start");
        Assert.Equal(2, starts.Count);
        Assert.All(starts, e => Assert.Equal("cohort=2,coins=7,best_score=55", Describe(e)));
        Assert.Equal(2, game.LogCount("Sending Start Race Event"));
        Assert.Equal(2, game.LogCount("Sending End Race Event"));
    }

    [Fact]
    public void Lives_and_race_end_before_a_race_start_do_nothing()
    {
        using var game = Start();
        var manager = Race(game);
        // No race record exists yet, so the lost life must not create one, and the end must return
        // before it sends or logs anything.
        manager.SendLives(10, 3);
        manager.SendEndRaceEvent("exit", 10, 0, 3);
        Assert.Null(manager.raceCache);
        Assert.Empty(game.Events("end_race"));
        Assert.False(game.Logs.Contains("Sending End Race Event"));
    }

    [Fact]
    public void A_race_started_before_the_first_frame_looks_up_the_second_profile_then()
    {
        using var game = Start();
        var manager = new GameAmplitudeManager();
        game.LoadScene(("Analytics", new Component[] { manager }));
        // Called before the first step, when startup has not run yet. The event still has to carry
        // the second profile's values, so the manager must fetch that profile on demand.
        manager.SendStartRaceEvent();
        Assert.Equal("cohort=2,coins=7,best_score=55", Describe(Assert.Single(game.Events("race_start"))));
    }

    [Fact]
    public void Only_a_plain_manager_sends_open_app_by_itself_and_both_events_share_the_log_line()
    {
        using (var game = Start())
        {
            var manager = Race(game);
            // The race manager leaves open_app to its caller: none is logged after startup, and
            // one appears after the explicit call below.
            Assert.Empty(game.Events("open_app"));
            Assert.True(manager.started);
            Assert.True(game.Analytics.IsInitialized);
            Assert.True(game.Analytics.TrackingSessionEvents);
            Assert.Equal(1, game.LogCount("Amplitude Initialized"));

            manager.SendAppOpen();
            Assert.Equal("cohort=2,coins=7,best_score=55", Describe(Assert.Single(game.Events("open_app"))));
        }
        using (var game = Start())
        {
            var manager = new AmplitudeManager();
            game.LoadScene(("Analytics", new Component[] { manager }));
            game.Host.Step();
            // The plain manager sends the event during startup, and with the cohort alone; coins
            // and best score are added by the race manager.
            Assert.Equal("cohort=2", Describe(Assert.Single(game.Events("open_app"))));

            manager.SendOpenWebsite("https://tidehop.example/", "menu");
            Assert.Equal("cohort=2,url=https://tidehop.example/,mode=menu", Describe(Assert.Single(game.Events("open_website"))));
            // One line comes from open_app at startup and one from open_website, so counting this
            // line can't tell the two events apart.
            Assert.Equal(2, game.LogCount("Sending Open Event"));
        }
    }

    [Fact]
    public void A_manager_created_already_started_neither_initialises_nor_looks_up_the_profile()
    {
        using var game = Start();
        // With the flag already set, startup is skipped. The profile singleton must not come into
        // being as a side effect either, which the lookup by object name checks.
        var manager = new AmplitudeManager { started = true };
        game.LoadScene(("Analytics", new Component[] { manager }));
        Assert.False(game.Analytics.IsInitialized);
        Assert.Null(manager.profile);
        Assert.Null(game.World.FindObject("(singleton) PlayerProfile"));
        Assert.False(game.Logs.Contains("Amplitude Initialized"));
    }

    [Fact]
    public void Each_world_logs_to_the_client_its_host_set_up_and_a_world_without_one_gets_a_temporary_client()
    {
        using var first = Start();
        using var second = Start();
        // Both hosts are alive at the same time, so a client kept in shared static state would let
        // this event appear in the second one.
        Race(first).SendStartRaceEvent();
        Assert.Single(first.Events("race_start"));
        Assert.Empty(second.Events("race_start"));

        // A plain engine host with just the game's services installed, and no analytics client
        // prepared for it as GameTestHost has.
        using var bare = new Tidehop.Engine.Hosting.HeadlessHost();
        GameHostSetup.Install(bare.World);
        bare.LoadScene("s", scene => scene.CreateObject("Analytics").AddComponent<AmplitudeManager>());
        var client = bare.World.GetService<AnalyticsClient>()!;
        try
        {
            Assert.True(bare.Logs.Contains("Analytics: the host set up no client", Tidehop.Engine.Services.LogLevel.Warning));
            Assert.StartsWith(Path.GetTempPath(), client.DataDirectory);
            Assert.True(client.IsInitialized);
        }
        finally
        {
            // The client is shut down before its directory is deleted, so that it is no longer
            // working there. A failed delete is ignored, because leftover temporary files say
            // nothing about the behaviour under test.
            client.Shutdown();
            try { Directory.Delete(client.DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
