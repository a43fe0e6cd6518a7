/*
 * Checks how the two stored player records are created, read, updated and replaced, mostly by
 * comparing exact JSON text in the settings store with the live profile. A test seeds the store
 * through prepareStore, so the text is there before the profile starts, and then either creates a
 * PlayerProfile directly or loads an empty scene and reads the static Instance of both profiles.
 * Assertions on the store show what was saved, while those on data and levelCoins show what is
 * held in memory. The last test uses a real settings file instead, opened once per damaged record
 * and once more to read the result.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Flow;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Tests.Profiles;

public sealed class PlayerProfileTests
{
    // Readable but not in the written member order: a save rewrites it in order, so a write shows.
    private const string Unsaved = "{\"totalCoins\":40,\"cohort\":3,\"bestScore\":200}";
    /// <summary>
    /// Holds the same values as Unsaved but already in the written order, for a test that compares
    /// the whole text after its changes.
    /// </summary>
    private const string Saved = "{\"bestScore\":200,\"totalCoins\":40,\"cohort\":3}";

    /// <summary>
    /// Parses the text in the store rather than looking at the live profile, so a change that was
    /// made in memory but not saved fails the assertion.
    /// </summary>
    private static PlayerProfileData Stored(GameTestHost game, string key = PlayerProfile.Key) =>
        JsonCodec.FromJson<PlayerProfileData>(game.Settings.GetString(key));

    [Fact]
    public void First_start_stores_fresh_records_with_cohorts_of_1_to_4_before_any_race()
    {
        // Gathers the cohorts over all seeds; a single start can only show that its cohort is in
        // range, not that each of the four values can come up.
        var cohorts = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var game = new GameTestHost(seed);
            game.LoadScene(("Empty", Array.Empty<Component>()));
            // The scene load alone has stored nothing yet. Only the two Instance reads stand
            // between this check and the read-back below, so the record must have been written by
            // then.
            Assert.False(game.Settings.HasKey(PlayerProfile.Key));

            var profile = PlayerProfile.Instance!;
            var game2 = GamePlayerProfile.Instance!;
            var stored = Stored(game);
            Assert.Equal((0, 0), (stored.bestScore, stored.totalCoins));
            Assert.InRange(stored.cohort, 1, 4);
            Assert.Equal(profile.data!.cohort, stored.cohort);
            // The pattern fixes the member order and the zero values and leaves only the cohort
            // digit free, because that depends on the seed.
            Assert.Matches("^\\{\"bestScore\":0,\"totalCoins\":0,\"cohort\":[1-4]\\}$", game.Settings.GetString(GamePlayerProfile.Key));
            Assert.InRange(game2.data!.cohort, 1, 4);
            cohorts.Add(stored.cohort);
        }
        // The set holds no duplicates, so this equality demands that all four cohorts occurred and
        // nothing else did.
        Assert.Equal(new[] { 1, 2, 3, 4 }, cohorts.OrderBy(c => c));
    }

    [Fact]
    public void A_stored_record_is_read_by_member_name_and_an_empty_one_is_replaced()
    {
        // The members stand in another order than the written one. Reading them by position would
        // give a best score of 3, 250 coins and cohort 87.
        using (var game = new GameTestHost(prepareStore: s => s.SetString(PlayerProfile.Key, "{\"cohort\":3,\"bestScore\":250,\"totalCoins\":87}")))
        {
            game.Create("Profile", new PlayerProfile());
            var data = PlayerProfile.Instance!.data!;
            Assert.Equal((250, 87, 3), (data.bestScore, data.totalCoins, data.cohort));
        }
        using (var game = new GameTestHost(prepareStore: s => s.SetString(PlayerProfile.Key, "")))
        {
            game.Create("Profile", new PlayerProfile());
            Assert.Matches("^\\{\"bestScore\":0,\"totalCoins\":0,\"cohort\":[1-4]\\}$", game.Settings.GetString(PlayerProfile.Key));
        }
    }

    /// <summary>
    /// The stored best is 200, so the cases lie below it, exactly on it and one above it; the equal
    /// score must leave the store untouched.
    /// </summary>
    [Theory]
    [InlineData(150, 200, false)]
    [InlineData(200, 200, false)]
    [InlineData(201, 201, true)]
    public void SetScore_writes_only_when_strictly_higher(int value, int expectedBest, bool written)
    {
        using var game = new GameTestHost(prepareStore: s => s.SetString(PlayerProfile.Key, Unsaved));
        var profile = (PlayerProfile)game.Create("Profile", new PlayerProfile()).Components[0];

        profile.SetScore(value);
        Assert.Equal(expectedBest, profile.data!.bestScore);
        Assert.Equal(written, game.Settings.GetString(PlayerProfile.Key) != Unsaved);
        Assert.Equal(expectedBest, Stored(game).bestScore);
    }

    /// <summary>
    /// The stored total is 40: adding 12 gives 52, and adding -50 gives -10, so a total is not held
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(12, 52)]
    [InlineData(0, 40)]
    [InlineData(-50, -10)]
    public void AddCoins_always_saves_and_counts_the_level_coins(int value, int expectedTotal)
    {
        using var game = new GameTestHost(prepareStore: s => s.SetString(PlayerProfile.Key, Unsaved));
        var profile = (PlayerProfile)game.Create("Profile", new PlayerProfile()).Components[0];

        profile.AddCoins(value);
        Assert.Equal(value, profile.levelCoins);
        Assert.Equal(expectedTotal, Stored(game).totalCoins);
        // With 0 coins the total stays 40, so only the reordered text can show that a save took
        // place.
        Assert.NotEqual(Unsaved, game.Settings.GetString(PlayerProfile.Key));
    }

    /// <summary>
    /// Each row gives the stored total, the amount and the result of one addition. For example
    /// 2147483000 + 1000 is 353 above int.MaxValue and must stop there, while int.MaxValue - 1
    /// still fits and must come out exact.
    /// </summary>
    [Theory]
    [InlineData(2147483000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2147483000, -1000, int.MinValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void Coin_totals_saturate_at_the_int_limits_instead_of_wrapping(int stored, int added, int expected)
    {
        string record = "{\"bestScore\":1,\"totalCoins\":" + stored + ",\"cohort\":2}";
        using var game = new GameTestHost(prepareStore: s =>
        {
            // Both records start out equal, so the same amount can be added twice to one and once
            // to the other.
            s.SetString(PlayerProfile.Key, record);
            s.SetString(GamePlayerProfile.Key, record);
        });
        game.LoadScene(("Empty", Array.Empty<Component>()));
        PlayerProfile.Instance!.AddCoins(added);
        PlayerProfile.Instance!.AddCoins(added);
        GamePlayerProfile.Instance!.AddCoins(added);

        // Added twice; with one sign throughout, saturating each step equals clamping the exact sum.
        Assert.Equal((int)Math.Clamp((long)stored + 2L * added, int.MinValue, int.MaxValue), Stored(game).totalCoins);
        Assert.Equal(expected, Stored(game, GamePlayerProfile.Key).totalCoins);
        // The level count starts at 0 and not at the stored total, so two additions of 1000 give
        // 2000 here even where the total has hit its limit.
        Assert.Equal((int)Math.Clamp(2L * added, int.MinValue, int.MaxValue), PlayerProfile.Instance!.levelCoins);
    }

    [Fact]
    public void A_race_end_stores_the_coins_and_the_truncated_distance_in_member_order()
    {
        using var game = new GameTestHost(prepareStore: s => s.SetString(PlayerProfile.Key, Saved));
        var profile = (PlayerProfile)game.Create("Profile", new PlayerProfile()).Components[0];

        profile.AddCoins(12);
        // The cast drops the fraction, so 250.9 becomes 250 and not 251; that is above the stored
        // 200 and is therefore written.
        profile.SetScore((int)250.9f);
        Assert.Equal("{\"bestScore\":250,\"totalCoins\":52,\"cohort\":3}", game.Settings.GetString(PlayerProfile.Key));
        Assert.Equal(12, profile.levelCoins);
    }

    [Fact]
    public void Races_never_change_the_second_record()
    {
        const string second = "{\"bestScore\":7,\"totalCoins\":9,\"cohort\":1}";
        using var game = new GameTestHost(prepareStore: s => s.SetString(GamePlayerProfile.Key, second));
        game.LoadScene(("Empty", Array.Empty<Component>()));
        for (int race = 0; race < 3; race++)
        {
            PlayerProfile.Instance!.AddCoins(30);
            // The scores 500, 501 and 502 rise, so every round really writes the first record and
            // has a chance to disturb the second.
            PlayerProfile.Instance!.SetScore(500 + race);
        }
        // Without a live second profile the unchanged text below would prove nothing.
        Assert.NotNull(GamePlayerProfile.Instance);
        Assert.Equal(second, game.Settings.GetString(GamePlayerProfile.Key));
    }

    /// <summary>
    /// The cases are a text cut off in the middle, a root of the wrong kind, a valid JSON null that
    /// yields no record, and a member of the wrong type. The last one uses the other key, so both
    /// profiles are covered.
    /// </summary>
    [Theory]
    [InlineData(PlayerProfile.Key, "{\"bestScore\":25")]
    [InlineData(PlayerProfile.Key, "[1,2,3]")]
    [InlineData(PlayerProfile.Key, "null")]
    [InlineData(GamePlayerProfile.Key, "{\"bestScore\":\"lots\"}")]
    public void A_damaged_record_is_kept_aside_logged_and_replaced_by_a_fresh_one(string key, string damaged)
    {
        using var game = new GameTestHost(prepareStore: s => s.SetString(key, damaged));
        game.LoadScene(("Empty", Array.Empty<Component>()));

        var profile = PlayerProfile.Instance!;
        var second = GamePlayerProfile.Instance!;
        Assert.NotNull(profile.data);
        Assert.NotNull(second.data);
        Assert.Equal(damaged, game.Settings.GetString(key + ".damaged"));
        Assert.True(game.Logs.Contains("Stored record \"" + key + "\" is not readable", LogLevel.Error));
        Assert.Matches("^\\{\"bestScore\":0,\"totalCoins\":0,\"cohort\":[1-4]\\}$", game.Settings.GetString(key));

        // The replacement must be usable and not just present: it starts at 0, so 5 coins make 5.
        profile.AddCoins(5);
        Assert.Equal(5, profile.data!.totalCoins);
    }

    /// <summary>
    /// Every damaged text is kept under its own key: a second (and third) damaged record never replaces the copy
    /// kept from the first; the copy and the fresh record reach the store together.
    /// </summary>
    [Fact]
    public void Each_damaged_record_keeps_its_own_copy()
    {
        var kept = new List<string>();
        string[] damaged = { "{\"totalCoins\":5000", "{\"totalCoins\":6000", "[\"seven\"]" };
        // The file name is fixed, so the unique part goes into the folder; parallel or repeated
        // runs then don't share a file.
        string path = Path.Combine(Path.GetTempPath(), "tidehop-damaged-" + Guid.NewGuid().ToString("N"), StoredSettings.FileName);
        try
        {
            foreach (var text in damaged)
            {
                var log = new Log();
                // Each round opens and disposes its own store on the same path. The host is
                // declared inside this block and so is disposed before the store it uses.
                using (var store = StoredSettings.Open(path, log))
                {
                    // Overwrites the fresh record that the previous round left under the key, so
                    // each start meets a new damaged text.
                    store.SetString(PlayerProfile.Key, text);
                    using var host = new Tidehop.Engine.Hosting.HeadlessHost(new Tidehop.Engine.Hosting.EngineHostOptions { Settings = store, Log = log, Installers = { GameHostSetup.Install } });
                    host.LoadScene("Empty", _ => { });
                    Assert.NotNull(PlayerProfile.Instance!.data);
                }
            }
            var log2 = new Log();
            // Opening the file again shows that the copies reached the disk and not just the
            // memory of an earlier store.
            using var reopened = StoredSettings.Open(path, log2);
            // The first copy has the plain suffix and later ones count from 2, so the order of the
            // damaged texts can be read from the keys.
            Assert.Equal(damaged[0], reopened.GetString("playerData.damaged"));
            Assert.Equal(damaged[1], reopened.GetString("playerData.damaged-2"));
            Assert.Equal(damaged[2], reopened.GetString("playerData.damaged-3"));
        }
        finally
        {
            // A folder that can't be deleted is ignored, so that the clean-up doesn't hide the
            // result of the test.
            try { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); } catch (IOException) { }
        }
    }
}
