/*
 * Tests missions from the shipped table to the payout: parsing, weighted draws, live progress,
 * completion during a race, payment at its end and the loading of damaged records. MissionBook
 * holds the table and the open missions and stores them as JSON in the host's settings,
 * MissionTracker tallies the race, and PlayerProfile keeps the coins. Most tests prepare that
 * store first, start a race, end it with ExitLevel and read the stored JSON back, so they check
 * what a restart would find and not only what is in memory.
 */
using Tidehop.Engine.Loop;
using Tidehop.Engine.Services;
using Tidehop.Game.Hud;
using Tidehop.Game.Missions;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
namespace Tidehop.Game.Tests.Missions;

public class MissionTests
{
    /// <summary>The start scene's hidden results card leaves the missions to the menu, whose card makes them and shows them.</summary>
    [Fact]
    public void The_start_scene_does_not_make_the_missions_and_the_menu_card_shows_them()
    {
        using var host = GameTestHost.InScene(Tidehop.Game.Scenes.BootScene.Name, seed: 7);
        host.Host.Step(1);
        // One step in, only the start scene has run; the four seconds that follow are for the menu
        // to load and its card to make the book.
        Assert.Null(host.World.FindFirst<MissionBook>());
        host.Host.StepSeconds(4f);
        var book = host.World.FindFirst<MissionBook>();
        Assert.NotNull(book);
        Assert.Equal(MissionBook.OpenCount, book.Open.Count);
        // The menu has more than one missions panel, so it is picked by name. Its rows must show
        // the goals in the same order as the book's open list.
        var card = host.World.FindAll<MissionsPanel>().First(p => p.SceneObject.Name == "Missions");
        Assert.Equal(book.Open.Select(m => m.Goal), card.rows.Select(r => r.goal.Text));
    }

    [Fact]
    public void The_shipped_table_loads_whole_and_three_different_missions_open()
    {
        using var host = new GameTestHost();
        host.LoadGameScene("Race");
        var book = MissionBook.Instance!;
        // One line for each known kind, and no error logged, together mean that no shipped line
        // was left out.
        Assert.Equal(MissionKinds.All.Length, book.table.Count);
        Assert.DoesNotContain(host.Logs.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(MissionBook.OpenCount, book.Open.Count);
        Assert.Equal(MissionBook.OpenCount, book.Open.Select(m => m.kind).Distinct().Count());
        // Goal is the text with the target already put in place of {0}.
        Assert.All(book.Open, m => Assert.DoesNotContain("{0}", m.Goal));
        // The draw is stored at once, so the menu and the next start show the same three.
        var stored = JsonCodec.FromJson<MissionsData>(host.Settings.GetString(MissionBook.Key));
        Assert.Equal(book.Open.Select(m => m.serial), stored.open.Select(m => m.serial));
    }

    [Theory]
    [InlineData("""{"missions":[{"kind":"swim_backwards","text":"x {0}","baseTarget":1,"weight":1}]}""", "unknown kind")]
    [InlineData("""{"missions":[{"kind":"leaps","text":"","baseTarget":1,"weight":1}]}""", "no text")]
    [InlineData("""{"missions":[{"kind":"leaps","text":"Leap {0}","baseTarget":0,"weight":1}]}""", "target is below 1")]
    [InlineData("""{"missions":[{"kind":"leaps","text":"Leap {0}","baseTarget":3,"weight":0}]}""", "weight is below 1")]
    [InlineData("""{"missions":[{"kind":"leaps","text":"Leap {0}","baseTarget":3,"baseReward":-5}]}""", "reward is negative")]
    [InlineData("""{"missions": 7}""", "not readable")]
    [InlineData("""not json""", "not readable")]
    [InlineData("""{"missions":[{"kind":"leaps","text":"LONG","baseTarget":3,"weight":1}]}""", "longer than 200 characters")]
    public void A_broken_table_line_is_left_out_with_an_error(string json, string reason)
    {
        // The million-character text is built here because an attribute needs a constant. The
        // replacement is case-sensitive, and the rows without LONG pass through unchanged.
        json = json.Replace("LONG", "Leap {0} " + new string('x', 1_000_000), StringComparison.Ordinal);
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        // Parse must not throw, even for text that is not JSON: it returns an empty list and
        // explains itself in the log.
        var lines = MissionsTable.Parse(json, log);
        Assert.Empty(lines);
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(reason));
    }

