/*
 * Drives the book of best races and the ghost swimmer through a headless game host and checks both
 * what is in memory and what lands in the settings store. A typical test fills the store first,
 * then loads a scene or starts a race, steps frames, and finally reads the record back through the
 * same codec the game uses. The store has to be filled before the scene loads, because the book
 * and the ghost take their data from it. The sampler tests work without a host, comparing a
 * recorded path with the formula that produced it. Stored heights are hundredths of a unit
 * throughout.
 */
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Game.Race;
using Tidehop.Game.Records;
namespace Tidehop.Game.Tests.Records;

public class RecordsTests
{
    /// <summary>
    /// The outfit stays at its defaults, so these records differ in distance, coins and date alone,
    /// which are what the ranking tests look at.
    /// </summary>
    private static RaceRecord Race(int distance, int coins, string date = "2027-01-01") => new() { distance = distance, coins = coins, date = date };

    [Fact]
    public void The_top_ten_keep_the_longest_races_first_more_coins_first_on_a_tie_and_an_earlier_race_before_an_equal_later_one()
    {
        using var host = new GameTestHost();
        host.LoadGameScene("Race");
        var book = RecordsBook.Instance!;
        // Thirteen races go in, so three must fall out: 75, 45 and 12. The pairs at 880, 300 and
        // 120 exercise the tie rules, and the date's day is the index plus one, which tells equal
        // races apart.
        int[] distances = { 300, 120, 880, 120, 45, 610, 300, 90, 999, 12, 500, 75, 880 };
        int[] coins = { 10, 4, 30, 9, 2, 21, 10, 3, 40, 1, 15, 2, 29 };
        for (int i = 0; i < distances.Length; i++)
            book.AddRace(Race(distances[i], coins[i], "2027-01-" + (i + 1).ToString("00")), null);

        // The 300 at index 0 is dated the 1st and its equal at index 6 the 7th, so the date at
        // place 5 shows which came first. The two 120s arrive with 4 coins and then 9, so the
        // later one has to move ahead of the earlier.
        var best = book.data.best;
        Assert.Equal(RecordsBook.Kept, best.Count);
        Assert.Equal(new[] { 999, 880, 880, 610, 500, 300, 300, 120, 120, 90 }, best.Select(r => r.distance));
        Assert.Equal(30, best[1].coins); // 880 with 30 coins before 880 with 29
        Assert.Equal("2027-01-01", best[5].date); // the first 300 (same coins) keeps its place before the later one
        Assert.Equal(9, best[7].coins);

        // A race worse than the tenth stays out; one better takes its place and pushes the last out.
        Assert.Equal(-1, book.AddRace(Race(20, 0), null));
        // AddRace returns the zero-based place, or -1 when the race is not kept. Here 200 sorts
        // behind the two 300s at places 5 and 6, so it gets 7, and the 90 at the end drops out.
        Assert.Equal(7, book.AddRace(Race(200, 5), null));
        Assert.Equal(new[] { 999, 880, 880, 610, 500, 300, 300, 200, 120, 120 }, book.data.best.Select(r => r.distance));

        // Stored whole, in that order.
        var stored = RecordRecords.Codec.Read<RecordsData>(host.Settings.GetString(RecordsBook.Key));
        Assert.Equal(book.data.best.Select(r => r.distance), stored.best.Select(r => r.distance));
    }

    [Fact]
    public void A_race_end_records_the_race_its_date_outfit_and_for_a_first_place_its_path_in_the_same_batch()
    {
        // The profile and the outfit are stored before the race scene starts, since the race reads
        // them from there. With no earlier records this race is bound to take first place, which
        // is the condition for storing a ghost.
        using var host = GameTestHost.StartRace(s =>
        {
            GameTestHost.WithProfile(best: 0, coins: 0)(s);
            s.SetString("playerEquipData", "{\"eyes\":1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[1,2]}");
        });
        var player = host.World.FindFirst<PlayerController>()!;
        host.Host.StepSeconds(3f);
        player.coins = 7;
        player.ExitLevel();
        // The store is read without stepping another frame, so the record must have been written
        // by the time ExitLevel returns.
        var stored = RecordRecords.Codec.Read<RecordsData>(host.Settings.GetString(RecordsBook.Key));
        var race = Assert.Single(stored.best);
        // The distance is cut to whole metres, not rounded: 21.9 is recorded as 21.
        Assert.Equal((int)player.distance, race.distance);
        Assert.Equal(7, race.coins);
        Assert.Equal(RecordsBook.Today(host.World), race.date);
        Assert.Equal((1, -1, 2), (race.eyes, race.suit, race.hat));
        Assert.Equal(race.distance, stored.todayBest);
        Assert.NotNull(stored.ghost);
        Assert.Equal((1, -1, 2), (stored.ghost!.eyes, stored.ghost.suit, stored.ghost.hat));
        // One height per metre with both ends included: a race of 20 m has heights for 0 to 20,
        // which makes 21.
        Assert.Equal(race.distance + 1, stored.ghost.heights.Count);
    }

