/*
 * Tests the daily race from its date seed to the stored streak record. Track plays a scene without
 * input and writes down the attached blocks, so that two runs can be compared as lists of text.
 * Book opens a host with a known coin balance, on which the DailyBook tests record races and then
 * read back both the outcome and the store. The last tests drive the real daily scene, with a
 * DailyCalendar fixed to one date so that the machine's clock plays no part.
 */
using System.Text;
using Tidehop.Engine.Objects;
using Tidehop.Game.Daily;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Daily;

public sealed class DailySeaTests
{
    /// <summary>
    /// The base date for the offsets below. Several stored records spell it, or the day before it,
    /// as text, so changing it means changing those strings too.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 2);

    [Theory]
    [InlineData(2027, 1, 2)]
    [InlineData(2027, 12, 31)]
    [InlineData(2028, 2, 29)]
    public void The_seed_is_the_dates_alone_and_the_next_day_has_another(int year, int month, int day)
    {
        // The dates are chosen for their neighbours: the day after 31 December 2027 is in another
        // year, and the day after 29 February 2028 is in another month.
        var date = new DateOnly(year, month, day);
        Assert.Equal(DailySeed.For(date), DailySeed.For(new DateOnly(year, month, day)));
        Assert.NotEqual(DailySeed.For(date), DailySeed.For(date.AddDays(1)));
        Assert.NotEqual(DailySeed.For(date), DailySeed.For(date.AddDays(-1)));
        Assert.True(DailySeed.For(date) >= 0);
    }