    [Fact]
    public void Draws_follow_the_weights_among_kinds_not_open_and_grow_harder_each_time()
    {
        using var host = new GameTestHost();
        host.LoadGameScene("Race");
        var book = MissionBook.Instance!;
        // A fixed seed makes the counts below the same on every run.
        book.random = new GameRandom(5);
        var counts = new Dictionary<string, int>();
        // With nothing open no kind is held back. DrawLine only picks a line and does not open it,
        // so all 6000 draws are made from the full table.
        book.data.open.Clear();
        for (int i = 0; i < 6000; i++)
        {
            var line = book.DrawLine()!;
            counts[line.kind] = counts.GetValueOrDefault(line.kind) + 1;
        }
        // Weights 3 3 2 2 2 2 of 14.
        Assert.InRange(counts[MissionKinds.Distance] / 6000.0, 3 / 14.0 - 0.03, 3 / 14.0 + 0.03);
        // Two parts in 14 of 6000 draws is about 857, and the margin of 0.03 accepts 678 to 1037,
        // more than six standard deviations either way.
        Assert.InRange(counts[MissionKinds.Leaps] / 6000.0, 2 / 14.0 - 0.03, 2 / 14.0 + 0.03);

        // With distance and leaps open, neither is drawn again.
        book.data.open.Add(new OpenMission { kind = MissionKinds.Distance });
        book.data.open.Add(new OpenMission { kind = MissionKinds.Leaps });
        for (int i = 0; i < 500; i++)
            Assert.DoesNotContain(book.DrawLine()!.kind, new[] { MissionKinds.Distance, MissionKinds.Leaps });

        // The comparisons are strict, so rounding may not swallow a step, neither the first one
        // nor a later one.
        var coins = book.table.First(l => l.kind == MissionKinds.RaceCoins);
        Assert.True(coins.TargetAfter(1) > coins.TargetAfter(0));
        Assert.True(coins.TargetAfter(4) > coins.TargetAfter(3));
        Assert.True(coins.RewardAfter(2) > coins.RewardAfter(1));
    }

    /// <summary>
    /// Prepares a store with 100 coins and exactly the given missions. The drawn count of 10 lies
    /// past the serials 3 to 9 used by the tests.
    /// </summary>
    private static Action<StoredSettings> WithMissions(params OpenMission[] open) => s =>
    {
        GameTestHost.WithProfile(best: 0, coins: 100)(s);
        s.SetString(MissionBook.Key, JsonCodec.ToJson(new MissionsData { drawn = 10, open = open.ToList() }));
    };