    /// <summary>
    /// A best of 0 gives no buoy. A today best gets its own buoy when it is above 0 and below the
    /// best, so 25 against 40 shows two, while 40 against 40 would put both on one spot and shows
    /// just the best.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(40, 0, true, false)]
    [InlineData(40, 25, true, true)]
    [InlineData(40, 40, true, false)]
    public void Buoys_mark_the_best_run_and_a_shorter_today_best_and_passing_one_is_a_moment(int best, int today, bool bestBuoy, bool todayBuoy)
    {
        // The stored day must equal the current local day, or the book would treat todayBest as
        // belonging to another date and read it as 0. The invariant culture keeps the Gregorian
        // year whatever the machine's culture is.
        string date = TimeProvider.System.GetLocalNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        using var host = GameTestHost.StartRace(s =>
        {
            GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: best, coins: 0))(s);
            s.SetString(RecordsBook.Key, "{\"today\":\"" + date + "\",\"todayBest\":" + today + "}");
        });
        var buoys = host.World.FindAll<DistanceBuoy>();
        Assert.Equal(bestBuoy, buoys.Any(b => b.SceneObject.Name == RaceMarks.BestBuoyName && b.metres == best));
        Assert.Equal(todayBuoy, buoys.Any(b => b.SceneObject.Name == RaceMarks.TodayBuoyName && b.metres == today));
        if (!bestBuoy) return;

        var player = host.World.FindFirst<PlayerController>()!;
        var buoy = buoys.First(b => b.SceneObject.Name == RaceMarks.BestBuoyName);
        // It stands where the dolphin will be at that distance, and it never collides.
        Assert.Equal(player.Transform.Position.X - player.distance + best, buoy.Transform.Position.X, 2);
        Assert.Empty(buoy.SceneObject.GetComponentsInChildren<Tidehop.Engine.Physics2D.CircleCollider2D>(includeInactive: true));
        while (player.distance < best + 1) host.Host.Step();
        Assert.True(buoy.Passed);
        // The count of exactly one also rules out a message in each frame after the buoy was
        // passed.
        Assert.Equal(1, host.LogCount("Buoy passed: " + RaceMarks.Fill(RaceMarks.BestLabel, best)));
    }

    [Fact]
    public void Today_best_starts_again_on_a_new_date()
    {
        // The clock is registered before the scene loads, so the book works from this clock from
        // its start and the test can move the date by hand.
        var clock = new SettableTime(new DateTimeOffset(2027, 1, 2, 10, 0, 0, TimeSpan.Zero));
        using var host = new GameTestHost();
        host.World.SetService<TimeProvider>(clock);
        host.LoadGameScene("Race");
        var book = RecordsBook.Instance!;
        book.AddRace(Race(400, 1, ""), null);
        Assert.Equal(400, book.TodayBest);
        clock.Now = clock.Now.AddDays(1);
        // No race was added since the clock moved, so TodayBest has to compare its stored day with
        // the current one when it is read, not just when a race is added.
        Assert.Equal(0, book.TodayBest);
        book.AddRace(Race(150, 1, ""), null);
        Assert.Equal(150, book.TodayBest);
        // Place 1, because the 400 from the day before still leads the overall list: a new day
        // resets today's best but not the ten best.
        Assert.Equal(RecordsBook.Today(host.World), book.data.best[1].date);
    }

    /// <summary>
    /// The start scene's hidden records screen leaves the stored records unread in the first frame; they are read
    /// at the start of the second (a damaged record is reported at start as before), and the screen shows them.
    /// </summary>
    [Fact]
    public void The_start_scene_reads_the_records_after_the_first_frame_and_the_screen_shows_them_when_it_opens()
    {
        var stored = new RecordsData { best = new List<RaceRecord> { Race(640, 31, "2026-12-30"), Race(215, 8, "2026-12-31") } };
        using var host = GameTestHost.InScene(Tidehop.Game.Scenes.BootScene.Name, prepareStore: s => s.SetString(RecordsBook.Key, RecordRecords.Codec.Write(stored)));
        // Frames are stepped one at a time because the moment of reading is what is being checked:
        // no book after the first frame, a filled one after the second.
        host.Host.Step(1);
        Assert.Null(host.World.FindFirst<RecordsBook>());
        host.Host.Step(1);
        Assert.Equal(2, host.World.FindFirst<RecordsBook>()!.data.best.Count);
        host.BootToMenu();

        host.Host.Find<Tidehop.Game.Screens.GameUIManager>()!.Show(RecordsScreen.ScreenName);
        host.Host.StepSeconds(1f);
        var screen = host.Host.Find<RecordsScreen>()!;
        // Rows without a record are inactive, so filtering on the hierarchy leaves the two stored
        // races in their order.
        Assert.Equal(new[] { "640 m", "215 m" }, screen.rows.Where(r => r.row.ActiveInHierarchy).Select(r => r.distance.Text));
        Assert.Equal("31", screen.rows[0].coins.Text);
        Assert.False(screen.empty!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_damaged_records_record_is_reported_at_start_right_after_the_first_frame()
    {
        using var host = GameTestHost.InScene(Tidehop.Game.Scenes.BootScene.Name, prepareStore: s => s.SetString(RecordsBook.Key, "garbage{"));
        host.Host.Step(1);
        Assert.False(host.Logs.Contains("Stored record \"records\" is not readable"));
        host.Host.Step(1);
        Assert.True(host.Logs.Contains("Stored record \"records\" is not readable", LogLevel.Error));
        // The unreadable text is kept word for word under a second key, so a later save of fresh
        // records does not wipe it out.
        Assert.Equal("garbage{", host.Settings.GetString(RecordsBook.Key + ".damaged"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Ten_records_stand_clear_of_the_screens_back_button(int width, int height)
    {
        using var host = new GameTestHost();
        // The size is set before the scene is loaded, so the layout is worked out for this screen
        // from the beginning.
        host.World.RequireService<Tidehop.Engine.UI.UiSystem>().ScreenSizeOverride = new System.Numerics.Vector2(width, height);
        host.LoadGameScene(GameEntry.StartScene);
        host.BootToMenu();
        var book = RecordsBook.Instance!;
        // Distances run from 500 down to 410, so every race ranks behind the one before and all
        // ten rows are filled.
        for (int i = 0; i < RecordsBook.Kept; i++) book.AddRace(Race(500 - i * 10, 20), null);
        host.Host.Find<Tidehop.Game.Screens.GameUIManager>()!.Show(RecordsScreen.ScreenName);
        host.Host.StepSeconds(1f);

        var screen = host.Host.Find<RecordsScreen>()!;
        var back = host.World.FindObject("RecordsBackButton")!.GetComponent<Tidehop.Engine.UI.RectTransform>()!.ScreenRect;
        var last = screen.rows[^1].row.GetComponent<Tidehop.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(screen.rows[^1].row.ActiveInHierarchy);
        // The row must start at or beyond the button's far edge on the Y axis. Touching edges
        // pass, any overlap fails. The check that the row is active comes first because the
        // rectangle of a hidden row would prove nothing.
        Assert.True(last.Y >= back.Y + back.Height, $"the tenth row {last} reaches the Back button {back}");
    }

    /// <summary>
    /// A clock that stands still until a test sets Now. Its local zone is UTC, so the local date
    /// follows from Now alone and does not depend on the machine's time zone.
    /// </summary>
    private sealed class SettableTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>A leaping race's height: a weaving swim with a 12-metre parabolic leap every 60 metres (a kink where it leaves and meets the swim).</summary>
    private static float Path(float d)
    {
        // The swim stays between -2.7 and -0.3.
        float swim = -1.5f + 1.2f * MathF.Sin(d * 0.21f);
        float p = d % 60f;
        // The parabola adds 0 at p = 0 and at p = 12 and its full 7 at p = 6, so the height itself
        // has no jump at either end of a leap, just a sudden change of slope.
        return p < 12f ? swim + 7f * (1f - MathF.Pow((p - 6f) / 6f, 2f)) : swim;
    }

    [Theory]
    [InlineData(880f, 1f / 60f)]
    [InlineData(880f, 1f / 30f)]
    [InlineData(5000f, 1f / 60f)]
    public void The_ghost_path_follows_the_race_closely_at_any_frame_rate_and_stays_a_few_KB(float length, float frameSeconds)
    {
        var sampler = new GhostSampler();
        // Frames at a rising speed, so the distance between two observations grows along the race.
        float speed = 7f, d = 0f;
        // The speed starts at 7 per second, about 0.12 m a frame at 60 frames per second. After
        // 5000 m it is near 35, about 0.6 m a frame; the 880 m race at 30 frames per second ends
        // near 0.54 m. Observations therefore never fall on whole metres by design, and the
        // sampler has to interpolate.
        while (d < length)
        {
            sampler.Add(d, Path(d));
            speed += 0.12f * frameSeconds;
            d += speed * frameSeconds;
        }
        var path = sampler.ToPath((int)length);
        Assert.True(path.heights.Count <= GhostSampler.MaxSamples);
        int bytes = RecordRecords.Codec.Write(new RecordsData { ghost = path }).Length;
        Assert.True(bytes < 12_000, $"{bytes} bytes for {length} m");

        // Read back between the samples: within a fraction of the dolphin's height (1.6 units) even at the kinks where a leap leaves the swim.
        float worst = 0f;
        // A stride of 0.37 m does not line up with whole-metre samples, so most readings fall
        // between two of them. The first and last 20 m are left out of the comparison.
        for (float x = 20f; x < length - 20f; x += 0.37f)
            worst = MathF.Max(worst, MathF.Abs(GhostSampler.HeightAt(path, x) - Path(x)));
        // A long race has to spread its limited samples over steps wider than a metre. Straight
        // lines between them then cut more off a leap's curve, so the tolerance is larger for
        // those paths.
        float allowed = path.step <= 1f ? 0.3f : 1.2f;
        Assert.True(worst < allowed, $"worst error {worst} at a step of {path.step} m");
    }

    [Fact]
    public void An_empty_or_single_sample_path_reads_flat()
    {
        Assert.Equal(0f, GhostSampler.HeightAt(new GhostPath(), 10f));
        // A single stored 150 reads as 1.5 at whatever distance is asked for, here well past the
        // only sample.
        Assert.Equal(1.5f, GhostSampler.HeightAt(new GhostPath { heights = { 150 } }, 10f));
    }
}

public class GhostTests
{
    /// <summary>
    /// Returns the action that prepares the store before a race starts. The path has 61 heights for
    /// metres 0 to 60, so it fits its distance at a step of 1, and metre 30 reads exactly 0.
    /// Leaving the setting unwritten is enough to have the ghost shown; a stored 0 switches it off.
    /// </summary>
    private static Action<StoredSettings> WithGhost(bool shown) => s =>
    {
        GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: 60, coins: 0))(s);
        var path = new GhostPath { distance = 60, step = 1f, hat = 2 };
        for (int m = 0; m <= 60; m++) path.heights.Add(-300 + m * 10); // from -3 rising to +3
        s.SetString(RecordsBook.Key, RecordRecords.Codec.Write(new RecordsData { best = { new RaceRecord { distance = 60, hat = 2 } }, ghost = path }));
        if (!shown) s.SetInt(GhostSetting.Key, 0);
    };

    [Fact]
    public void The_ghost_swims_its_path_at_the_dolphins_distance_in_its_outfit_touches_nothing_and_fades_past_its_end()
    {
        using var host = GameTestHost.StartRace(WithGhost(shown: true));
        var ghost = host.World.FindFirst<GhostSwimmer>()!;
        var player = host.World.FindFirst<PlayerController>()!;
        Assert.True(ghost.Swims);
        host.Host.StepSeconds(2f);
        // The path climbs 0.1 per metre, so comparing to one decimal would reveal a ghost that is
        // a few metres ahead of or behind the player's distance.
        Assert.Equal(GhostSampler.HeightAt(ghost.path!, player.distance), ghost.Transform.Position.Y, 1);
        Assert.Equal(player.Transform.Position.X, ghost.Transform.Position.X, 0);
        // The hat of that run, and nothing that could collide or be hit.
        Assert.Contains(ghost.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => r.SceneObject != ghost.SceneObject);
        Assert.Empty(ghost.SceneObject.GetComponentsInChildren<Tidehop.Engine.Physics2D.CircleCollider2D>(includeInactive: true));
        Assert.Null(ghost.SceneObject.GetComponent<Tidehop.Engine.Physics2D.Rigidbody2D>());
        Assert.All(ghost.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r.Color.A < 0.5f));

        while (player.distance < 60f + ghost.fadeMetres + 1f) host.Host.Step();
        Assert.All(ghost.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(0f, r.Color.A));
    }

    [Fact]
    public void Switched_off_or_without_a_path_there_is_no_ghost()
    {
        // The swimmer's object and component are in the scene in both cases, so code that looks
        // them up must go by Swims and not by whether they exist.
        using (var host = GameTestHost.StartRace(WithGhost(shown: false)))
            Assert.False(host.World.Scenes.GetSceneAt(0).FindRoot(GhostSwimmer.ObjectName)!.GetComponent<GhostSwimmer>()!.Swims);
        using (var host = GameTestHost.StartRace())
            Assert.False(host.World.Scenes.GetSceneAt(0).FindRoot(GhostSwimmer.ObjectName)!.GetComponent<GhostSwimmer>()!.Swims);
    }
}

public class StoredRecordsMendTests
{
    private static readonly RaceRecord Earned = new() { distance = 800, coins = 90, date = "2026-12-30" };

    /// <summary>Stored ghost paths the game never writes; each must leave the ghost out, the races kept.</summary>
    [Theory]
    [InlineData("""{"distance":800,"step":1,"heights":null}""", "no heights")]
    [InlineData("""{"distance":800,"step":0,"heights":[0,50,100]}""", "step")]
    [InlineData("""{"distance":800,"step":-3,"heights":[0,50,100]}""", "step")]
    [InlineData("""{"distance":-100,"step":1,"heights":[0,50,100]}""", "negative")]
    [InlineData("HUGE", "more than 2049")]
    public void A_ghost_path_the_game_never_writes_is_dropped_with_a_warning_and_the_races_stay(string ghost, string reason)
    {
        // HUGE is a marker that is expanded here to 100,000 heights, far beyond the limit named in
        // the expected reason, which keeps the test data short.
        if (ghost == "HUGE") ghost = """{"distance":800,"step":1,"heights":[""" + string.Join(",", Enumerable.Repeat(7, 100_000)) + "]}";
        string stored = """{"best":[{"distance":800,"coins":90,"date":"2026-12-30"}],"ghost":""" + ghost + "}";
        using var host = GameTestHost.StartRace(s =>
        {
            GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: 800, coins: 5000))(s);
            s.SetString(RecordsBook.Key, stored);
        });
        Assert.False(host.World.Scenes.GetSceneAt(0).FindRoot(GhostSwimmer.ObjectName)!.GetComponent<GhostSwimmer>()!.Swims);
        host.Host.StepSeconds(1f);
        Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("ghost path cannot be used") && l.Text.Contains(reason));
        // Read back from the store rather than from the book, to show that the mended record was
        // written: the ghost is gone and the race is still there.
        var kept = RecordRecords.Codec.Read<RecordsData>(host.Settings.GetString(RecordsBook.Key))!;
        Assert.Null(kept.ghost);
        Assert.Equal(800, Assert.Single(kept.best).distance);
    }

    [Fact]
    public void Rows_past_the_ten_empty_rows_and_negative_numbers_are_mended_once_keeping_the_best()
    {
        // Distances cycle through 0 to 699. 50,000 rows hold 71 full cycles, so 699 occurs 71
        // times, more than enough to fill the eight places behind 800 and 750.
        var rows = Enumerable.Range(0, 50_000).Select(i => new RaceRecord { distance = i % 700, coins = 1, date = "2026-12-01" }).ToList();
        // The best race sits deep in the list, so a mend that merely kept the first ten rows would
        // lose it.
        rows.Insert(1234, Earned);
        rows.Add(new RaceRecord { distance = -5, coins = -9, date = null! });
        rows.Add(null!);
        rows.Add(new RaceRecord { distance = 750, coins = 0, date = new string('2', 1_000_000) }); // no date: the screen could not lay it out
        using var host = new GameTestHost(prepareStore: s => s.SetString(RecordsBook.Key, RecordRecords.Codec.Write(new RecordsData { best = rows })));
        // A scene without components is enough: the book comes up with the game and not with a
        // particular scene.
        host.LoadScene(("Empty", Array.Empty<Tidehop.Engine.Objects.Component>()));
        var book = RecordsBook.Instance!;
        Assert.Equal(RecordsBook.Kept, book.data.best.Count);
        Assert.Equal(800, book.data.best[0].distance);
        // The oversized date is emptied, but the race keeps its distance and therefore its second
        // place.
        Assert.Equal((750, ""), (book.data.best[1].distance, book.data.best[1].date));
        Assert.All(book.data.best.Skip(2), r => Assert.Equal(699, r.distance));
        Assert.True(host.Settings.GetString(RecordsBook.Key).Length < 2000);
        Assert.All(book.data.best, r => Assert.True(r.date.Length <= 10));
        // 50,000 generated rows plus the four added ones. A single matching message also shows
        // that the mend ran once.
        Assert.Single(host.Logs.Lines, l => l.Text.Contains("held 50004 rows"));
    }
}