    /// <summary>
    /// The blocks of a race in the order they were attached, each with the spawners it filled ("Reef:1101"), for
    /// <paramref name="seconds"/> of the race. Two worlds seeded differently draw every other random number apart.
    /// </summary>
    private static List<string> Track(string scene, int worldSeed, DateOnly date, float seconds = 30f)
    {
        using var game = new GameTestHost(worldSeed);
        // The calendar is set before the scene is loaded, so the fixed date is already in place
        // when the scene's components start.
        game.World.SetService(new DailyCalendar { FixedDate = date });
        game.LoadGameScene(scene);
        var track = new List<string>();
        var spawners = new List<ItemSpawner>();
        RaceBlocksManager? manager = null;
        RaceBlock? newest = null;
        // Counts 60 frames to the second, so the default 30 seconds make 1800 frames.
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            manager ??= game.World.FindFirst<RaceBlocksManager>();
            if (manager == null) continue;
            // The blocks laid out at the start are all listed after the first frame. From then on
            // a new block is noticed because the last entry of the list is a different object.
            if (i == 0) foreach (var block in manager.spawnedBlocks) track.Add(Describe(block, spawners));
            else if (manager.spawnedBlocks.Count > 0 && manager.spawnedBlocks[^1] != newest && newest != null)
            {
                // A block fills its spawners in its first frame: describe it one frame after it was attached.
                game.Host.Step();
                // The extra step counts towards the total, so runs that attach blocks at different
                // moments still cover the same number of frames.
                i++;
                track.Add(Describe(manager.spawnedBlocks[^1], spawners));
            }
            if (manager.spawnedBlocks.Count > 0) newest = manager.spawnedBlocks[^1];
        }
        return track;
    }

    /// <summary>
    /// Turns a block into its name followed by one digit for each active spawner, 1 if it holds an
    /// item and 0 if not. Equal texts therefore mean the same block with the same places filled.
    /// The caller's list only serves as a buffer.
    /// </summary>
    private static string Describe(RaceBlock block, List<ItemSpawner> spawners)
    {
        block.SceneObject.GetComponentsInChildren(spawners, includeInactive: false);
        var text = new StringBuilder(block.SceneObject.Name).Append(':');
        foreach (var spawner in spawners) text.Append(spawner.spawned != null ? '1' : '0');
        return text.ToString();
    }

    [Fact]
    public void Two_starts_on_one_date_meet_the_same_sea_and_the_next_date_another()
    {
        var first = Track(DailyRaceScene.Name, worldSeed: 1, Day);
        var second = Track(DailyRaceScene.Name, worldSeed: 987654, Day);
        var nextDay = Track(DailyRaceScene.Name, worldSeed: 1, Day.AddDays(1));
        // Two empty or very short tracks could be equal by chance, so a minimum length is required
        // before they are compared.
        Assert.True(first.Count >= 10, "only " + first.Count + " blocks were attached");
        Assert.Equal(first, second);
        // Both runs use world seed 1, so only the date can account for the difference.
        Assert.NotEqual(first, nextDay);

        // The ordinary race still draws from the world's seed: two seeds, two tracks.
        Assert.NotEqual(Track(RaceScene.Name, worldSeed: 1, Day), Track(RaceScene.Name, worldSeed: 987654, Day));
    }

    /// <summary>
    /// Opens a host whose profile holds 100 coins and, if given, a raw daily record written to the
    /// store before the host starts. The scene has no profile in it; the read of Instance supplies
    /// one. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameTestHost Game, PlayerProfile Profile) Book(string? stored = null)
    {
        var game = new GameTestHost(prepareStore: s =>
        {
            GameTestHost.WithProfile(best: 0, coins: 100)(s);
            if (stored != null) s.SetString(DailyBook.Key, stored);
        });
        game.LoadScene(("Empty", Array.Empty<Component>()));
        return (game, PlayerProfile.Instance!);
    }

    /// <summary>Daily races on days given as offsets from <see cref="Day"/>, with their distances, and what each
    /// should leave: the streak, the coins paid and today's best.</summary>
    public static TheoryData<string, (int Offset, int Metres, int Streak, int Reward, int Best)[]> Streaks => new()
    {
        { "one race", [(0, 120, 1, 10, 120)] },
        { "three days in a row", [(0, 50, 1, 10, 50), (1, 80, 2, 20, 80), (2, 30, 3, 30, 30)] },
        { "a second race on a day pays nothing and keeps the higher best", [(0, 200, 1, 10, 200), (0, 150, 1, 0, 200), (0, 260, 1, 0, 260), (1, 10, 2, 20, 10)] },
        { "a missed day starts again", [(0, 50, 1, 10, 50), (1, 50, 2, 20, 50), (3, 50, 1, 10, 50)] },
        { "the reward stops growing after a week", [(0, 1, 1, 10, 1), (1, 1, 2, 20, 1), (2, 1, 3, 30, 1), (3, 1, 4, 40, 1), (4, 1, 5, 50, 1), (5, 1, 6, 60, 1), (6, 1, 7, 70, 1), (7, 1, 8, 70, 1)] },
        { "a clock put back counts nothing", [(5, 90, 1, 10, 90), (4, 300, 1, 0, 90), (5, 95, 1, 0, 95)] },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void Streaks_count_days_in_a_row_and_pay_once_a_day(string story, (int Offset, int Metres, int Streak, int Reward, int Best)[] races)
    {
        // One host serves the whole story, so each race builds on the record left by the one
        // before.
        var (game, profile) = Book();
        using (game)
        {
            int coins = 100;
            foreach (var (offset, metres, streak, reward, best) in races)
            {
                var day = Day.AddDays(offset);
                var outcome = DailyBook.RecordRace(game.World, day, metres, profile);
                // For three days in a row the expected balance goes 110, 130, 160. The reward is
                // 10 for each day of the streak up to seven, which is why day eight still pays 70.
                coins += reward;
                // The three values are compared as one tuple inside Assert.True so that a failure
                // can name the story and the day.
                Assert.True((streak, reward, best) == (outcome.Streak, outcome.Reward, outcome.Best),
                    $"{story}: day +{offset}, {metres} m gave streak {outcome.Streak}, reward {outcome.Reward}, best {outcome.Best}");
                // The coins and the record reach the store together.
                Assert.Contains("\"totalCoins\":" + coins + ",", game.Settings.GetString(PlayerProfile.Key));
                var stored = DailyBook.Read(game.World);
                // In the story of the clock put back, 300 m on day +4 after a race on day +5 leave
                // the stored best at 90; 95 m on day +5 then raise it, without a second reward.
                Assert.Equal((streak, best), (stored.streak, stored.best));
            }
        }
    }

    [Fact]
    public void Todays_best_and_the_live_streak_end_when_a_day_is_missed()
    {
        // A four-day streak last raced on the base date. One day later the best is gone but the
        // streak still reads 4, since a race that day would continue it; two days later both read
        // 0.
        var record = new DailyRecord { day = "2027-01-02", best = 321, streak = 4 };
        Assert.Equal((321, 4), (DailyBook.TodayBest(record, Day), DailyBook.LiveStreak(record, Day)));
        Assert.Equal((0, 4), (DailyBook.TodayBest(record, Day.AddDays(1)), DailyBook.LiveStreak(record, Day.AddDays(1))));
        Assert.Equal((0, 0), (DailyBook.TodayBest(record, Day.AddDays(2)), DailyBook.LiveStreak(record, Day.AddDays(2))));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_the_streak_starts_again_with_the_coins_untouched()
    {
        // The text breaks off after "streak":, so it cannot be parsed as JSON.
        var (game, profile) = Book(stored: "{\"day\":\"2027-01-01\",\"streak\":");
        using (game)
        {
            var outcome = DailyBook.RecordRace(game.World, Day, 75, profile);
            Assert.Equal((1, 10), (outcome.Streak, outcome.Reward));
            // The unreadable text is kept unchanged under a second key, while the first key is
            // free for the new record.
            Assert.Equal("{\"day\":\"2027-01-01\",\"streak\":", game.Settings.GetString(DailyBook.Key + ".damaged"));
            // 100 coins plus the first day's 10. The comma ends the number, so that 1100 would not
            // match.
            Assert.Contains("\"totalCoins\":110,", game.Settings.GetString(PlayerProfile.Key));
            Assert.Contains(game.Logs.Lines, l => l.Text.StartsWith("Stored record \"dailySea\" is not readable", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_daily_race_that_ends_is_recorded_once_and_race_again_starts_the_daily_sea()
    {
        using var game = new GameTestHost(prepareStore: GameTestHost.WithProfile(best: 0, coins: 5));
        game.World.SetService(new DailyCalendar { FixedDate = Day });
        game.LoadGameScene(DailyRaceScene.Name);
        // Three seconds of racing give a distance to record; ExitLevel then ends the race, and the
        // further second leaves time for the result to be stored and shown.
        game.Host.StepSeconds(3f);
        var player = game.World.FindFirst<PlayerController>()!;
        player.ExitLevel();
        game.Host.StepSeconds(1f);
        var daily = game.World.FindFirst<DailySea>()!;
        Assert.NotNull(daily.outcome);
        Assert.Equal((1, 10), (daily.outcome!.Value.Streak, daily.outcome.Value.Reward));
        Assert.True(daily.note!.ActiveSelf);
        var results = game.World.FindFirst<Tidehop.Game.Menus.ResultsScreen>()!;
        Assert.Equal(DailyRaceScene.Name, results.raceAgainScene);
        // The stored best is in whole metres, with the fraction cut off and not rounded.
        int metres = (int)player.distance;
        // Race coins (none were picked up in three seconds, or some) plus the streak reward, once.
        var stored = game.Settings.GetString(PlayerProfile.Key);
        Assert.Contains("\"totalCoins\":" + (5 + player.coins + 10) + ",", stored);
        Assert.Equal(metres, DailyBook.Read(game.World).best);
    }

    [Fact]
    public void Todays_buoy_floats_at_todays_best_and_passing_it_is_shown_while_a_second_race_pays_nothing()
    {
        using var game = new GameTestHost(prepareStore: s =>
        {
            GameTestHost.WithProfile(best: 0, coins: 5)(s);
            // The record carries the same date as the calendar, so today's race already counts as
            // done: its 30 m place the buoy, and a further race may not pay again.
            s.SetString(DailyBook.Key, "{\"day\":\"2027-01-02\",\"best\":30,\"streak\":3}");
        });
        game.World.SetService(new DailyCalendar { FixedDate = Day });
        game.LoadGameScene(DailyRaceScene.Name);
        game.Host.Step();
        var daily = game.World.FindFirst<DailySea>()!;
        var buoy = game.World.Scenes.GetSceneAt(0).FindRoot(DailyRaceScene.BuoyName)!.GetComponent<Tidehop.Game.Records.DistanceBuoy>()!;
        Assert.Equal(30, buoy.metres);
        Assert.InRange(buoy.Transform.Position.X, 29.9f, 30.1f);
        var player = game.World.FindFirst<PlayerController>()!;
        while (player.distance < 30f) game.Host.Step();
        // One more frame after the distance is reached, so that the buoy and the message can react
        // whatever the update order within a frame.
        game.Host.Step();
        Assert.True(buoy.Passed);
        Assert.Equal(DailyTexts.BuoyPassed, game.World.FindFirst<Tidehop.Game.Hud.HudToast>()!.Showing);

        player.ExitLevel();
        game.Host.Step(2);
        // The streak stays at 3 and the reward is 0, so the total below holds only the starting
        // coins and those picked up.
        Assert.Equal((3, 0), (daily.outcome!.Value.Streak, daily.outcome.Value.Reward));
        Assert.Contains("\"totalCoins\":" + (5 + player.coins) + ",", game.Settings.GetString(PlayerProfile.Key));
    }

    /// <summary>The calendar's first and last days (a --date far back or ahead) and stored numbers the game never
    /// writes: the streak reads without a fault, never negative, and a streak at the top does not wrap.</summary>
    [Theory]
    [InlineData("""{"day":"2027-01-01","best":5,"streak":3}""", 1, 1, 1, 0)]
    [InlineData("""{"day":"2027-01-01","best":5,"streak":3}""", 9999, 12, 31, 0)]
    [InlineData("""{"day":"0001-01-01","best":5,"streak":3}""", 1, 1, 2, 3)]
    [InlineData("""{"day":"2027-01-01","best":-50,"streak":-9}""", 2027, 1, 2, 0)]
    [InlineData("""{"day":"2027-01-01","best":5,"streak":2147483647}""", 2027, 1, 2, 2147483647)]
    public void Calendar_edges_and_stored_numbers_out_of_range_keep_the_streak_sane(string stored, int year, int month, int day, int live)
    {
        var (game, profile) = Book(stored);
        using (game)
        {
            // The first calendar date has no yesterday and the last has no tomorrow;
            // DateOnly.AddDays throws when it leaves that range, so these dates catch a neighbour
            // computed without care.
            var today = new DateOnly(year, month, day);
            var record = DailyBook.Read(game.World);
            // A stored streak of 3 from 0001-01-01 is still alive on 0001-01-02, whereas a stored
            // -9 reads as 0 although its date is yesterday.
            Assert.Equal(live, DailyBook.LiveStreak(record, today));
            Assert.True(record.best >= 0);
            var outcome = DailyBook.RecordRace(game.World, today, 40, profile);
            // Adding one to 2147483647 would wrap to a negative streak, and a product taken before
            // the cap could overflow as well. The bounds catch both without fixing the exact
            // streak.
            Assert.True(outcome.Streak >= 0 && outcome.Reward >= 0 && outcome.Reward <= DailyBook.RewardPerDay * DailyBook.RewardDaysCap);
            Assert.True(profile.data!.totalCoins >= 100);
        }
    }
}