    [Fact]
    public void A_mission_completes_the_moment_it_is_reached_and_pays_once_at_the_race_end_with_the_race_coins()
    {
        // One mission for each outcome: 7 is reached during the race, 8 needs only this race's end
        // to go from 1 to 2, and 9 stays far from its 500.
        using var host = GameTestHost.StartRace(WithMissions(
            new OpenMission { serial = 7, kind = MissionKinds.Distance, text = "Reach {0} m in one race", target = 20, reward = 40 },
            new OpenMission { serial = 8, kind = MissionKinds.Races, text = "Finish {0} races", target = 2, reward = 15, progress = 1 },
            new OpenMission { serial = 9, kind = MissionKinds.TotalCoins, text = "Collect {0} coins in all", target = 500, reward = 90, progress = 4 }));
        var player = host.World.FindFirst<PlayerController>()!;
        var toast = host.World.FindFirst<HudToast>()!;
        host.Host.StepSeconds(4f);
        Assert.True(player.distance > 20f);

        // Stored as done at once (a kill now loses nothing), reported, announced; no coins yet.
        var stored = JsonCodec.FromJson<MissionsData>(host.Settings.GetString(MissionBook.Key));
        Assert.True(stored.open.Single(m => m.serial == 7).done);
        Assert.Equal(1, stored.completed);
        Assert.Equal(MissionTracker.CompleteText, toast.Showing);
        var sent = Assert.Single(host.Events(MissionBook.CompletedEvent));
        Assert.Equal(MissionKinds.Distance, sent.Properties["kind"].ToString());
        Assert.Equal(100, PlayerProfile.Instance!.data!.totalCoins);

        // Overwrites whatever the dolphin picked up on the way, so the sums below are exact.
        player.coins = 6;
        player.ExitLevel();
        host.Host.Step();
        // The race's 6 coins, the distance mission's 40 and the finished "races" mission's 15, in the same batch.
        var profile = JsonCodec.FromJson<PlayerProfileData>(host.Settings.GetString(PlayerProfile.Key));
        // 161 coins in all.
        Assert.Equal(100 + 6 + 40 + 15, profile.totalCoins);
        stored = JsonCodec.FromJson<MissionsData>(host.Settings.GetString(MissionBook.Key));
        Assert.Equal(2, stored.paid);
        // 40 for the distance mission and 15 for the races mission; mission 9 is not done and adds
        // nothing.
        Assert.Equal(55, stored.rewardsPaid);
        Assert.Equal(6, stored.coinsCollected);
        Assert.Equal(new[] { 7, 8 }, stored.lastPaid.Select(m => m.serial));
        // The two paid missions have made room for two new ones, while 9 keeps its place and its
        // progress.
        Assert.Equal(3, stored.open.Count);
        Assert.Contains(stored.open, m => m.serial == 9);
        Assert.DoesNotContain(stored.open, m => m.done);
        // One event came during the race and the second from the races mission at its end.
        Assert.Equal(2, host.Events(MissionBook.CompletedEvent).Count);
        // The race end's own mission is on the results' card: no toast stands behind it.
        Assert.Null(toast.Showing);

        // The results' panel shows the stored progress (4 + the race's 6), the ended race not counted twice.
        Assert.Equal(10, stored.open.Single(m => m.serial == 9).progress);
        host.Host.StepSeconds(1f);
        var panel = host.World.FindAll<MissionsPanel>().First(p => p.SceneObject.Name == "ResultsMissions");
        // Fills the rows from the book as it stands now, after the race has ended.
        panel.Refresh();
        Assert.Contains(panel.rows, r => r.count.Text == "10 / 500");

        // A second race end (from the same dolphin) pays nothing more.
        player.RaceEnd("exit");
        // The race's 6 coins are added again, but the missions' 55 are not: 167, where paying them
        // twice would give 222.
        Assert.Equal(100 + 6 + 40 + 15 + 6, JsonCodec.FromJson<PlayerProfileData>(host.Settings.GetString(PlayerProfile.Key)).totalCoins);
    }

    /// <summary>Stored mission records the game never writes: each must start a race and pay nothing it should not.</summary>
    [Theory]
    [InlineData("""{"levels":[null],"open":[null],"lastPaid":[null]}""", "it is empty", 0)]
    [InlineData("""{"open":[{"kind":"races","text":null,"target":3,"reward":20}]}""", "no text", 0)]
    [InlineData("""{"open":[{"kind":"races","text":"Finish {0} races","target":-5,"reward":20}]}""", "target is below 1", 0)]
    [InlineData("""{"open":[{"kind":"races","text":"Finish {0} races","target":1,"reward":-100000,"progress":1,"done":true},{"kind":"leaps","text":"Leap {0}","target":1,"reward":30,"progress":1,"done":true}]}""", "reward is negative", 30)]
    [InlineData("""{"open":[{"kind":"leaps","text":"Leap {0}","target":1,"reward":30,"progress":1,"done":true},{"kind":"leaps","text":"Leap {0}","target":1,"reward":30,"progress":1,"done":true}]}""", "is open already", 30)]
    [InlineData("""{"open":[{"kind":"races","text":"LONG","target":3,"reward":20}]}""", "longer than 200 characters", 0)]
    public void A_stored_mission_the_game_never_writes_is_left_out_with_a_warning_and_pays_nothing(string stored, string reason, int paid)
    {
        stored = stored.Replace("LONG", "Finish {0} races " + new string('x', 1_000_000), StringComparison.Ordinal);
        using var host = GameTestHost.StartRace(s =>
        {
            // The row's record is written last, so it is what the missions key holds when the race
            // starts.
            GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: 0, coins: 5000))(s);
            s.SetString(MissionBook.Key, stored);
        });
        Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("left out: ") && l.Text.Contains(reason));
        var player = host.World.FindFirst<PlayerController>()!;
        // With no race coins, any change to the 5000 can only come from missions.
        player.coins = 0;
        player.ExitLevel();
        host.Host.Step();
        // In the fourth row the mission with the negative reward is dropped and the leaps one
        // still pays, giving 5030. In the fifth the second copy is dropped, so 30 is paid once and
        // not twice.
        Assert.Equal(5000 + paid, JsonCodec.FromJson<PlayerProfileData>(host.Settings.GetString(PlayerProfile.Key)).totalCoins);
        var kept = JsonCodec.FromJson<MissionsData>(host.Settings.GetString(MissionBook.Key));
        Assert.All(kept.open, m => Assert.False(string.IsNullOrEmpty(m.text)));
        // Holds for the missions drawn to fill the gaps as well: one open mission per kind.
        Assert.Equal(kept.open.Count, kept.open.Select(m => m.kind).Distinct().Count());
    }

    [Fact]
    public void A_mission_stored_done_before_a_kill_is_paid_at_the_next_race_end()
    {
        using var host = GameTestHost.StartRace(WithMissions(
            new OpenMission { serial = 3, kind = MissionKinds.RaceCoins, text = "Collect {0} coins in one race", target = 10, reward = 25, progress = 10, done = true }));
        var player = host.World.FindFirst<PlayerController>()!;
        // No step follows: the payment must already be in the store when ExitLevel returns. The
        // 100 coins from WithMissions and the reward of 25 make 125.
        player.ExitLevel();
        var profile = JsonCodec.FromJson<PlayerProfileData>(host.Settings.GetString(PlayerProfile.Key));
        Assert.Equal(125, profile.totalCoins);
        Assert.Empty(host.Events(MissionBook.CompletedEvent)); // reported when it was finished, not again
    }

    [Fact]
    public void The_tracker_counts_leaps_out_of_the_water_and_the_longest_stretch_without_a_hit()
    {
        using var host = GameTestHost.StartRace(GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: 0, coins: 0)));
        var tracker = host.World.FindFirst<MissionTracker>()!;
        var player = host.World.FindFirst<PlayerController>()!;
        // Two leaps: swim up hard until airborne, then let go and dive until back under water.
        for (int leap = 0; leap < 2; leap++)
        {
            // Each pass climbs beyond 1.5 and then sinks below -1, so it crosses the surface once
            // each way and must count as one leap.
            host.Host.Input.SetAxis("Vertical", 1f);
            while (player.Transform.Position.Y < 1.5f) host.Host.Step();
            host.Host.Input.SetAxis("Vertical", -1f);
            while (player.Transform.Position.Y > -1f) host.Host.Step();
        }
        host.Host.Input.SetAxis("Vertical", 0f);
        Assert.Equal(2, tracker.Tally.leaps);

        // The hit splits the race into two stretches, the one up to here and the one from here on.
        float hitAt = player.distance;
        player.OnImpact();
        host.Host.StepSeconds(1f);
        // Both stretches are cut to whole metres, and the longer one is the expected result, give
        // or take one for rounding. A hit at 42.7 m followed by 8.9 m gives 42 and 8, so 41 to 43
        // pass.
        int before = (int)hitAt, after = (int)(player.distance - hitAt);
        Assert.InRange(tracker.Tally.cleanStretch, Math.Max(before, after) - 1, Math.Max(before, after) + 1);
    }

    [Fact]
    public void Progress_counts_the_race_under_way_and_adds_up_only_for_totals()
    {
        var race = new RaceTally { coins = 12, metres = 300, leaps = 2, cleanStretch = 120 };
        // A single-race goal takes the better of the stored best and this race: 12 beats 9 here,
        // and the stored 20 beats 12 in the next line.
        Assert.Equal(12, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.RaceCoins, target = 30, progress = 9 }, race));
        Assert.Equal(20, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.RaceCoins, target = 30, progress = 20 }, race));
        // A total adds the race to what is stored: 17 + 12.
        Assert.Equal(29, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.TotalCoins, target = 60, progress = 17 }, race));
        // The race under way is not finished, so it does not count yet.
        Assert.Equal(4, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.Races, target = 5, progress = 4 }, race));
        // Progress stops at the target, although the race is already at 300 m.
        Assert.Equal(250, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.Distance, target = 250 }, race));
        Assert.Equal(120, MissionBook.LiveProgress(new OpenMission { kind = MissionKinds.CleanStretch, target = 175 }, race));
    }
}
